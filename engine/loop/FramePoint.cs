namespace Forecourt.Engine;

/// <summary>
/// Where services hook into a frame. A frame runs, in order:
/// FrameStart hooks, pending Starts, BeforeUpdate hooks, Updates, AfterUpdate hooks, coroutines,
/// AfterCoroutines hooks, LateUpdates, AfterLateUpdate hooks, end-of-frame steps, AfterEndOfFrame hooks,
/// deferred destruction, FrameEnd hooks.
/// </summary>
public enum FramePoint
{
    FrameStart,
    BeforeUpdate,
    AfterUpdate,
    AfterCoroutines,
    AfterLateUpdate,
    AfterEndOfFrame,
    FrameEnd,
}
