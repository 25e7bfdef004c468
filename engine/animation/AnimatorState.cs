/*
 * Joins a clip, behaviours and outgoing transitions under one controller, whose AddState creates
 * it after checking the name. The animator plays the clip, calls the behaviours on entry and exit,
 * and takes the first transition that holds. List order therefore decides between transitions that
 * hold together.
 */
namespace Forecourt.Engine;

/// <summary>A state of an <see cref="AnimatorController"/>: the clip it plays (or none), its behaviours and
/// its outgoing transitions, tried in the order they were added.</summary>
public sealed class AnimatorState
{
    readonly List<StateMachineBehaviour> _behaviours = new();
    readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    /// <summary>
    /// Read when the state is entered, so a clip set while the state is current plays from the next
    /// entry on.
    /// </summary>
    public AnimationClip? Clip { get; set; }
    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState AddBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Controller != Controller) throw new ArgumentException($"State '{destination.Name}' belongs to another controller.", nameof(destination));
        // Until conditions or an exit time are added to it, the new transition holds on every
        // check and hides those added later.
        var transition = new AnimatorTransition(Controller, destination);
        _transitions.Add(transition);
        return transition;
    }

    public override string ToString() => $"{Name} (AnimatorState)";
}
