using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// One keyframed curve of a clip: the property it drives on the object at <see cref="Path"/> below the
/// player ("" for the player's own object), key times in seconds and values (xyz, rgba or x).
/// </summary>
internal sealed class ClipCurve
{
    readonly float[] _times;
    readonly Vector4[] _values;
    readonly Vector4[] _slopes;

    public ClipCurve(string path, AnimatedProperty property, CurveInterpolation interpolation, float[] times, Vector4[] values)
    {
        if (times.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(times));
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f)
                throw new ArgumentException($"Key {i} has time {times[i]}; key times must be zero or more seconds.", nameof(times));
            if (i > 0 && times[i] <= times[i - 1])
                throw new ArgumentException($"Key {i} at {times[i]} s does not come after key {i - 1} at {times[i - 1]} s.", nameof(times));
        }
        Path = path;
        Property = property;
        Interpolation = interpolation;
        _times = times;
        _values = values;
        _slopes = new Vector4[times.Length];
        for (int i = 1; i < times.Length - 1; i++)
            _slopes[i] = (values[i + 1] - values[i - 1]) / (times[i + 1] - times[i - 1]);
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public CurveInterpolation Interpolation { get; }
    public float EndTime => _times[^1];

    public Vector4 Evaluate(float time)
    {
        if (time <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (time >= _times[last]) return _values[last];
        int i = 0;
        while (_times[i + 1] <= time) i++;
        float span = _times[i + 1] - _times[i];
        float u = (time - _times[i]) / span;
        if (Interpolation == CurveInterpolation.Linear) return Vector4.Lerp(_values[i], _values[i + 1], u);

        // Cubic Hermite segment with the neighbours' slopes.
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * _values[i]
            + (u3 - 2f * u2 + u) * span * _slopes[i]
            + (-2f * u3 + 3f * u2) * _values[i + 1]
            + (u3 - u2) * span * _slopes[i + 1];
    }
}
