using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// A scene's light and fog, which the backend only draws: the fog, and the light used when the scene has no
/// enabled <see cref="DirectionalLight"/> (a sun from above, and a soft ambient). A scene's builder sets them.
/// </summary>
public sealed class SceneLighting
{
    public Color FogColor { get; set; } = new(0.72f, 0.82f, 0.92f);

    /// <summary>Exponential fog per world unit; 0 turns the fog off.</summary>
    public float FogDensity { get; set; } = 0.006f;

    /// <summary>Where the light comes from without a sun (pointing from the light into the scene).</summary>
    public Vector3 FallbackSunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    public Color FallbackSunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public Color FallbackAmbient { get; set; } = new(0.45f, 0.5f, 0.6f);
}
