namespace Forecourt.Engine;

/// <summary>
/// Audio clips by name: clips made in code are registered here, and a name that is not registered is
/// looked for as a WAV file under <see cref="AssetsFolder"/> (the name may hold sub-folders, "sfx/click").
/// </summary>
public static class AudioClips
{
    static readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    static readonly HashSet<string> _unusable = new(StringComparer.Ordinal);

    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string AssetsFolder { get; set; } = DefaultAssetsFolder;

    /// <summary>Registers a clip under its name, replacing one of the same name.</summary>
    public static void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public static bool Unregister(string name) => _clips.Remove(name);

    /// <summary>The clips registered or loaded so far.</summary>
    public static IEnumerable<AudioClip> Loaded => _clips.Values;

    /// <summary>Forgets clips loaded from files and files that could not be used, so they are read again.</summary>
    public static void ForgetLoaded()
    {
        foreach (var (name, clip) in _clips.ToArray())
            if (clip.FilePath is not null) _clips.Remove(name);
        _unusable.Clear();
    }

    /// <summary>
    /// The clip of that name, loading "&lt;name&gt;.wav" from the assets folder the first time; null when there is
    /// none. A file that is there but can't be used is logged as an error naming it, and gives null.
    /// </summary>
    public static AudioClip? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_clips.TryGetValue(name, out var clip)) return clip;
        string path = Path.Combine(AssetsFolder, name + ".wav");
        if (_unusable.Contains(name) || !File.Exists(path)) return null;
        try
        {
            clip = AudioClip.LoadWav(name, path);
        }
        catch (InvalidDataException e)
        {
            // Logged once: callers may ask again every frame.
            _unusable.Add(name);
            Log.Error(e.Message);
            return null;
        }
        _clips[name] = clip;
        return clip;
    }

    internal static void Reset()
    {
        _clips.Clear();
        _unusable.Clear();
        AssetsFolder = DefaultAssetsFolder;
    }
}
