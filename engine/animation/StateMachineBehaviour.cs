namespace Forecourt.Engine;

/// <summary>
/// Behaviour attached to an <see cref="AnimatorState"/>. It belongs to the controller, so one instance serves
/// every animator using that controller: keep per-animator state on the animator's object, not here.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The animator has entered the state (including the default state when it starts).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorState state) { }

    /// <summary>The animator leaves the state through a transition, before it enters the next one.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorState state) { }
}
