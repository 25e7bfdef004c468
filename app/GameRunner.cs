using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>Starts the game from the command line's options, in a window or headless.</summary>
public static class GameRunner
{
    public static int Run(AppOptions options)
    {
        FileLogSink? fileLog = null;
        try
        {
            if (options.DataDirectory is not null) DataPaths.SetDataDirectory(options.DataDirectory);
            fileLog = OpenLogFile();
            var script = options.InputScriptPath is null ? null : InputScript.ParseFile(options.InputScriptPath);
            // Every layer's services join the engine's list before the first frame, in layer order.
            GameServices.Register();
            Scenes.RegisterAll();
            if (!SceneManager.IsRegistered(options.Scene))
                throw new AppStartException($"there is no scene called '{options.Scene}' (scenes: {string.Join(", ", Scenes.Names)})");
            return options.Headless ? HeadlessRun.Run(options, script) : WindowRun.Run(options, script);
        }
        catch (Exception e) when (e is InputScriptException or AppStartException or AssetLoadException or IOException or UnauthorizedAccessException or InvalidOperationException)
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

    /// <summary>The run's log beside the saves; a folder we can't write to only costs the log file.</summary>
    static FileLogSink? OpenLogFile()
    {
        var path = Path.Combine(DataPaths.PersistentDataPath, "logs", "forecourt.log");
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
