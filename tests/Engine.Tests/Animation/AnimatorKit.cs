using Pravok.Engine.Animation;

namespace Pravok.Engine.Tests.Animation;

/// <summary>Records the animation events and state callbacks it receives, in order, into a shared log.</summary>
internal sealed class EventReceiver : Component
{
    public static readonly List<string> Log = new();

    public void Hit() => Log.Add(Name + ":Hit");

    public void Tagged(string tag) => Log.Add(Name + ":" + tag);

    public void Stop()
    {
        Log.Add(Name + ":Stop");
        SceneObject.SetActive(false);
    }
}

/// <summary>A state behaviour that logs its calls as "enter X", "exit X".</summary>
internal sealed class StateLogger : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        EventReceiver.Log.Add("enter " + Name(stateInfo));

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        EventReceiver.Log.Add("exit " + Name(stateInfo));

    private static string Name(AnimatorStateInfo info) =>
        info.IsName("A") ? "A" : info.IsName("B") ? "B" : info.IsName("C") ? "C" : "?";
}

internal static class AnimatorKit
{
    /// <summary>An active object with an animator on <paramref name="controller"/> and an event receiver.</summary>
    public static Animator Make(AnimatorController controller, string name = "Anim")
    {
        var obj = new SceneObject(name);
        obj.AddComponent<EventReceiver>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    public static AnimationClip Clip(string name, float length, params (float Time, string Function)[] events)
    {
        var clip = new AnimationClip(name) { Length = length };
        foreach (var (time, function) in events) clip.AddEvent(time, function);
        return clip;
    }

    public static string State(Animator animator)
    {
        var info = animator.GetCurrentAnimatorStateInfo();
        foreach (var s in animator.Controller!.States)
            if (info.IsName(s.Name)) return s.Name;
        return "";
    }
}
