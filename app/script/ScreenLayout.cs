using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// Writes where the last frame drawn put things on screen, for an input script's <c>layout</c> event: the window's
/// size, the main camera, the focused button, and the window rectangle (pixels, origin top-left) of every shown
/// button, image and text, by its path of object names. Read it to find where to click, or to check a layout.
/// </summary>
public static class ScreenLayout
{
    /// <summary>Writes the file; a file that can't be written is said in the log and the run goes on.</summary>
    public static void Write(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, Describe());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The layout could not be written to '{path}': {e.Message}");
        }
    }

    /// <summary>One line a thing: "screen W H", "camera X Y Z QX QY QZ QW FOV", "focus PATH" and "ui PATH X Y W H" lines.</summary>
    public static string Describe()
    {
        var text = new StringBuilder();
        void Line(FormattableString line) => text.Append(FormattableString.Invariant(line)).Append('\n');
        Line($"screen {Screen.Width} {Screen.Height}");
        if (Camera.Main is { } camera)
        {
            var (p, q) = (camera.Transform.Position, camera.Transform.Rotation);
            Line($"camera {p.X} {p.Y} {p.Z} {q.X} {q.Y} {q.Z} {q.W} {camera.FieldOfView}");
        }
        Line($"focus {(UiFocus.Button is { } focused ? PathOf(focused.Transform) : "none")}");
        foreach (var rt in SceneManager.FindAll<RectTransform>())
        {
            if (rt.GetComponent<Graphic>() is null && rt.GetComponent<Button>() is null) continue;
            if (!rt.TryGetScreenRect(out var r)) continue;
            Line($"ui {PathOf(rt.Transform)} {r.X:F1} {Screen.Height - r.YMax:F1} {r.Width:F1} {r.Height:F1}");
        }
        return text.ToString();
    }

    /// <summary>The object's name after its parents', joined by '/', on one line (the line's numbers come last, so spaces may stay).</summary>
    static string PathOf(Transform t)
    {
        string name = t.Name.ReplaceLineEndings(" ");
        return t.Parent is { } parent ? PathOf(parent) + "/" + name : name;
    }
}
