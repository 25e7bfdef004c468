using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// One touch in the current frame. <see cref="Position"/> is in screen pixels (origin bottom-left, y up);
/// <see cref="DeltaPosition"/> is the movement since the last frame (zero in the frame it began or ended).
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 0, TouchKind Kind = TouchKind.Finger)
{
    /// <summary>Finger id of the mouse button reported as a touch.</summary>
    public const int MouseFingerId = -1;

    /// <summary>Finger ids of the two touches of a wheel pinch.</summary>
    public const int PinchFingerIdA = -2, PinchFingerIdB = -3;
}
