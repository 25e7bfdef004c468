using System.Numerics;

namespace Forecourt.App;

public enum ScriptAction
{
    Click,
    Down,
    Move,
    Up,
    Drag,
    Wheel,
    Key,
    KeyDown,
    KeyUp,
    Screenshot,
    Layout,
    Quit,
}

/// <summary>
/// One line of an input script. Times are seconds of game time (unscaled); points are window pixels with
/// the origin at the top-left corner, as a player sees the window.
/// </summary>
public sealed record ScriptEvent(int Line, float Time, ScriptAction Action)
{
    public Vector2 Point { get; init; }
    public Vector2 EndPoint { get; init; }
    public float Duration { get; init; }
    public float WheelDelta { get; init; }
    public string Text { get; init; } = "";
}
