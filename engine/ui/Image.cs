namespace Forecourt.Engine;

public enum ImageFillMethod
{
    /// <summary>The whole image is drawn; <see cref="Image.FillAmount"/> is ignored.</summary>
    None,
    Horizontal,
    Vertical,

    /// <summary>A pie from the origin side around the centre.</summary>
    Radial,
}

/// <summary>
/// The side a fill starts from. Horizontal fills use Left or Right (anything else means Left), vertical fills
/// Bottom or Top (anything else means Bottom); a radial fill starts at the middle of the given side.
/// </summary>
public enum ImageFillOrigin { Left, Right, Bottom, Top }

/// <summary>A coloured rectangle, optionally textured by a sprite, with rounded corners and a partial fill.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;
    float _cornerRadius;

    /// <summary>The name of the texture to draw; null draws the plain colour.</summary>
    public string? Sprite { get; set; }

    /// <summary>An in-memory texture (a downloaded picture, say), drawn in place of <see cref="Sprite"/> when set.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Radius of the rounded corners in canvas units; 0 for square corners.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = value > 0f ? value : 0f;
    }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Left;

    /// <summary>Radial fills turn clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The filled part, clamped to 0..1; a value that is not a number (0 / 0) counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
}
