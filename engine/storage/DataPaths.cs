namespace Forecourt.Engine;

/// <summary>
/// Where the application keeps its files. The writable folder comes from, in order: the command line
/// (<see cref="SetDataDirectory"/>), the <see cref="DataDirectoryVariable"/> environment variable, the
/// platform's per-user data folder. The read-only folder is the packaged data beside the executable.
/// </summary>
/// <remarks>
/// The overrides are start-up configuration, not frame state: <see cref="FrameLoop.Reset"/> leaves them alone,
/// so a headless run that sets <c>--data-dir</c> and then creates its host keeps writing where it was told.
/// Tests that set them put them back with <see cref="ResetOverrides"/>.
/// </remarks>
public static class DataPaths
{
    public const string DataDirectoryVariable = "FORECOURT_DATA_DIR";
    public const string ApplicationFolderName = "Forecourt";
    public const string ReadOnlyFolderName = "assets";

    static string? _dataDirectory;
    static string? _readOnlyDirectory;

    /// <summary>The folder for saves, caches and logs. It may not exist yet; writes through <see cref="SafeFile"/> create it.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (_dataDirectory is not null) return _dataDirectory;
            var fromEnvironment = Environment.GetEnvironmentVariable(DataDirectoryVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
            return PlatformDataPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }
    }

    /// <summary>The run's log file, in the writable folder.</summary>
    public static string LogFilePath => Path.Combine(PersistentDataPath, "logs", "forecourt.log");

    /// <summary>The packaged data the application ships with (the <c>assets</c> folder beside the executable).</summary>
    public static string ReadOnlyDataPath => _readOnlyDirectory ?? Path.Combine(AppContext.BaseDirectory, ReadOnlyFolderName);

    /// <summary>Overrides the writable folder (the <c>--data-dir</c> option); null goes back to the environment and platform default.</summary>
    public static void SetDataDirectory(string? directory) =>
        _dataDirectory = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);

    /// <summary>Overrides the read-only folder; null goes back to the folder beside the executable.</summary>
    public static void SetReadOnlyDirectory(string? directory) =>
        _readOnlyDirectory = string.IsNullOrWhiteSpace(directory) ? null : Path.GetFullPath(directory);

    public static void ResetOverrides()
    {
        _dataDirectory = null;
        _readOnlyDirectory = null;
    }

    /// <summary>
    /// The per-user data folder: the XDG data home on Linux and other Unix systems (a relative
    /// <c>XDG_DATA_HOME</c> is ignored, as the XDG rules say), Application Support on macOS, the roaming
    /// application-data folder on Windows.
    /// </summary>
    internal static string PlatformDataPath(Func<string, string?> environment, string home)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ApplicationFolderName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", ApplicationFolderName);
        var xdg = environment("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, ApplicationFolderName);
    }
}
