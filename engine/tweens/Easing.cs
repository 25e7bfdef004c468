/*
 * Turns linear progress into shaped progress without keeping state: Evaluate settles the ends,
 * then picks a formula by ease. Each out curve is its in curve turned around, 1 - f(1 - t), and
 * the halves of each in-out curve meet at 0.5 when t is 0.5.
 */
namespace Forecourt.Engine;

/// <summary>The ease curves: progress t in 0..1 to eased progress.</summary>
public static class Easing
{
    /// <summary>
    /// Makes InBack dip to about -0.1 near t = 0.42, a tenth of the range.
    /// </summary>
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Larger because InOutBack halves each side: the dip of about -0.2 becomes -0.1 again.
    /// </summary>
    const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t, so one swing takes 0.3 of the duration.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>Eased progress; t is clamped to 0..1 and the ends are exact.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negation so that NaN also gives 0.
        if (!(t > 0f)) return 0f;
        // Needed for exact ends: the OutElastic formula gives about 1.0005 at t = 1.
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (1f + MathF.Sqrt(1f - 4f * (1f - t) * (1f - t))) / 2f,
            Ease.InBack => InBack(t, BackOvershoot),
            Ease.OutBack => 1f - InBack(1f - t, BackOvershoot),
            Ease.InOutBack => t < 0.5f ? InBack(2f * t, BackInOutOvershoot) / 2f : 1f - InBack(2f - 2f * t, BackInOutOvershoot) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    static float Cube(float x) => x * x * x;

    /// <summary>
    /// Negative until t = s / (s + 1), then climbs to exactly 1 at t = 1.
    /// </summary>
    static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    // Four parabolic arcs, each lower than the last, ending at 1.
    static float OutBounce(float t)
    {
        // Height is Span squared, so the first arc reaches 1 at t = 1 / Span.
        const float Height = 7.5625f, Span = 2.75f;
        if (t < 1f / Span) return Height * t * t;
        // Shifting t centres the arc on its low point of 0.75; at either edge 7.5625 * (0.5 /
        // 2.75)² adds 0.25, so neighbouring arcs meet at 1.
        if (t < 2f / Span) { t -= 1.5f / Span; return Height * t * t + 0.75f; }
        if (t < 2.5f / Span) { t -= 2.25f / Span; return Height * t * t + 0.9375f; }
        t -= 2.625f / Span;
        return Height * t * t + 0.984375f;
    }
}
