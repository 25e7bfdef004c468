namespace Forecourt.Engine;

/// <summary>
/// Shapes of a tween's progress over time. Every ease maps 0 to 0 and 1 to 1; back and elastic overshoot
/// in between. A tween that is not given an ease uses <see cref="Tween.DefaultEase"/> (<see cref="OutQuad"/>).
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
