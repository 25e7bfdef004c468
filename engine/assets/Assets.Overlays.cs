using System.Collections.ObjectModel;

namespace Forecourt.Engine;

/// <summary>
/// Overlays: sets of data-asset files held in memory (a downloaded scene bundle, say) that stand in for the
/// files of the same names under <see cref="Root"/> while they are mounted. The newest mount wins. Mounting
/// and unmounting forget the loaded assets, so the next load of a name reads whichever file now stands for
/// it; an object that already holds an asset keeps it after the unmount.
/// </summary>
public static partial class Assets
{
    static readonly List<AssetOverlay> _overlays = new();

    /// <summary>
    /// Mounts files named by their path under the root with "/" between folders ("GameData.json",
    /// "screens/Main.json"). The byte arrays are kept, not copied: the caller must not change them afterwards.
    /// </summary>
    public static AssetOverlay Mount(string source, IReadOnlyDictionary<string, byte[]> files)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        ArgumentNullException.ThrowIfNull(files);
        var copy = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, bytes) in files)
        {
            if (!IsSafeRelativePath(path))
                throw new ArgumentException($"Overlay '{source}': '{path}' is not a relative path without '.' or '..' parts.", nameof(files));
            copy[path] = bytes ?? throw new ArgumentException($"Overlay '{source}': '{path}' has no bytes.", nameof(files));
        }
        var overlay = new AssetOverlay(source, copy);
        _overlays.Add(overlay);
        _loaded.Clear();
        return overlay;
    }

    /// <summary>The mounted overlays, oldest first.</summary>
    public static IReadOnlyList<AssetOverlay> Overlays => _overlays;

    internal static void Unmount(AssetOverlay overlay)
    {
        if (_overlays.Remove(overlay)) _loaded.Clear();
    }

    /// <summary>A relative path of plain parts separated by "/": what both asset names and overlay entries must be.</summary>
    public static bool IsSafeRelativePath(string? path) =>
        !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && path.IndexOf('\\') < 0 && path.IndexOf(':') < 0
        && path.Split('/').All(part => part is not ("" or "." or ".."));

    static bool FindInOverlays(string name, out AssetOverlay overlay, out byte[] bytes)
    {
        string file = name + FileExtension;
        for (int i = _overlays.Count - 1; i >= 0; i--)
        {
            if (_overlays[i].Files.TryGetValue(file, out var found))
            {
                overlay = _overlays[i];
                bytes = found;
                return true;
            }
        }
        overlay = null!;
        bytes = null!;
        return false;
    }

    static void ResetOverlays()
    {
        foreach (var overlay in _overlays) overlay.IsMounted = false;
        _overlays.Clear();
    }
}

/// <summary>A mounted set of data-asset files; see <see cref="Assets.Mount"/>. Disposing unmounts it.</summary>
public sealed class AssetOverlay : IDisposable
{
    internal AssetOverlay(string source, Dictionary<string, byte[]> files)
    {
        Source = source;
        Files = new ReadOnlyDictionary<string, byte[]>(files);
    }

    /// <summary>Where the files came from, used in error messages ("Station.assetbundle").</summary>
    public string Source { get; }

    public IReadOnlyDictionary<string, byte[]> Files { get; }

    public bool IsMounted { get; internal set; } = true;

    /// <summary>Takes the files away again; loads go back to the root. A second call does nothing.</summary>
    public void Unmount()
    {
        if (!IsMounted) return;
        IsMounted = false;
        Assets.Unmount(this);
    }

    public void Dispose() => Unmount();

    public override string ToString() => $"AssetOverlay '{Source}' ({Files.Count} files)";
}
