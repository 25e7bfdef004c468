/*
 * Starts the game in-process, headless and for one frame, on a copy of the shipped JSON assets
 * with one file replaced, and checks the exit code and the error output. RunWith points DataPaths
 * at the copy and captures Console.Error before it calls GameRunner.Run. Both settings are
 * process-wide, so Dispose puts them back after each test.
 */
using Forecourt.Engine;

namespace Forecourt.App.Tests;

[Collection(InProcess.Name)]
public sealed class DataAssetStartTests : IDisposable
{
    readonly TempFolder _data = new();
    readonly TempFolder _assets = new();
    readonly TextWriter _stderr = Console.Error;

    public void Dispose()
    {
        Console.SetError(_stderr);
        DataPaths.ResetOverrides();
        _data.Dispose();
        _assets.Dispose();
    }

    /// <summary>Runs the app in-process on a copy of the shipped assets with one file replaced; returns the exit code and what it printed.</summary>
    (int Code, string Error) RunWith(string file, string json)
    {
        foreach (var shipped in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.json"))
            File.Copy(shipped, _assets.File(Path.GetFileName(shipped)));
        // Has to follow the copying: it overwrites the shipped file, whereas File.Copy throws if
        // its target exists.
        File.WriteAllText(_assets.File(file), json);
        DataPaths.SetReadOnlyDirectory(_assets.Path);
        var error = new StringWriter();
        Console.SetError(error);

        int code = GameRunner.Run(new AppOptions { Headless = true, Frames = 1, DataDirectory = _data.Path });
        return (code, error.ToString());
    }

    [Fact]
    public void A_damaged_data_file_stops_the_start_with_one_line_naming_the_file_and_the_field()
    {
        var (code, error) = RunWith("GameData.json", """{ "_startMoney": -5, "_carWashProbability": 30 }""");

        Assert.Equal(1, code);
        // All of the trimmed error output is compared, so a second complaint would fail the test.
        Assert.Equal($"forecourt: Asset '{_assets.File("GameData.json")}', member '_startMoney': can't be negative (it is -5)",
            error.Trim());
    }

    [Fact]
    public void The_shipped_data_files_start_the_game()
    {
        var (code, error) = RunWith("CommentData.json", """{ "_comments": ["Hello!"] }""");

        Assert.Equal(0, code);
        Assert.DoesNotContain("Asset", error);
    }
}
