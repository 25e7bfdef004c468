namespace Forecourt.Engine;

/// <summary>
/// Where services hook into a frame, in the order a frame runs them. Once a frame: BeginFrame (the window's size
/// and scene loads) and FrameStart (input); then, in each of its steps, StepStart, Starts, BeforeUpdate, Updates,
/// AfterUpdate, Coroutines, AfterCoroutines, LateUpdates and AfterLateUpdate; then once again EndOfFrame,
/// AfterEndOfFrame, Destruction and FrameEnd. The points named after a world phase (Starts, Updates, Coroutines,
/// LateUpdates, EndOfFrame, Destruction) are the world's and the coroutines'; services hook in around them.
/// </summary>
public enum FramePoint
{
    BeginFrame,
    FrameStart,
    StepStart,
    Starts,
    BeforeUpdate,
    Updates,
    AfterUpdate,
    Coroutines,
    AfterCoroutines,
    LateUpdates,
    AfterLateUpdate,
    EndOfFrame,
    AfterEndOfFrame,
    Destruction,
    FrameEnd,
}
