namespace Forecourt.Engine;

/// <summary>
/// Where services hook into a frame. A frame runs FrameStart hooks once; then, in each of its steps,
/// StepStart hooks, pending Starts, BeforeUpdate hooks, Updates, AfterUpdate hooks, coroutines,
/// AfterCoroutines hooks, LateUpdates and AfterLateUpdate hooks; then once again end-of-frame steps,
/// AfterEndOfFrame hooks, deferred destruction and FrameEnd hooks.
/// </summary>
public enum FramePoint
{
    FrameStart,
    StepStart,
    BeforeUpdate,
    AfterUpdate,
    AfterCoroutines,
    AfterLateUpdate,
    AfterEndOfFrame,
    FrameEnd,
}
