using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Turns mouse-wheel notches into a two-finger pinch around the pointer, so code written for pinch zoom
/// works on a desktop. Turning the wheel away from the user spreads the fingers (a zoom in).
/// The pinch begins at <see cref="StartDistance"/> in the frame of the first notch, moves by each notch one
/// frame later (a touch that begins has no movement yet), stays down while notches keep coming, and lifts
/// after <see cref="HoldTime"/> without any. A pinch that would close up or spread too far lifts and begins
/// again with the rest of the turn, so no notch is lost.
/// </summary>
internal sealed class WheelPinch
{
    public const float StartDistance = 400f;
    public const float MinDistance = 40f;
    public const float MaxDistance = 4000f;
    public const float HoldTime = 0.15f;

    float _distance;
    float _pending;
    float _idle;

    public bool Active { get; private set; }
    public float Distance => _distance;

    /// <summary>Advances one frame; true while the pinch is down.</summary>
    public bool Step(float wheelDelta, float pixelsPerNotch, float deltaTime)
    {
        float turn = wheelDelta * pixelsPerNotch;
        turn = float.IsNaN(turn) ? 0f : Carry(turn);
        if (!Active)
        {
            _pending = Carry(_pending + turn);
            if (_pending == 0f) return false;
            Active = true;
            _distance = StartDistance;
            _idle = 0f;
            return true;
        }

        float step = _pending;
        _pending = turn;
        if (step == 0f && turn == 0f)
        {
            _idle += deltaTime;
            if (_idle >= HoldTime)
            {
                Active = false;
                return false;
            }
            return true;
        }
        _idle = 0f;
        if (step == 0f) return true;
        float next = _distance + step;
        float reached = Math.Clamp(next, MinDistance, MaxDistance);
        if (reached == _distance)
        {
            // At the end of the room: lift now; the next frame begins a fresh pinch that carries this step.
            Active = false;
            _pending = Carry(_pending + step);
            return false;
        }
        // Move as far as there is room; the rest waits for the next frame (a step larger than a whole pinch
        // would otherwise lift and begin again forever).
        _pending = Carry(_pending + next - reached);
        _distance = reached;
        return true;
    }

    // A free spin is carried over fresh pinches, but only up to ten whole pinches' worth either way: a huge
    // (or endless) value would otherwise hold the pinch down for ever.
    static float Carry(float pixels) =>
        Math.Clamp(pixels, -10f * (StartDistance - MinDistance), 10f * (MaxDistance - StartDistance));

    public void FingerPositions(Vector2 centre, out Vector2 a, out Vector2 b)
    {
        var half = new Vector2(_distance / 2f, 0f);
        a = centre - half;
        b = centre + half;
    }

    public void Cancel()
    {
        Active = false;
        _pending = 0f;
        _idle = 0f;
    }
}
