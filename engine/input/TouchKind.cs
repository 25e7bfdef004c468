namespace Forecourt.Engine;

/// <summary>What a touch stands for, so that code which must not react to made-up touches can tell.</summary>
public enum TouchKind
{
    /// <summary>A finger on a touch screen.</summary>
    Finger,
    /// <summary>The mouse button held down, reported as one finger.</summary>
    Mouse,
    /// <summary>One of the two fingers of a pinch made from a mouse-wheel turn.</summary>
    Pinch,
}
