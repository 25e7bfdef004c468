using System.Numerics;

namespace Forecourt.Engine;

/// <summary>What a backend does to a game pad's raw stick before it reports it as axis values.</summary>
public static class GamepadStick
{
    /// <summary>A stick at rest never sits quite at the centre: this much of its travel reads as centred.</summary>
    public const float DefaultDeadZone = 0.2f;

    /// <summary>
    /// Round dead zone: inside it the stick reads as centred; outside, the rest of the travel is stretched to
    /// 0..1 in the same direction, so a stick pushed past the dead zone starts from 0 and never passes 1.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 raw, float deadZone = DefaultDeadZone)
    {
        float length = raw.Length();
        if (!(length > deadZone) || !float.IsFinite(length)) return Vector2.Zero;
        float stretched = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return raw / length * stretched;
    }
}
