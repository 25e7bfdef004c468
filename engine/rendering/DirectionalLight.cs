namespace Forecourt.Engine;

/// <summary>The sun: light along the object's forward, plus the scene's soft ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);
    public bool Shadows { get; set; } = true;

    /// <summary>The first live, enabled sun in the loaded scenes.</summary>
    public static DirectionalLight? Main => SceneManager.FindFirst<DirectionalLight>() is { IsActiveAndEnabled: true } l ? l : null;
}
