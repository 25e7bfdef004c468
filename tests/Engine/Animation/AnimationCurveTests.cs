/*
 * Checks how an animation curve is evaluated, how its key list is kept and that a copy is
 * independent. Each row of Values pairs a curve name with a time and an expected value, and Curve
 * turns the name into a fresh curve.
 */
namespace Forecourt.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// The ease rows follow 3t² - 2t³: at 0.1 that is 0.03 - 0.002 = 0.028.
    /// </summary>
    public static TheoryData<string, float, float> Values => new()
    {
        { "empty", 0.5f, 0f },
        { "one key", -3f, 2f },
        { "one key", 9f, 2f },
        { "linear", 0.25f, 0.25f },
        { "linear", -1f, 0f },
        { "linear", 2f, 1f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.1f, 0.028f },
        { "three keys", 1.5f, 15f },
        { "three keys", 1f, 10f },
    };

    /// <summary>
    /// An unlisted name falls through to the three-key curve. Its keys are passed in the order 2,
    /// 0, 1, so the value 15 at 1.5 comes out only once they are sorted.
    /// </summary>
    static AnimationCurve Curve(string name) => name switch
    {
        "empty" => new AnimationCurve(),
        "one key" => new AnimationCurve(new Keyframe(1f, 2f)),
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 1f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        _ => new AnimationCurve(new Keyframe(2f, 20f, 10f, 10f), new Keyframe(0f, 0f, 10f, 10f), new Keyframe(1f, 10f, 10f, 10f)),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_curve_follows_its_keys_and_holds_the_end_values_outside_them(string curve, float time, float expected)
    {
        Assert.Equal(expected, Curve(curve).Evaluate(time), 3);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 1f));
        Assert.Equal(0, curve.AddKey(new Keyframe(0f, 5f)));
        Assert.Equal(1, curve.AddKey(new Keyframe(1f, 7f)));

        Assert.Equal([new Keyframe(0f, 5f), new Keyframe(1f, 7f)], curve.Keys);
        Assert.Throws<ArgumentException>(() => curve.AddKey(new Keyframe(float.NaN, 0f)));
    }

    [Fact]
    public void A_copied_curve_does_not_follow_later_changes_of_its_source()
    {
        var source = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var copy = new AnimationCurve();
        copy.CopyFrom(source);
        // Were the key list shared, this key would lift the copy to 0.9 at 0.5.
        source.AddKey(new Keyframe(0.5f, 0.9f));

        Assert.Equal(0.5f, copy.Evaluate(0.5f), 4);
        Assert.Equal(2, copy.Length);
    }
}
