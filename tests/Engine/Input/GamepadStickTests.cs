/*
 * Checks that GamepadStick.ApplyDeadZone works on the length of the stick vector and not on each
 * axis alone.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Input;

public sealed class GamepadStickTests
{
    /// <summary>
    /// A length of 0.6 gives (0.6 - 0.2) / (1 - 0.2) = 0.5. (0.8, 0.8) is longer than 1, so it is
    /// cut to length 1 along its diagonal.
    /// </summary>
    public static TheoryData<float, float, float, float> Sticks => new()
    {
        // raw x, raw y, expected x, expected y (dead zone 0.2)
        { 0.1f, 0.1f, 0f, 0f },
        { 0.2f, 0f, 0f, 0f },
        { 0.6f, 0f, 0.5f, 0f },
        { 0f, -1f, 0f, -1f },
        { 0.8f, 0.8f, 0.7071f, 0.7071f },
        { float.NaN, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void A_stick_reads_centred_inside_the_dead_zone_and_stretched_to_full_travel_outside_it(float x, float y, float ex, float ey)
    {
        var v = GamepadStick.ApplyDeadZone(new Vector2(x, y));

        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }
}
