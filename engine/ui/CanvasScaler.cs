using System.Numerics;

namespace Forecourt.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ConstantScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is laid out for <see cref="CanvasScaler.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets the scale of the overlay canvas on the same object, so one layout serves landscape and portrait
/// screens. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the scale blends, in log space, between
/// matching the reference width (<see cref="MatchWidthOrHeight"/> 0) and the reference height (1).
/// </summary>
public sealed class CanvasScaler : Component
{
    // Each setting moves the canvas's rectangles, so the layout is told.
    CanvasScaleMode _scaleMode = CanvasScaleMode.ConstantPixelSize;
    float _constantScaleFactor = 1f;
    Vector2 _referenceResolution = new(1280, 720);
    float _matchWidthOrHeight;

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; Ui.Invalidate(); }
    }

    public float ConstantScaleFactor
    {
        get => _constantScaleFactor;
        set { _constantScaleFactor = value; Ui.Invalidate(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; Ui.Invalidate(); }
    }

    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = value; Ui.Invalidate(); }
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, Mathf.Lerp(logWidth, logHeight, MatchWidthOrHeight));
    }
}
