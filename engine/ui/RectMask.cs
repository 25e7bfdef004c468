namespace Forecourt.Engine;

/// <summary>Clips the drawing and the pointer hits of everything below its object to its rectangle.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => RectTransform.On(SceneObject);

    protected internal override void Awake() => _ = RectTransform;
}
