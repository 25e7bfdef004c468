using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Forecourt.Engine;

namespace Forecourt.App.Tests;

/// <summary>
/// Something in the way of the save, its backup or its temporary file: a directory, a named pipe, a file the
/// player may not read. The game moves it aside (kept, with a warning), plays and saves as usual, and the next
/// start finds every purchase and the last balance. A data folder that can't be written at all stops the start.
/// </summary>
public class SaveObstacleTests
{
    const string Save = "preferences.json";

    public static TheoryData<string, string> Obstacles()
    {
        var cases = new TheoryData<string, string>();
        foreach (var name in new[] { Save, Save + ".bak", Save + ".tmp" })
            foreach (var kind in new[] { "directory", "named pipe", "file without permission" })
                cases.Add(name, kind);
        return cases;
    }

    /// <summary>Two saves: the backup holds 100,000 and the save 200,000, a fresh station each.</summary>
    static void TwoSaves(string folder)
    {
        var store = new PreferencesStore(Path.Combine(folder, Save));
        store.SetString("MONEY", "100000");
        Assert.True(store.Save());
        store.SetString("MONEY", "200000");
        Assert.True(store.Save());
    }

    static void Place(string path, string kind)
    {
        switch (kind)
        {
            case "directory":
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "named pipe":
                File.Delete(path);
                using (var mkfifo = Process.Start("mkfifo", [path])!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            default:
                // The save and its backup themselves, made unreadable; a stranger's file at the temporary name.
                if (!File.Exists(path)) File.WriteAllText(path, "not the game's");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Obstacles))]
    public void An_obstacle_at_the_save_is_moved_aside_and_the_next_start_has_every_purchase_and_the_balance(string name, string kind)
    {
        Skip.If(PlainUser.WhyNot is not null, PlainUser.WhyNot);
        using var data = new TempFolder();
        TwoSaves(data.Path);
        string obstacle = data.File(name);
        Place(obstacle, kind);
        PlainUser.Own(data.Path);

        var run = AppProcess.Run(["--headless", "--autoplay", "--seconds", "20", "--seed", "1", "--data-dir", data.Path, "--report", "-"],
            AppProcess.NoDisplay, timeoutSeconds: 120, asPlainUser: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        // A backup the player may not read is simply replaced by the next; everything else is named as moved.
        if (!(name.EndsWith(".bak", StringComparison.Ordinal) && kind == "file without permission"))
            Assert.Contains(run.ErrorLines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains($"'{obstacle}'") && l.Contains("moved it to"));
        var report = JsonDocument.Parse(run.Output).RootElement;
        Assert.True(report.GetProperty("purchases").GetInt32() > 5, run.Output);
        // The save it started from: the backup when the save itself was in the way.
        double startedWith = name == Save ? 100000 : 200000;
        Assert.Equal(startedWith + report.GetProperty("money_earned").GetDouble() - report.GetProperty("money_spent").GetDouble(), report.GetProperty("money").GetDouble(), 6);

        // What the next start reads: the balance and every level of the run's end.
        var next = new PreferencesStore(data.File(Save));
        Assert.Equal(report.GetProperty("money").GetDouble(), double.Parse(next.GetString("MONEY"), CultureInfo.InvariantCulture));
        var levels = report.GetProperty("area_levels");
        foreach (var (kindName, prefix) in new[] { ("pumps", "PUMP_AREA_LEVEL_"), ("tills", "PAY_AREA_LEVEL_"), ("car_washes", "CARWASH_AREA_LEVEL_") })
        {
            int i = 0;
            foreach (var level in levels.GetProperty(kindName).EnumerateArray())
                Assert.Equal(level.GetInt32(), next.GetInt(prefix + i++, -99));
        }
        // A moved obstacle is kept, with what it held.
        if (kind == "directory")
            Assert.Equal("kept", File.ReadAllText(Path.Combine(Assert.Single(Directory.GetDirectories(data.Path, name + ".damaged-*")), "inside.txt")));
        if (kind == "named pipe")
            Assert.Single(Directory.GetFileSystemEntries(data.Path, name + ".damaged-*"));
    }

    [Fact]
    public void A_run_whose_saves_fail_from_some_point_on_says_why_once_and_ends_with_a_non_zero_exit_code()
    {
        using var parent = new TempFolder();
        string data = parent.File("data");
        using var app = new LiveApp(["--headless", "--autoplay", "--seconds", "36000", "--seed", "1", "--data-dir", data], display: "");
        Assert.True(app.WaitFor(l => l.StartsWith("forecourt: autoplay bought", StringComparison.Ordinal), seconds: 60), app.ToString());

        // The folder gives way to a file under the running game: each purchase and periodic save fails the same way.
        Directory.Move(data, data + ".away");
        File.WriteAllText(data, "");
        Assert.True(app.WaitFor(l => l.StartsWith("error: Could not save preferences", StringComparison.Ordinal), seconds: 60), app.ToString());
        int bought = app.Output.Count(l => l.StartsWith("forecourt: autoplay bought", StringComparison.Ordinal));
        Assert.True(app.WaitFor(_ => app.Output.Count(l => l.StartsWith("forecourt: autoplay bought", StringComparison.Ordinal)) > bought + 2, seconds: 60), app.ToString());
        app.Signal(15);
        Assert.True(app.WaitForExit(), "the run did not stop");

        Assert.Equal(GameRunner.SaveFailedExitCode, app.ExitCode);
        Assert.Single(app.Errors, l => l.StartsWith("error: Could not save preferences", StringComparison.Ordinal));
        Assert.Contains(app.Errors, l => l.StartsWith("forecourt: progress could not be saved: ", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> UnwritableFolders => new()
    {
        { "a file", "is a file, not a folder" },
        { "the null device", "is a device or a pipe, not a folder" },
        { "read-only", "can't be written to" },
    };

    [SkippableTheory]
    [MemberData(nameof(UnwritableFolders))]
    public void A_data_folder_that_cant_be_written_stops_the_start_with_one_line_saying_why(string what, string why)
    {
        Skip.If(PlainUser.WhyNot is not null, PlainUser.WhyNot);
        using var parent = new TempFolder();
        string folder = what switch
        {
            "a file" => parent.File("data"),
            "the null device" => "/dev/null",
            _ => parent.File("data"),
        };
        if (what == "a file") File.WriteAllText(folder, "not a folder");
        if (what == "read-only") Directory.CreateDirectory(folder);
        PlainUser.Own(parent.Path);
        if (what == "read-only" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var run = AppProcess.Run(["--headless", "--frames", "10", "--data-dir", folder], AppProcess.NoDisplay, asPlainUser: true);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"forecourt: the data folder '{folder}' {why}", line);
    }
}
