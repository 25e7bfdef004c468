using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A scene bundle: data only, never code. A zip archive (<c>&lt;scene&gt;.assetbundle</c>) holding
/// <c>manifest.json</c> (the format version, the names of the scenes it provides and the SHA-256 of every
/// other entry) and the data-asset files those scenes read, by their path under the asset folder
/// ("GameData.json"). Our scenes are built by code registered by name; a bundle only changes the data they
/// read while they are built (see <see cref="Mount"/>).
/// </summary>
/// <remarks>
/// <see cref="Read"/> checks everything before anything is used: the archive, the manifest, each entry's path,
/// size and hash, and that no entry is unlisted or missing. A bundle that fails any check gives null and a
/// message naming what was wrong.
/// </remarks>
public sealed class SceneBundle
{
    public const int FORMAT_VERSION = 1;
    public const string MANIFEST_ENTRY = "manifest.json";
    public const string FILE_EXTENSION = ".assetbundle";
    public const int MAX_ENTRIES = 4096;
    public const long MAX_TOTAL_BYTES = 128L * 1024 * 1024;

    readonly Dictionary<string, byte[]> _files;
    AssetOverlay? _overlay;

    SceneBundle(string source, string[] sceneNames, Dictionary<string, byte[]> files)
    {
        Source = source;
        SceneNames = sceneNames;
        _files = files;
    }

    /// <summary>Where the bundle came from, for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>The data-asset files by path; empty once unloaded.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public bool IsUnloaded { get; private set; }

    public bool ProvidesScene(string? sceneName) => sceneName is not null && SceneNames.Contains(sceneName);

    /// <summary>Mounts the files over the built-in data assets (see <see cref="Assets.Mount"/>) until <see cref="Unload"/>.</summary>
    public void Mount()
    {
        if (IsUnloaded) throw new InvalidOperationException($"Scene bundle '{Source}' has been unloaded.");
        if (_overlay is { IsMounted: true }) return;
        _overlay = Assets.Mount(Source, _files);
    }

    public bool IsMounted => _overlay is { IsMounted: true };

    /// <summary>
    /// Unmounts the files and lets them go. Objects built while the bundle was mounted keep the data they read;
    /// data assets cannot be taken back from them, so <paramref name="unloadAllLoadedObjects"/> changes nothing.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _overlay?.Unmount();
        _overlay = null;
        _files.Clear();
        IsUnloaded = true;
    }

    /// <summary>Reads and checks a bundle; null with the reason when any check fails.</summary>
    public static SceneBundle? Read(byte[] data, string source, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return ReadChecked(data, source, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException or NotSupportedException)
        {
            error = $"scene bundle '{source}' is damaged: {e.Message}";
            return null;
        }
    }

    static SceneBundle? ReadChecked(byte[] data, string source, out string? error)
    {
        using var archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        if (archive.Entries.Count > MAX_ENTRIES + 1)
            return Refuse(source, $"it holds {archive.Entries.Count} entries, more than {MAX_ENTRIES}", out error);

        var contents = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long total = 0;
        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue; // a folder
            if (entry.FullName != MANIFEST_ENTRY && !Assets.IsSafeRelativePath(entry.FullName))
                return Refuse(source, $"entry '{entry.FullName}' is not a relative path without '.' or '..' parts", out error);
            total += entry.Length;
            if (total > MAX_TOTAL_BYTES)
                return Refuse(source, $"its entries unpack to more than {MAX_TOTAL_BYTES} bytes", out error);
            if (!contents.TryAdd(entry.FullName, ReadEntry(entry)))
                return Refuse(source, $"entry '{entry.FullName}' appears twice", out error);
        }

        if (!contents.Remove(MANIFEST_ENTRY, out var manifestBytes))
            return Refuse(source, $"it has no {MANIFEST_ENTRY}", out error);
        var manifest = ParseManifest(manifestBytes, out var problem);
        if (manifest is null) return Refuse(source, $"{MANIFEST_ENTRY} {problem}", out error);

        foreach (var (path, hash) in manifest.Value.Hashes)
        {
            if (!contents.TryGetValue(path, out var bytes))
                return Refuse(source, $"entry '{path}' is listed in the manifest but missing", out error);
            if (!string.Equals(HashOf(bytes), hash, StringComparison.OrdinalIgnoreCase))
                return Refuse(source, $"entry '{path}' does not match its SHA-256 in the manifest", out error);
        }
        foreach (var path in contents.Keys)
            if (!manifest.Value.Hashes.ContainsKey(path))
                return Refuse(source, $"entry '{path}' is not listed in the manifest", out error);

        error = null;
        return new SceneBundle(source, manifest.Value.Scenes, contents);
    }

    static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        // A declared length shorter than the real data would hide the rest: there must be nothing left.
        if (stream.ReadByte() >= 0) throw new InvalidDataException($"entry '{entry.FullName}' is longer than it says");
        return bytes;
    }

    readonly record struct Manifest(string[] Scenes, Dictionary<string, string> Hashes);

    static Manifest? ParseManifest(byte[] bytes, out string? problem)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return Problem("is not a JSON object", out problem);
        if (!root.TryGetProperty("formatVersion", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
            return Problem("has no whole-number \"formatVersion\"", out problem);
        if (v != FORMAT_VERSION) return Problem($"has format version {v}; this game reads version {FORMAT_VERSION}", out problem);

        if (!root.TryGetProperty("scenes", out var scenesJson) || scenesJson.ValueKind != JsonValueKind.Array)
            return Problem("has no \"scenes\" list", out problem);
        var scenes = new List<string>();
        foreach (var s in scenesJson.EnumerateArray())
        {
            if (s.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(s.GetString())) return Problem("names a scene that is not a text", out problem);
            scenes.Add(s.GetString()!);
        }
        if (scenes.Count == 0) return Problem("names no scene", out problem);

        if (!root.TryGetProperty("entries", out var entriesJson) || entriesJson.ValueKind != JsonValueKind.Object)
            return Problem("has no \"entries\" object", out problem);
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in entriesJson.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String || entry.Value.GetString() is not { Length: 64 } hash)
                return Problem($"gives entry '{entry.Name}' no SHA-256 of 64 hexadecimal digits", out problem);
            hashes[entry.Name] = hash;
        }
        problem = null;
        return new Manifest(scenes.ToArray(), hashes);
    }

    static Manifest? Problem(string text, out string? problem)
    {
        problem = text;
        return null;
    }

    static SceneBundle? Refuse(string source, string reason, out string? error)
    {
        error = $"scene bundle '{source}' was refused: {reason}";
        return null;
    }

    static string HashOf(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Makes the bytes of a bundle providing <paramref name="sceneNames"/> with these data-asset files.</summary>
    public static byte[] Build(IReadOnlyList<string> sceneNames, IReadOnlyDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        ArgumentNullException.ThrowIfNull(files);
        if (sceneNames.Count == 0) throw new ArgumentException("A scene bundle provides at least one scene.", nameof(sceneNames));
        var ordered = files.OrderBy(f => f.Key, StringComparer.Ordinal).ToArray();
        foreach (var (path, _) in ordered)
            if (path == MANIFEST_ENTRY || !Assets.IsSafeRelativePath(path))
                throw new ArgumentException($"'{path}' can't be an entry of a scene bundle.", nameof(files));

        var manifest = new Dictionary<string, object>
        {
            ["formatVersion"] = FORMAT_VERSION,
            ["scenes"] = sceneNames,
            ["entries"] = ordered.ToDictionary(f => f.Key, f => HashOf(f.Value)),
        };
        var output = new MemoryStream();
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(archive, MANIFEST_ENTRY, JsonSerializer.SerializeToUtf8Bytes(manifest, new JsonSerializerOptions { WriteIndented = true }));
            foreach (var (path, bytes) in ordered) Add(archive, path, bytes);
        }
        return output.ToArray();
    }

    static void Add(ZipArchive archive, string path, byte[] bytes)
    {
        // A fixed time keeps the bytes of a bundle the same from build to build.
        var entry = archive.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    public override string ToString() => $"SceneBundle '{Source}' ({string.Join(", ", SceneNames)})";
}
