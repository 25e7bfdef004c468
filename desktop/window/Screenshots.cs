using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>PNG screenshots of the back buffer, and the check of a screenshot path before a run starts.</summary>
public static class Screenshots
{
    /// <summary>Null when a PNG can be written at <paramref name="path"/> (its folder is made if missing), else why not.</summary>
    public static string? Problem(string path) => WritablePath.Problem(path, ".png", "screenshots are PNG files");

    /// <summary>Writes the back buffer as it stands; false (with an error in the log) when it could not be written.</summary>
    internal static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.Raylib.LoadImageFromScreen();
            bool ok = RL.Raylib.ExportImage(image, full);
            RL.Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
