namespace Forecourt.Engine;

/// <summary>
/// Something a canvas draws (an image or a text). A graphic with <see cref="RaycastTarget"/> set takes the
/// pointer, so it blocks what lies under it even when fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    [NonSerialized] internal Button? _tintedBy;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;
}
