namespace Forecourt.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("forecourt-log-").FullName;

    sealed class ListSink : ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(in LogEntry entry) => Lines.Add(Log.Format(entry));
    }

    public void Dispose()
    {
        Log.ResetSinks();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Lines_go_to_every_sink_with_their_level_and_context()
    {
        Log.ClearSinks();
        var a = new ListSink();
        var b = new ListSink();
        Log.AddSink(a);
        Log.AddSink(b);
        Log.AddSink(a); // once only

        Log.Info("open");
        Log.Warning("low fuel", "Pump 2");
        Log.RemoveSink(b);
        Log.Error("closed");

        Assert.Equal(["info: open", "warning: low fuel (Pump 2)", "error: closed"], a.Lines);
        Assert.Equal(["info: open", "warning: low fuel (Pump 2)"], b.Lines);
    }

    [Fact]
    public void A_capture_keeps_exact_texts_until_disposed()
    {
        var obj = new object();
        using (var cap = new LogCapture())
        {
            Log.Warning("[AreaTill] queue full", obj);
            Log.Error("broken");
            Assert.Equal(["[AreaTill] queue full"], cap.Warnings);
            Assert.Equal(["broken"], cap.Errors);
            Assert.Same(obj, cap.Entries[0].Context);
            Assert.True(cap.Contains("broken"));
            cap.Clear();
            Assert.Empty(cap.All);
        }
        using var later = new LogCapture(capacity: 2);
        Log.Info("1");
        Log.Info("2");
        Log.Info("3");
        Assert.Equal(["2", "3"], later.All);
    }

    [Fact]
    public void Debug_lines_exist_only_in_debug_builds()
    {
        using var cap = new LogCapture();
        Log.Debug("[JobManager] tick");
#if DEBUG
        Assert.Equal(["[JobManager] tick"], cap.Messages(LogLevel.Debug));
#else
        Assert.Empty(cap.All);
#endif
    }

    [Fact]
    public void The_file_sink_appends_lines_and_rolls_at_its_cap_keeping_the_latest()
    {
        string path = Path.Combine(_dir, "logs", "game.log");
        const int cap = 2000;
        using (var sink = new FileLogSink(path, cap))
        {
            Log.ClearSinks();
            Log.AddSink(sink);
            for (int i = 0; i < 200; i++) Log.Info($"line {i:000}");
            Log.RemoveSink(sink);
        }

        var current = File.ReadAllText(path);
        var rolled = File.ReadAllText(path + ".1");
        Assert.EndsWith("info: line 199\n", current);
        Assert.Contains("info: line", rolled);
        int lineBytes = File.ReadLines(path).Max(l => l.Length + 1);
        Assert.InRange(new FileInfo(path).Length, 1, cap + lineBytes);
        Assert.InRange(new FileInfo(path + ".1").Length, cap, cap + lineBytes);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);
    }

    [Fact]
    public void A_full_file_from_an_earlier_run_is_rolled_at_start_and_a_smaller_one_appended_to()
    {
        string path = Path.Combine(_dir, "game.log");
        File.WriteAllText(path, new string('x', 100));
        using (var sink = new FileLogSink(path, 100)) sink.Write(new LogEntry(LogLevel.Info, "fresh", null));
        Assert.Equal(new string('x', 100), File.ReadAllText(path + ".1"));
        Assert.EndsWith("info: fresh\n", File.ReadAllText(path));

        using (var sink = new FileLogSink(path, 1000)) sink.Write(new LogEntry(LogLevel.Error, "again", null));
        Assert.Equal(2, File.ReadAllLines(path).Length);

        var closed = new FileLogSink(path, 1000);
        closed.Dispose();
        closed.Write(new LogEntry(LogLevel.Info, "after close", null)); // ignored, not thrown
        Assert.DoesNotContain("after close", File.ReadAllText(path));
    }
}
