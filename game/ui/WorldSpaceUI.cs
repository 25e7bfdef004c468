using Forecourt.Engine;

/// <summary>On each canvas placed in the world: it is drawn and hit-tested from the main camera.</summary>
public class WorldSpaceUI : Component
{
    public const string DEBUG_LOG_PREFIX = "[WorldSpaceUI] ";

    public Canvas? _canvas;

    protected override void Awake()
    {
        if (_canvas is not null) _canvas.WorldCamera = Camera.Main;
    }
}
