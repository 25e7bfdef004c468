namespace Forecourt.Game.Tests.Sound;

/// <summary>
/// Measures of a sound as a listener hears it: loudness over short windows, how alike two stretches are, and how
/// its energy spreads over frequency. Levels are in decibels of full scale (a full-scale sine is -3 dB).
/// </summary>
static class Listening
{
    /// <summary>The window of a momentary loudness reading: long enough to smooth a beat, short enough to hear a swell.</summary>
    public const float MomentSeconds = 0.4f;

    public static float Db(double power) => power <= 1e-20 ? -200f : (float)(10 * Math.Log10(power));

    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (float x in s) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    /// <summary>The mean power of the samples from <paramref name="start"/> for <paramref name="count"/>, wrapping round the end (a loop heard again).</summary>
    public static double Power(float[] s, int start, int count, bool wrap)
    {
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            int j = start + i;
            if (wrap) j %= s.Length;
            else if (j >= s.Length) continue;
            sum += (double)s[j] * s[j];
        }
        return sum / count;
    }

    /// <summary>
    /// Momentary loudness (dB) every <paramref name="hopSeconds"/>, each over <paramref name="windowSeconds"/>; a loop
    /// is read round its join, so its windows cover the end running into the start.
    /// </summary>
    public static float[] LevelCurve(float[] s, int rate, bool loop, float windowSeconds = MomentSeconds, float hopSeconds = 0.01f)
    {
        int window = (int)(windowSeconds * rate), hop = Math.Max(1, (int)(hopSeconds * rate));
        int count = loop ? s.Length / hop : Math.Max(1, (s.Length - 1) / hop + 1);
        var curve = new float[count];
        for (int k = 0; k < count; k++) curve[k] = Db(Power(s, k * hop, window, loop));
        return curve;
    }

    /// <summary>
    /// The loudest moment of a sound as an ear weighs it (LUFS, over momentary windows): the sound K-weighted
    /// first, a gentle cut of the deep bass and a lift of 4 dB above about 1.7 kHz, where hearing is keenest.
    /// </summary>
    public static float Loudness(float[] s, int rate, bool loop) => -0.691f + LevelCurve(KWeighted(s, rate, loop), rate, loop, hopSeconds: 0.02f).Max();

    /// <summary>The sound through the two filters of the broadcast loudness measure; a loop is filtered round its join first, so it starts settled.</summary>
    public static float[] KWeighted(float[] s, int rate, bool loop)
    {
        var shelf = Biquad.HighShelf(rate, 1681.97f, 0.70718f, 3.99984f);
        var highPass = Biquad.HighPass(rate, 38.1355f, 0.50033f);
        if (loop)
            foreach (float x in s) highPass.Step(shelf.Step(x));
        var weighted = new float[s.Length];
        for (int i = 0; i < s.Length; i++) weighted[i] = (float)highPass.Step(shelf.Step(s[i]));
        return weighted;
    }

    /// <summary>A second-order filter from the audio cookbook's formulas.</summary>
    sealed class Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        double _x1, _x2, _y1, _y2;

        public static Biquad HighShelf(int rate, double hz, double q, double gainDb)
        {
            double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), root = 2 * Math.Sqrt(a) * alpha;
            return new(a * (a + 1 + (a - 1) * cos + root), -2 * a * (a - 1 + (a + 1) * cos), a * (a + 1 + (a - 1) * cos - root),
                a + 1 - (a - 1) * cos + root, 2 * (a - 1 - (a + 1) * cos), a + 1 - (a - 1) * cos - root);
        }

        public static Biquad HighPass(int rate, double hz, double q)
        {
            double w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            return new((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        }

        public double Step(double x)
        {
            double y = (b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2) / a0;
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }

    /// <summary>Pearson correlation of two equally long stretches: 1 for the same sound, 0 for unrelated ones.</summary>
    public static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ma = 0, mb = 0;
        for (int i = 0; i < n; i++) { ma += a[i]; mb += b[i]; }
        ma /= n; mb /= n;
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            double x = a[i] - ma, y = b[i] - mb;
            ab += x * y; aa += x * x; bb += y * y;
        }
        return aa == 0 || bb == 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }

    /// <summary>The share (0..1) of the sound's energy between two frequencies, from its averaged spectrum.</summary>
    public static double BandShare(float[] s, int rate, float fromHz, float toHz)
    {
        var spectrum = AveragePowerSpectrum(s, 4096);
        double band = 0, all = 0;
        for (int k = 1; k < spectrum.Length; k++)
        {
            double hz = k * (double)rate / 4096;
            all += spectrum[k];
            if (hz >= fromHz && hz < toHz) band += spectrum[k];
        }
        return all == 0 ? 0 : band / all;
    }

    /// <summary>Power per frequency bin (size/2 + 1 of them), averaged over half-overlapping Hann windows.</summary>
    public static double[] AveragePowerSpectrum(float[] s, int size)
    {
        var sum = new double[size / 2 + 1];
        var re = new double[size];
        var im = new double[size];
        int frames = 0;
        for (int start = 0; frames == 0 || start + size <= s.Length; start += size / 2)
        {
            Frame(s, start, re, im);
            for (int k = 0; k < sum.Length; k++) sum[k] += re[k] * re[k] + im[k] * im[k];
            frames++;
        }
        for (int k = 0; k < sum.Length; k++) sum[k] /= frames;
        return sum;
    }

    /// <summary>The Hann-windowed spectrum of <c>re.Length</c> samples from <paramref name="start"/> (zeros past the end).</summary>
    public static void Frame(float[] s, int start, double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            re[i] = j >= 0 && j < s.Length ? s[j] * 0.5 * (1 - Math.Cos(2 * Math.PI * i / n)) : 0;
            im[i] = 0;
        }
        Fft(re, im);
    }

    /// <summary>An in-place radix-2 transform; the length must be a power of two.</summary>
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = a + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                }
        }
    }
}
