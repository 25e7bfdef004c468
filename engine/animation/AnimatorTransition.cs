namespace Forecourt.Engine;

/// <summary>
/// A move from one state to <see cref="Destination"/>, taken at once (no blending) on the first update at which
/// all its conditions hold and, with an exit time, the state has played at least that many passes of its clip.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController _controller;
    readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }

    /// <summary>In passes of the state's clip: 1 is the end of the first pass.</summary>
    public float ExitTime { get; private set; }

    public AnimatorTransition When(string parameter, bool value)
    {
        int index = _controller.ParameterIndex(parameter);
        if (index < 0) throw new ArgumentException($"The controller has no bool parameter '{parameter}'.", nameof(parameter));
        _conditions.Add(new AnimatorCondition(parameter, value) { Index = index });
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (!(normalizedTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time must be zero or more.");
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    internal bool Holds(Animator animator, float normalizedTime)
    {
        if (HasExitTime && normalizedTime < ExitTime) return false;
        for (int i = 0; i < _conditions.Count; i++)
            if (animator.GetBool(_conditions[i].Index) != _conditions[i].Value) return false;
        return true;
    }
}
