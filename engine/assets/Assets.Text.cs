namespace Forecourt.Engine;

/// <summary>
/// Text assets: plain UTF-8 files under <see cref="Root"/>, the name "BuildInfo" standing for <c>BuildInfo.txt</c>.
/// They are read as they are, with no parsing; cached like data assets.
/// </summary>
public static partial class Assets
{
    public const string TextFileExtension = ".txt";

    /// <summary>The file a text-asset name stands for; the same naming rules as data assets.</summary>
    public static string TextPathOf(string name) => PathOf(name)[..^FileExtension.Length] + TextFileExtension;

    /// <summary>The text of the asset, or null when there is none or it can't be read (logged, naming the file).</summary>
    public static string? LoadText(string name)
    {
        var path = TextPathOf(name);
        if (_loaded.TryGetValue((name, typeof(string)), out var cached)) return (string)cached;
        if (!File.Exists(path)) return null;
        string text;
        try
        {
            // Strips a byte-order mark, which some editors add.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset '{path}': unreadable: {e.Message}");
            return null;
        }
        _loaded[(name, typeof(string))] = text;
        return text;
    }
}
