using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// A named set of keyframed curves and events, shared by every player that plays it. Its length is the time
/// of its last key or event. Paths name an object below the player ("Brush/Head"), "" the player's own.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> _curves = new();
    readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>A looping clip starts over at its end; otherwise it holds its last pose and stops.</summary>
    public bool Loop { get; set; }

    public float Length { get; private set; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal IReadOnlyList<ClipCurve> Curves => _curves;

    public AnimationClip AddLocalPosition(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(path, AnimatedProperty.LocalPosition, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value, 0f))));

    /// <summary>Rotation keys are Euler angles in degrees.</summary>
    public AnimationClip AddLocalRotation(string path, CurveInterpolation interpolation, params (float Time, Vector3 EulerDegrees)[] keys) =>
        Add(path, AnimatedProperty.LocalRotation, interpolation, keys.Select(k => (k.Time, new Vector4(k.EulerDegrees, 0f))));

    public AnimationClip AddLocalScale(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(path, AnimatedProperty.LocalScale, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value, 0f))));

    public AnimationClip AddColor(string path, CurveInterpolation interpolation, params (float Time, Color Value)[] keys) =>
        Add(path, AnimatedProperty.Color, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value.R, k.Value.G, k.Value.B, k.Value.A))));

    public AnimationClip AddAlpha(string path, CurveInterpolation interpolation, params (float Time, float Value)[] keys) =>
        Add(path, AnimatedProperty.Alpha, interpolation, keys.Select(k => (k.Time, new Vector4(k.Value, 0f, 0f, 0f))));

    public AnimationClip AddEvent(float time, string functionName)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "An event's time must be zero or more seconds.");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(time, functionName));
        Length = MathF.Max(Length, time);
        return this;
    }

    AnimationClip Add(string path, AnimatedProperty property, CurveInterpolation interpolation, IEnumerable<(float Time, Vector4 Value)> keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        var list = keys.ToArray();
        var curve = new ClipCurve(path, property, interpolation, list.Select(k => k.Time).ToArray(), list.Select(k => k.Value).ToArray());
        _curves.Add(curve);
        Length = MathF.Max(Length, curve.EndTime);
        return this;
    }

    public override string ToString() => $"{Name} (AnimationClip)";
}
