/*
 * Finds the target of each curve once, so that writing a pose needs no path or component look-up.
 * ClipPlayback keeps one binding per clip, checks IsCurrent when the clip begins, and calls Sample
 * to write poses. Between those checks the targets stay as they were found, even if the hierarchy
 * changes.
 */
using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// A clip's curves resolved to the objects they drive below one player. A curve whose object or component is
/// missing is reported once and skipped; the binding is redone when the clip gains curves or a bound object
/// has been destroyed.
/// </summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Parallel to the clip's curves: entry i is the target of curve i, or null if none was found.
    /// </summary>
    readonly object?[] _targets;

    public ClipBinding(AnimationClip clip, Component owner)
    {
        Clip = clip;
        var curves = clip.Curves;
        _targets = new object?[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            _targets[i] = Resolve(curves[i], owner.Transform);
            if (_targets[i] is null)
                Log.Warning($"Animation clip '{clip.Name}' on '{owner.Name}': nothing at '{curves[i].Path}' takes its {curves[i].Property} curve.", owner);
        }
    }

    public AnimationClip Clip { get; }

    public bool IsCurrent
    {
        get
        {
            // Curves are only appended, so comparing counts is enough: 3 targets against 4 curves
            // means one was added since.
            if (_targets.Length != Clip.Curves.Count) return false;
            foreach (var t in _targets)
                if (IsDestroyed(t)) return false;
            return true;
        }
    }

    public void Sample(float time)
    {
        var curves = Clip.Curves;
        // Runs over the targets, not the curves, because a curve added after binding has no entry
        // here yet.
        for (int i = 0; i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target is null || IsDestroyed(target)) continue;
            var curve = curves[i];
            var v = curve.Evaluate(time);
            var xyz = new Vector3(v.X, v.Y, v.Z);
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition: ((Transform)target).LocalPosition = xyz; break;
                // The angles are interpolated before conversion, so halfway along a linear curve
                // from 0 to 360 the object stands at 180 degrees.
                case AnimatedProperty.LocalRotation: ((Transform)target).LocalRotation = Quat.Euler(xyz); break;
                case AnimatedProperty.LocalScale: ((Transform)target).LocalScale = xyz; break;
                case AnimatedProperty.Color: ((IColorTweenable)target).Color = new Color(v.X, v.Y, v.Z, v.W); break;
                case AnimatedProperty.Alpha: ((IAlphaTweenable)target).Alpha = v.X; break;
            }
        }
    }

    static object? Resolve(ClipCurve curve, Transform root)
    {
        var t = curve.Path.Length == 0 ? root : root.FindPath(curve.Path);
        if (t is null) return null;
        // Must match the casts in Sample: colour and alpha curves get the component, the rest the
        // Transform.
        return curve.Property switch
        {
            AnimatedProperty.Color => t.SceneObject.GetComponent<IColorTweenable>(),
            AnimatedProperty.Alpha => t.SceneObject.GetComponent<IAlphaTweenable>(),
            _ => t,
        };
    }

    /// <summary>
    /// Null counts as not destroyed, so a missing target does not force a new binding, and a new
    /// warning, at each start.
    /// </summary>
    static bool IsDestroyed(object? target) => target switch
    {
        Transform t => t.SceneObject.IsDestroyed,
        EngineObject o => o.IsDestroyed,
        _ => false,
    };
}
