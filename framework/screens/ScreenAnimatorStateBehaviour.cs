using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Put on a tween state of a screen's animation state machine: when the animator leaves the state, the screen's
/// tween-in or tween-out ends.
/// </summary>
public sealed class ScreenAnimatorStateBehaviour : StateMachineBehaviour
{
    public const string LOG_TAG = "[ScreenAnimatorStateBehaviour] ";

    public enum EAnimationType
    {
        NULL = 0,
        TWEEN_IN = 1,
        TWEEN_OUT = 2,
    }

    public EAnimationType _animationType;

    public ScreenAnimatorStateBehaviour(EAnimationType animationType = EAnimationType.NULL) => _animationType = animationType;

    public override void OnStateExit(Animator animator, AnimatorState state)
    {
        base.OnStateExit(animator, state);
        var screenAnimator = animator.GetComponent<ScreenAnimator>();
        if (screenAnimator is null)
        {
            Log.Error(LOG_TAG + "Expected ScreenAnimator component", animator);
            return;
        }
        switch (_animationType)
        {
            case EAnimationType.TWEEN_OUT:
                screenAnimator._pScreen?.EndTweenOut();
                break;
            case EAnimationType.TWEEN_IN:
                screenAnimator._pScreen?.EndTweenIn();
                break;
        }
    }
}
