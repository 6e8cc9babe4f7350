namespace Pravok.Engine.Animation;

/// <summary>
/// Code attached to an animator state, told when an animator enters the state, once per animator update while it
/// is in it, and when it leaves it (before the next state is entered). One instance serves every animator that
/// uses the controller: keep per-animator data on the animator's object.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
