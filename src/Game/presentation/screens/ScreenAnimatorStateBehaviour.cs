/*
 * Carries the end of an animation back to the screen: leaving the state finds the ScreenAnimator
 * on the animator's own object and calls EndTweenIn or EndTweenOut on its screen, which logs an
 * error and ignores the call unless it is in that same tween.
 */
using Pravok.Engine;
using Pravok.Engine.Animation;

/// <summary>Placed on a screen animator's tween state: leaving the state ends the screen's tween of that kind.</summary>
public class ScreenAnimatorStateBehaviour : StateMachineBehaviour
{
    public enum EAnimationType
    {
        /// <summary>
        /// Matches no case in OnStateExit, so leaving a state marked this way ends no tween.
        /// </summary>
        NULL = 0,
        TWEEN_IN = 1,
        TWEEN_OUT = 2,
    }

    [Serialized] internal EAnimationType _animationType;

    public ScreenAnimatorStateBehaviour() { }

    public ScreenAnimatorStateBehaviour(EAnimationType animationType) => _animationType = animationType;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        var screenAnimator = animator.GetComponent<ScreenAnimator>();
        if (screenAnimator == null)
        {
            Log.Error("[ScreenAnimatorStateBehaviour] Expected ScreenAnimator component", animator);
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
