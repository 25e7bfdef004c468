using Forecourt.Desktop;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>Starts the game from the command line's options, in a window or headless, on the one run loop.</summary>
public static class GameRunner
{
    /// <summary>The exit code of a run whose last save failed (1 is a start that failed, 2 a bad command line).</summary>
    public const int SaveFailedExitCode = 3;

    public static int Run(AppOptions options)
    {
        FileLogSink? fileLog = null;
        try
        {
            if (options.DataDirectory is not null) DataPaths.SetDataDirectory(options.DataDirectory);
            // Found out now: a run that can't save would lose all its progress at the end.
            if (WritablePath.FolderProblem(DataPaths.PersistentDataPath) is { } folderProblem)
                throw new AppStartException($"the data folder {folderProblem}");
            fileLog = OpenLogFile();
            if (!options.Headless) StartJitProfile.Start(DataPaths.PersistentDataPath);
            var script = options.InputScriptPath is null ? null : InputScript.ParseFile(options.InputScriptPath);
            Scenes.RegisterAll();
            // The framework's and the game's services join the engine's list before the first frame, so from
            // here on every engine reset also resets their statics.
            GameServices.Install();
            // Fixed before the window opens, which chooses its multisampling by it.
            if (options.Quality is { } quality) QualitySettings.Override(QualitySettings.IndexOf(quality));
            if (!SceneManager.IsRegistered(options.Scene))
                throw new AppStartException($"there is no scene called '{options.Scene}' (scenes: {string.Join(", ", Scenes.Names)})");
            // Found out now, not after the whole run.
            if (!options.Headless && options.ScreenshotPath is { } shot && Screenshots.Problem(shot) is { } problem)
            {
                Console.Error.WriteLine($"forecourt: --screenshot {problem}.");
                return 2;
            }
            // A broken data file stops the start, with a message naming the file and the field. A window's start
            // reads the files on a worker while the window opens, and waits for them before the first frame.
            Task? dataLoad = null;
            if (options.Headless) GlobalDataManager.LoadDataAssets(StationLayout.Standard);
            else dataLoad = Task.Run(static () => GlobalDataManager.LoadDataAssets(StationLayout.Standard));
            try
            {
                return Play(options, script, dataLoad);
            }
            finally
            {
                // Nothing of the worker outlives the run, whatever stopped it.
                try { dataLoad?.Wait(); } catch (AggregateException) { }
            }
        }
        catch (Exception e) when (e is InputScriptException or AppStartException or AssetLoadException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentOutOfRangeException)
        {
            Console.Error.WriteLine($"forecourt: {e.Message}");
            if (options.Verbose) Console.Error.WriteLine(e);
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"forecourt: unexpected {e.GetType().Name}: {e.Message}");
            if (options.Verbose) Console.Error.WriteLine(e);
            return 1;
        }
        finally
        {
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    /// <summary>
    /// Runs the scene on the window or the null platform until a stop; returns the exit code. <paramref name="dataLoad"/>
    /// is the data files' reading, when it runs on a worker: the run waits for it (and throws its failure) once the
    /// window is open.
    /// </summary>
    public static int Play(AppOptions options, IReadOnlyList<ScriptEvent>? script, Task? dataLoad = null)
    {
        // Checked before the run, so an hour of play is not lost to a report that can't be written.
        if (options.ReportPath is { } reportPath && !options.ReportToStandardOutput && RunReport.Problem(reportPath) is { } reportProblem)
            throw new AppStartException($"--report {reportProblem}");

        // Without --frames or --seconds a run goes on until closed, Ctrl+C or SIGTERM, which still save on quit.
        using var stop = new StopSignals();
        using var window = options.Headless ? null : new WindowPlatform(new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Shadows = options.Shadows,
            ScreenshotFolder = DataPaths.PersistentDataPath,
        });
        dataLoad?.GetAwaiter().GetResult();
        using var loop = new HostLoop(window ?? (IHostPlatform)new NullPlatform(), new HostOptions
        {
            FixedDeltaTime = options.FixedDeltaTime ?? (options.Headless ? 1f / 60f : null),
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            Seed = options.Seed,
        });
        var output = options.ReportToStandardOutput ? Console.Error : Console.Out;
        var player = script is null ? null : new ScriptPlayer(script, loop.RequestScreenshot);
        player?.Install();
        var autoplay = options.Autoplay ? new Autoplay(options.AutoplayPauseEvery, output) : null;
        var start = new StartTimes(loop);
        var report = options.ReportPath is null ? null : new RunReport(autoplay, start);
        loop.StopRequested = () => stop.Requested;
        // The game's sounds are made in code, on a worker from the first frame on (not sooner: the start up to it is
        // busy enough), so the boot job that hands them over takes one step, in a window and headless alike.
        if (options.Scene == BootScene.SceneName)
        {
            Action? makeClips = null;
            makeClips = () =>
            {
                loop.AfterFrame -= makeClips;
                StationClips.MakeEarly();
            };
            loop.AfterFrame += makeClips;
        }
        loop.BeforeFrame += () =>
        {
            player?.BeforeFrame();
            if (player is { QuitRequested: true }) loop.RequestQuit();
            report?.BeforeFrame();
            autoplay?.BeforeFrame();
        };
        DebugTools.Install(options.DebugMenu);
        if (options.Clock is { } clock) WallClock.Set(clock);
        SceneManager.Load(options.Scene);
        int code = loop.Run(options.ScreenshotPath);
        // The quit saved last: a run whose progress is not on the disk does not end as if it were.
        if (PlayerPrefs.SaveProblem is { } saveProblem)
        {
            Console.Error.WriteLine($"forecourt: progress could not be saved: {saveProblem}");
            if (code == 0) code = SaveFailedExitCode;
        }
        if (options.PrintStateHash) output.WriteLine($"forecourt: state hash {SceneHash.OfLoadedScenes():x16} after {loop.Frames} frames");
        if (loop.FailedScreenshots > 0) Console.Error.WriteLine($"forecourt: {loop.FailedScreenshots} screenshot(s) could not be written (see the log).");
        if (options.Headless) output.WriteLine($"forecourt: ran {loop.Frames} frames ({Time.UnscaledElapsed:F2} s) headless");
        if (options.ReportFrameTimes) ReportFrameTimes(loop, start, output);
        if (report is not null && !report.Finish(loop.Frames, options.ReportPath!)) code = code == 0 ? 1 : code;
        return code;
    }

    static void ReportFrameTimes(HostLoop loop, StartTimes start, TextWriter output)
    {
        static string Ms(double seconds) => $"{seconds * 1000:F2} ms";
        output.WriteLine(start.PlayableMs is null
            ? "forecourt: frames counted from the first ones after the warm-up (the in-game screen never showed)"
            : "forecourt: frames counted from the moment the in-game screen showed");
        output.WriteLine($"forecourt: frame time over {loop.FrameTimes.Count} frames: mean {Ms(loop.FrameTimes.Mean)}, p99 {Ms(loop.FrameTimes.Percentile(99))}");
        output.WriteLine($"forecourt: frame interval: mean {Ms(loop.FrameIntervals.Mean)}, p99 {Ms(loop.FrameIntervals.Percentile(99))}, p1 {Ms(loop.FrameIntervals.Percentile(1))}");
        int measured = loop.MeasuredFrames;
        output.WriteLine($"forecourt: frames allocated {loop.AllocatedBytes} bytes over {measured} frames ({(measured == 0 ? 0 : loop.AllocatedBytes / (double)measured):F1} per frame)");
        var (cpu, main) = loop.CpuSeconds();
        string mainText = main is { } m ? $"main thread {Ms(measured == 0 ? 0 : m / measured)}, " : "";
        output.WriteLine($"forecourt: processor time per frame: {mainText}whole process {Ms(measured == 0 ? 0 : cpu / measured)}");
    }

    /// <summary>The run's log beside the saves; a folder we can't write to only costs the log file.</summary>
    static FileLogSink? OpenLogFile()
    {
        var path = DataPaths.LogFilePath;
        try
        {
            var sink = new FileLogSink(path);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file: {path} could not be opened ({e.Message}).");
            return null;
        }
    }
}

/// <summary>A start-up problem the player can fix (a wrong option, a missing scene).</summary>
public sealed class AppStartException(string message) : Exception(message);
