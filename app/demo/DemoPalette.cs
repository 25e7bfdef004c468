/*
 * Creates the demo's materials once, as static instances that several shapes take: Blue goes to
 * the cylinder and Car A, White to the sphere and both car cabins.
 */
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>Colours and materials of the demo scene, in one place.</summary>
internal static class DemoPalette
{
    public static readonly Material Ground = new("Ground", new Color(0.42f, 0.62f, 0.36f));
    public static readonly Material Asphalt = new("Asphalt", new Color(0.25f, 0.26f, 0.29f));
    public static readonly Material Red = new("Red", new Color(0.86f, 0.27f, 0.22f));
    public static readonly Material Blue = new("Blue", new Color(0.22f, 0.48f, 0.86f));
    public static readonly Material Yellow = new("Yellow", new Color(0.97f, 0.78f, 0.2f));
    public static readonly Material White = new("White", new Color(0.9f, 0.9f, 0.92f));
    public static readonly Material Purple = new("Purple", new Color(0.56f, 0.33f, 0.78f));
    /// <summary>
    /// The emissive colour is added to the base colour's shading, so the lamp does not depend on
    /// the sun alone to look bright.
    /// </summary>
    public static readonly Material Glow = new("Glow", new Color(1f, 0.95f, 0.6f)) { Emissive = new Color(0.5f, 0.45f, 0.1f) };
}
