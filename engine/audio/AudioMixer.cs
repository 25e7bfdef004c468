namespace Forecourt.Engine;

/// <summary>
/// A mixer: a tree of groups under "Master", and named parameters exposed to code, each driving one
/// group's volume in decibels. -80 dB and below is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;
    public const string MasterGroupName = "Master";

    readonly List<AudioMixerGroup> _groups = new();
    readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        Name = string.IsNullOrEmpty(name) ? throw new ArgumentException("A mixer needs a name.", nameof(name)) : name;
        Master = new AudioMixerGroup(this, MasterGroupName, null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A mixer group needs a name.", nameof(name));
        if (FindGroup(name) is not null) throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'.", nameof(name));
        if (parent is not null && parent.Mixer != this) throw new ArgumentException($"Group '{parent}' belongs to another mixer than '{Name}'.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Exposes a parameter that sets and reads <paramref name="group"/>'s volume in decibels.</summary>
    public void ExposeParameter(string parameter, AudioMixerGroup group)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("An exposed parameter needs a name.", nameof(parameter));
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this) throw new ArgumentException($"Group '{group}' belongs to another mixer than '{Name}'.", nameof(group));
        _parameters[parameter] = group;
    }

    public IEnumerable<string> ExposedParameters => _parameters.Keys;

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..20); false when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (float.IsNaN(decibels)) throw new ArgumentException($"Mixer parameter '{parameter}' can't be set to NaN.", nameof(decibels));
        if (parameter is null || !_parameters.TryGetValue(parameter, out var group)) return false;
        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) when no such parameter is exposed.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0f;
        if (parameter is null || !_parameters.TryGetValue(parameter, out var group)) return false;
        decibels = group.VolumeDb;
        return true;
    }

    public static float ClampDb(float decibels) =>
        float.IsNaN(decibels) ? throw new ArgumentException("A volume in decibels can't be NaN.") : Mathf.Clamp(decibels, MinDecibels, MaxDecibels);

    /// <summary>Linear gain of a decibel volume; <see cref="MinDecibels"/> and below give 0.</summary>
    public static float DbToLinear(float decibels) => decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Decibels of a linear gain; 0 and below give <see cref="MinDecibels"/>.</summary>
    public static float LinearToDb(float gain) => gain <= 0f ? MinDecibels : MathF.Max(MinDecibels, 20f * MathF.Log10(gain));

    public override string ToString() => Name;
}
