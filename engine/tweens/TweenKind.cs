namespace Forecourt.Engine;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    LocalScale,
    LocalJump,
    Color,
    Alpha,
    Float,
    Sequence,
}
