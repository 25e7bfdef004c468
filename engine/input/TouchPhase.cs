namespace Forecourt.Engine;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    /// <summary>Down since an earlier frame and moved since the last one.</summary>
    Moved,
    /// <summary>Down since an earlier frame and not moved.</summary>
    Stationary,
    /// <summary>The finger was lifted; the touch is reported for this one frame at its last position.</summary>
    Ended,
    /// <summary>The system took the touch away (never produced by the engine itself; overrides may use it).</summary>
    Canceled,
}
