namespace Forecourt.Engine;

/// <summary>
/// Something a canvas draws (an image or a text). A graphic with <see cref="RaycastTarget"/> set takes the
/// pointer, so it blocks what lies under it even when fully transparent.
/// </summary>
public abstract class Graphic : Component, IColorTweenable
{
    [NonSerialized] internal Button? _tintedBy;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.On(SceneObject);

    protected internal override void Awake()
    {
        _ = RectTransform;
        // A button added before its graphic tints it once the graphic exists.
        var button = GetComponent<Button>();
        if (button is not null && button.TargetGraphic is null) button.TargetGraphic = this;
    }
}
