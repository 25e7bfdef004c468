namespace Forecourt.Engine;

/// <summary>The sun: light along the object's forward, plus the scene's soft ambient light.</summary>
public sealed class DirectionalLight : Component
{
    static readonly List<DirectionalLight> _enabled = new();

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);
    public bool Shadows { get; set; } = true;

    internal static void ResetAll() => _enabled.Clear();

    /// <summary>The sun enabled first among those still enabled, or null.</summary>
    public static DirectionalLight? Main
    {
        get
        {
            foreach (var l in _enabled)
                if (Alive(l)) return l;
            return null;
        }
    }

    protected internal override void OnEnable() => _enabled.Add(this);
    protected internal override void OnDisable() => _enabled.Remove(this);
}
