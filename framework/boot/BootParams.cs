using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Start-up parameters a hosting web page would pass in. On the desktop nothing hosts the game, so there are
/// none; what is left is turning a parameter into a URL that stays on the web or inside the data folder.
/// </summary>
public static class BootParams
{
    public const string LOG_TAG = "[BootParams] ";
    public const string PREPEND_FILE_PATH = "file:///";

    /// <summary>"file:///" and the application's data folder, with forward slashes.</summary>
    public static string FULL_DATA_PATH => PREPEND_FILE_PATH + DataPaths.ReadOnlyDataPath.Replace('\\', '/').TrimStart('/');

    /// <summary>Nothing: no hosting page supplies parameters here.</summary>
    public static string? GetBootParam(string value, bool doValidate) => null;

    /// <summary>
    /// An http or https URL (any case) comes back percent-decoded and otherwise as it was; any other text is a
    /// file under the data folder. Null for anything else: another scheme, a rooted path, or a ".." part,
    /// whether written plainly or percent-encoded.
    /// </summary>
    public static string? ValidateURL(string? url)
    {
        if (url is null) return null;
        string decoded = Uri.UnescapeDataString(url);
        if (Uri.TryCreate(decoded, UriKind.Absolute, out var absolute) && !IsRootedFilePath(decoded))
        {
            if (absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps) return decoded;
            Log.Warning(LOG_TAG + "Refused URL with scheme '" + absolute.Scheme + "': " + url);
            return null;
        }
        if (IsRootedFilePath(decoded) || ClimbsOut(url) || ClimbsOut(decoded))
        {
            Log.Warning(LOG_TAG + "Refused path outside the data folder: " + url);
            return null;
        }
        return FULL_DATA_PATH.Replace("%20", " ") + "/" + decoded;
    }

    static bool IsRootedFilePath(string path) => path.StartsWith('/') || path.StartsWith('\\') || Path.IsPathRooted(path) ||
        (path.Length >= 2 && char.IsAsciiLetter(path[0]) && path[1] == ':');

    static bool ClimbsOut(string path)
    {
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return true;
        return false;
    }
}
