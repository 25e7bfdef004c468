namespace Forecourt.Engine;

/// <summary>
/// The ears of the scene: positional sounds are heard from its position and turned by its rotation. One
/// listener is in charge (the first enabled one); with none enabled every sound is silent.
/// </summary>
public sealed class AudioListener : Component
{
    static float _volume = 1f;


    /// <summary>The listener in charge, or null.</summary>
    public static AudioListener? Current => Audio.Listener;

    /// <summary>Overall volume of everything heard, 0..1.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    protected internal override void OnEnable() => Audio.AddListener(this);
    protected internal override void OnDisable() => Audio.RemoveListener(this);
}
