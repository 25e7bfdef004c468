namespace Forecourt.Engine;

/// <summary>Surface look shared by renderers: base colour, an optional texture (an asset name) and emission.</summary>
public sealed class Material
{
    public Material(string name, Color baseColor)
    {
        Name = name;
        BaseColor = baseColor;
    }

    public string Name { get; }
    public Color BaseColor { get; set; }

    /// <summary>Image file under assets/, or null for none.</summary>
    public string? Texture { get; set; }

    /// <summary>Light the surface gives off itself (added after lighting), black for none.</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>False for surfaces that ignore the sun (signs, screens).</summary>
    public bool Lit { get; set; } = true;

    public override string ToString() => $"Material '{Name}'";
}
