/*
 * Checks when the static preferences reach the disk: on quitting, on an explicit save, and at the
 * end of a batch. The constructor points the data folder at a temporary one before a host starts,
 * and Dispose withdraws that before deleting the folder, so the player's real preferences stay
 * untouched.
 */
namespace Forecourt.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly TempFolder _folder = new();

    public PlayerPrefsTests() => DataPaths.SetDataDirectory(_folder.Path);

    public void Dispose()
    {
        DataPaths.ResetOverrides();
        _folder.Dispose();
    }

    [Fact]
    public void Quitting_saves_to_the_data_folder_and_a_reset_drops_what_was_not_saved()
    {
        using (var host = new HeadlessHost())
        {
            PlayerPrefs.SetString("MONEY", "250");
            PlayerPrefs.SetInt("PUMP_AREA_LEVEL_0", 2);
            host.Step();
            FrameLoop.SendApplicationQuit();
            PlayerPrefs.SetInt("PUMP_AREA_LEVEL_0", 3); // after the quit save: lost on restart
        }

        // The host is gone, so these reads show what the file holds: level 2 from the quit save,
        // not the later 3.
        Assert.Equal(_folder.File(PlayerPrefs.FileName), PlayerPrefs.Store.FilePath);
        Assert.Equal("250", PlayerPrefs.GetString("MONEY"));
        Assert.Equal(2, PlayerPrefs.GetInt("PUMP_AREA_LEVEL_0"));
        Assert.True(PlayerPrefs.HasKey("MONEY"));

        PlayerPrefs.DeleteAll();
        Assert.True(PlayerPrefs.Save());
        using var restarted = new HeadlessHost();
        Assert.False(PlayerPrefs.HasKey("MONEY"));
    }

    [Fact]
    public void Saves_inside_a_batch_reach_the_disk_together_when_the_outermost_batch_ends()
    {
        using var host = new HeadlessHost();
        var file = _folder.File(PlayerPrefs.FileName);

        using (PlayerPrefs.BatchSaves())
        {
            PlayerPrefs.SetInt("PUMP_AREA_LEVEL_1", 0);
            // Inside a batch Save reports success although nothing is written yet.
            Assert.True(PlayerPrefs.Save());
            using (PlayerPrefs.BatchSaves())
            {
                PlayerPrefs.SetString("MONEY", "10");
                PlayerPrefs.Save();
            }
            // The inner batch has ended by now, but the outer one still holds the write back.
            Assert.False(File.Exists(file));
        }

        var saved = File.ReadAllText(file);
        Assert.Contains("PUMP_AREA_LEVEL_1", saved);
        Assert.Contains("MONEY", saved);
        Assert.False(PlayerPrefs.Store.HasUnsavedChanges);
    }
}
