using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// One graphic to draw. Corners are in world space (screen pixels on an overlay canvas). <see cref="Color"/>
/// is the graphic's colour times <see cref="Multiplier"/>, which holds the button tint and the canvas-group
/// alpha; text segments are drawn in their own colour times <see cref="Multiplier"/>. When
/// <see cref="Clipped"/> is set, only the part inside <see cref="Clip"/>, a rectangle in the local space of
/// <see cref="Canvas"/>, is drawn.
/// </summary>
public readonly record struct UiDrawItem(
    Canvas Canvas,
    Graphic Graphic,
    Rect LocalRect,
    Vector3 BottomLeft,
    Vector3 TopLeft,
    Vector3 TopRight,
    Vector3 BottomRight,
    Color Color,
    Color Multiplier,
    bool Clipped,
    Rect Clip)
{
    public RectTransform RectTransform => Graphic.RectTransform;
    public Image? Image => Graphic as Image;
    public Text? Text => Graphic as Text;
}
