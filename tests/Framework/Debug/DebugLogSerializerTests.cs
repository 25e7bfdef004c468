/*
 * Checks the device log file that DebugLogSerializer writes: its record format, rolling, failure
 * to open, writes from several threads, and the closing line for each way of ending. Every test
 * gets its own data folder, starts the component with Start, logs through Log or OnLog, and reads
 * the file back while it may still be open. The data directory has to be set before the component
 * starts, because the log path is built from it.
 */
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

public sealed class DebugLogSerializerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each one a folder
    /// that no earlier run has filled.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "forecourt-tests", "devlog-" + Guid.NewGuid().ToString("N"));
    readonly FrameworkFixture _fixture;

    public DebugLogSerializerTests()
    {
        DataPaths.SetDataDirectory(_folder);
        _fixture = new FrameworkFixture(rethrowHookFailures: false);
    }

    public void Dispose()
    {
        // The folder is deleted last, after the fixture is taken down, because on Windows a file
        // still held open in it would make the delete throw.
        _fixture.Dispose();
        DataPaths.ResetOverrides();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    string LogPath => Path.Combine(_folder, "logs", "device_log.txt");

    static DebugLogSerializer Start() => new SceneObject("Device log").AddComponent<DebugLogSerializer>();

    /// <summary>The file as another program sees it while the game still writes it.</summary>
    static string ReadShared(string path)
    {
        // FileShare.ReadWrite is needed because the serializer may still hold the file open for
        // writing. Sharing for reading alone would make this open fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Every_log_line_becomes_a_record_with_its_whole_trace_and_a_blank_line_after()
    {
        var serializer = Start();
        Log.Warning("queue is long");
        // Called directly rather than through Log, so the trace is a fixed text. Its plain \n
        // breaks must reach the file unchanged.
        serializer.OnLog("boom", "at A.B()\n   at C.D()\n   at E.F()", LogType.Exception);
        _fixture.Host.Step();

        Assert.Equal(LogPath, DebugLogSerializer._pLogFilePath);
        // A record is the message, then the trace on a new line if there is one, then a blank
        // line. The exception adds a record of its own about the flush.
        Assert.Equal("queue is long\r\n\r\nboom\r\nat A.B()\n   at C.D()\n   at E.F()\r\n\r\nException detected! Flushing log file!\r\n\r\n", ReadShared(LogPath));

        // The step lets the destruction run its course. The line logged afterwards must be
        // missing, which EndsWith proves by finding the closing record last.
        EngineObject.Destroy(serializer.SceneObject);
        _fixture.Host.Step();
        Log.Info("after the end");
        Assert.EndsWith("External Message Handler destroyed [OnDestroy]\r\n\r\n", ReadShared(LogPath));
    }

    [Fact]
    public void The_previous_runs_log_is_kept_and_a_full_file_rolls_so_the_log_stays_bounded()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        // Must exist before Start, since starting is what moves an earlier log to the .prev name.
        File.WriteAllText(LogPath, "last run");
        var serializer = Start();
        serializer._maxFileBytes = 200;

        // Each record takes 31 bytes: 27 of text and two line ends of 2. Forty make 1240 bytes,
        // over six times the cap of 200, so the file has to roll.
        for (int i = 0; i < 40; i++) Log.Info($"line {i:00} of the long session");
        _fixture.Host.Step();

        Assert.Equal("last run", File.ReadAllText(LogPath + ".prev"));
        // The cap may be passed by the record that reaches it, so 64 bytes of slack leave room for
        // one of 31. The rolled file must have reached the cap, and just one rolled file is kept.
        Assert.True(new FileInfo(LogPath).Length <= 200 + 64, "the live file outgrew its cap");
        Assert.True(new FileInfo(LogPath + ".1").Length >= 200);
        Assert.Contains("line 39", ReadShared(LogPath));
        Assert.False(File.Exists(LogPath + ".2"));
    }

    [Fact]
    public void A_log_that_cannot_be_opened_is_reported_once_and_lines_after_it_are_left_alone()
    {
        // A file where the logs folder should be.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "logs"), "");

        var serializer = Start();
        Log.Info("still runs");
        Log.Error("an error later");

        // Two more lines are logged after the failed open, yet the report may appear just once.
        // The predicate skips "an error later", which is an error too.
        Assert.Single(_fixture.Log.Errors, e => e.StartsWith("[DebugLogSerializer] Could not open the device log"));
        Assert.False(serializer._pIsWriting);
    }

    [Fact]
    public void Lines_logged_from_several_threads_at_once_are_all_written_whole()
    {
        Start();
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 50; i++) Log.Info($"thread {t} line {i}");
        });
        _fixture.Host.Step();

        var records = ReadShared(LogPath).Split("\r\n\r\n", StringSplitOptions.RemoveEmptyEntries);
        var expected = Enumerable.Range(0, 8).SelectMany(t => Enumerable.Range(0, 50).Select(i => $"thread {t} line {i}"));
        // The threads' lines mix in any order, so both sides are sorted before they are compared.
        // A lost, doubled or torn line among the 400 still makes the lists differ.
        Assert.Equal(expected.Order(), records.Where(r => r.StartsWith("thread ")).Order());
    }

    [Fact]
    public void An_engine_reset_closes_the_device_log_and_takes_it_off_the_engine_log()
    {
        Start();
        // The component is not destroyed here, so the reset itself has to write the closing record
        // and stop further lines from reaching the file.
        FrameLoop.Reset();
        Log.Info("after the reset");

        string text = ReadShared(LogPath);
        Assert.EndsWith("External Message Handler destroyed [Reset]\r\n\r\n", text);
        Assert.DoesNotContain("after the reset", text);
    }

    [Fact]
    public void A_pause_and_a_quit_are_marked_in_the_log()
    {
        Start();
        FrameLoop.SendApplicationPause(true);
        FrameLoop.SendApplicationQuit();
        Log.Info("after quit");

        string text = ReadShared(LogPath);
        Assert.Contains("Application was paused!\r\n\r\n", text);
        Assert.EndsWith("External Message Handler destroyed [OnApplicationQuit]\r\n\r\n", text);
    }
}
