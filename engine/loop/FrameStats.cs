/*
 * Overwrites the oldest frame time once the ring is full, and computes the mean and percentiles
 * afresh from the filled slots.
 */
namespace Forecourt.Engine;

/// <summary>Frame times of a run in a fixed ring, for the mean and the 99th percentile.</summary>
public sealed class FrameStats
{
    readonly double[] _samples;
    int _count, _next;

    public FrameStats(int capacity = 600) => _samples = new double[capacity];

    public int Count => _count;

    public void Add(double seconds)
    {
        _samples[_next] = seconds;
        _next = (_next + 1) % _samples.Length;
        if (_count < _samples.Length) _count++;
    }

    /// <summary>
    /// Old samples stay in the array, but reads stop at _count.
    /// </summary>
    public void Clear() => _count = _next = 0;

    public double Mean => _count == 0 ? 0 : _samples.Take(_count).Average();

    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var sorted = _samples.Take(_count).OrderBy(x => x).ToArray();
        // Nearest rank, zero-based: p = 50 of 5 samples gives 2.5, rounded up to 3, so index 2; p
        // = 0 gives -1, clamped to 0.
        int i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
