/*
 * Pins the easing curves through Easing.Evaluate alone. Checks on the two ends run over the whole
 * enum, while the others cover the midpoint, known values and the overshoot of chosen eases. No
 * state is shared, so the cases can run in any order.
 */
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Read from the enum at run time, so a newly added ease is tested without being listed here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the curve is already close to them (no jump at the ends).
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_eases_pass_the_middle_at_one_half(Ease ease) => Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);

    /// <summary>
    /// An Out ease mirrors its In ease: at 0.5, InCubic gives 0.5 cubed = 0.125 and OutCubic gives
    /// 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.InElastic)]
    public void In_back_and_elastic_dip_below_zero_first(Ease ease) => Assert.True(Easing.Evaluate(ease, 0.2f) < 0f || Easing.Evaluate(ease, 0.9f) < 0f);

    [Fact]
    public void Out_back_overshoots_past_one() => Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
}
