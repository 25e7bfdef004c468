using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Forecourt.Engine;

/// <summary>
/// Named assets. Data assets are JSON files under <see cref="Root"/>: the name "UpgradeData" is the file
/// <c>UpgradeData.json</c>, and "screens/Main" is <c>screens/Main.json</c>; a mounted overlay (see
/// Assets.Overlays.cs) can stand in for some of them. Templates are scene objects registered by name in code
/// (see Assets.Templates.cs).
/// </summary>
/// <remarks>
/// Errors. <see cref="Load{T}"/> is the safe entry point: a missing name gives null, and a file that exists
/// but cannot be read into the type (bad JSON, a value of the wrong type, a key that matches no member)
/// logs an error naming the file, the line and the member, then gives null. It never throws for file
/// contents. <see cref="LoadOrThrow{T}"/> is the same with an <see cref="AssetLoadException"/> in place of
/// the logged error, for tools and tests that want the details.
/// Loaded assets are cached per name and type until <see cref="ReleaseUnused"/>, a change of
/// <see cref="Root"/>, a mount or unmount of an overlay, or <see cref="FrameLoop.Reset"/>.
/// </remarks>
public static partial class Assets
{
    public const string FileExtension = ".json";

    static string? _root;
    static readonly Dictionary<(string Name, Type Type), object> _loaded = new();


    /// <summary>
    /// The data-asset folder; by default <see cref="DataPaths.ReadOnlyDataPath"/> (the <c>assets</c> folder
    /// beside the executable). Set null to go back to it. Like the data paths, it is configuration and
    /// survives <see cref="FrameLoop.Reset"/>.
    /// </summary>
    [AllowNull]
    public static string Root
    {
        get => _root ?? DataPaths.ReadOnlyDataPath;
        set
        {
            _root = value is null ? null : Path.GetFullPath(value);
            _loaded.Clear();
        }
    }

    /// <summary>The file a data-asset name stands for. Names are relative and stay inside the root.</summary>
    public static string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Path.IsPathRooted(name) || name.Split('/', '\\').Any(part => part is "" or "." or ".."))
            throw new ArgumentException($"Asset name '{name}' must be a relative path without '.' or '..' parts.", nameof(name));
        return Path.Combine(Root, name + FileExtension);
    }

    public static bool Exists(string name) => FindInOverlays(name, out _, out _) || File.Exists(PathOf(name));

    /// <summary>The data asset of this name, or null when there is none or its file is faulty (logged).</summary>
    public static T? Load<T>(string name) where T : class => (T?)Load(name, typeof(T));

    public static object? Load(string name, Type type)
    {
        try
        {
            return LoadOrThrow(name, type);
        }
        catch (AssetLoadException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>The data asset of this name, or null when there is none; a faulty file throws <see cref="AssetLoadException"/>.</summary>
    public static T? LoadOrThrow<T>(string name) where T : class => (T?)LoadOrThrow(name, typeof(T));

    public static object? LoadOrThrow(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var path = PathOf(name);
        if (_loaded.TryGetValue((name, type), out var cached)) return cached;
        object asset;
        if (FindInOverlays(name, out var overlay, out var overlaid)) asset = Parse(overlay.Source + "!" + name + FileExtension, overlaid, type);
        else if (File.Exists(path)) asset = Read(path, type);
        else return null;
        if (asset is EngineObject engineObject) engineObject.Name = Path.GetFileName(name);
        _loaded[(name, type)] = asset;
        return asset;
    }

    /// <summary>The data assets loaded and cached now, by name and type (for reports of what is in memory).</summary>
    public static IEnumerable<(string Name, Type Type)> LoadedDataAssets => _loaded.Keys;

    /// <summary>Forgets the loaded data assets; later loads read their files again. Safe to call at any time.</summary>
    public static void ReleaseUnused() => _loaded.Clear();

    static object Read(string path, Type type)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, null, null, $"unreadable: {e.Message}", e);
        }
        return Parse(path, bytes, type);
    }

    static object Parse(string path, ReadOnlySpan<byte> json, Type type)
    {
        if (json.StartsWith("\uFEFF"u8)) json = json[3..]; // editors on Windows like to add one

        object? value;
        try
        {
            value = JsonSerializer.Deserialize(json, type, AssetJson.Options);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(path, Member(e.Path), e.LineNumber + 1, Problem(e.Message), e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // The type itself can't be built from JSON (no usable constructor, clashing member names ...).
            throw new AssetLoadException(path, null, null, $"{type.Name} can't be read from JSON: {e.Message}", e);
        }
        return value ?? throw new AssetLoadException(path, null, 1, $"holds null instead of a {type.Name}");
    }

    /// <summary>"$._costs[1]" becomes "_costs[1]"; the root itself is no member.</summary>
    static string? Member(string? jsonPath) => jsonPath switch
    {
        null or "$" => null,
        _ when jsonPath.StartsWith("$.", StringComparison.Ordinal) => jsonPath[2..],
        _ when jsonPath.StartsWith('$') => jsonPath[1..],
        _ => jsonPath,
    };

    /// <summary>The serializer's own text without its trailing "Path: ... | LineNumber: ..." part, which the exception carries separately.</summary>
    static string Problem(string message)
    {
        foreach (var marker in new[] { " Path: ", " LineNumber: ", " Path:", " LineNumber:" })
        {
            int i = message.IndexOf(marker, StringComparison.Ordinal);
            if (i > 0) return message[..i].TrimEnd();
        }
        return message;
    }

    internal static void Reset()
    {
        _loaded.Clear();
        ResetOverlays();
        ResetTemplates();
    }
}
