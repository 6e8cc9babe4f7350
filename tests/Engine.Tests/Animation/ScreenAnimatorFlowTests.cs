/*
 * Runs a four-state show and hide controller through full, interrupted and repeated cycles.
 * ScreenController builds the graph, MakeScreen puts it on an object with a ScreenEvents
 * component, and the tests flip SHOW and step a host with 0.1 s frames. ScreenEvents notes when
 * each tween's end event arrives, while ExitRecorder notes when a tween state is left, so the two
 * can be compared when a tween is cut short.
 */
using System.Globalization;
using Pravok.Engine.Animation;

namespace Pravok.Engine.Tests.Animation;

/// <summary>
/// A screen's animator as the screens use it: Hidden → TweenIn → Shown → TweenOut → Hidden driven by the bool
/// "SHOW", with the tween clips raising ANIM_EVENT_EndTweenIn and ANIM_EVENT_EndTweenOut at their ends.
/// </summary>
public class ScreenAnimatorFlowTests
{
    private sealed class ScreenEvents : Component
    {
        public readonly List<string> Calls = new();
        public bool HideOnTweenOut;

        /// <summary>
        /// The time is rounded to at most two decimals, which absorbs float drift from adding up
        /// frames, and the invariant culture keeps the decimal point the expected texts use.
        /// </summary>
        public void ANIM_EVENT_EndTweenIn() => Calls.Add("EndTweenIn@" + Time.UnscaledTime.ToString("0.0#", CultureInfo.InvariantCulture));

        public void ANIM_EVENT_EndTweenOut()
        {
            Calls.Add("EndTweenOut@" + Time.UnscaledTime.ToString("0.0#", CultureInfo.InvariantCulture));
            // A screen deactivates its object once its exit completes.
            if (HideOnTweenOut) SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Attached only to the two tween states, so a state that is not TweenIn can be reported as
    /// TweenOut.
    /// </summary>
    private sealed class ExitRecorder : StateMachineBehaviour
    {
        public readonly List<string> Exits = new();

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Exits.Add(animator.Name + (stateInfo.IsName("TweenIn") ? ":TweenIn" : ":TweenOut"));
    }

    private static AnimatorController ScreenController(ExitRecorder exits)
    {
        // The tweens drive the X scale, so a test can read a tween's progress straight from the
        // transform.
        var fade = AnimationProperty.LocalScaleX;
        var tweenInClip = new AnimationClip("TweenIn")
            .SetCurve("", fade, AnimationCurve.LinearThrough((0f, 0f), (0.3f, 1f)))
            .AddEvent(0.3f, "ANIM_EVENT_EndTweenIn");
        var tweenOutClip = new AnimationClip("TweenOut")
            .SetCurve("", fade, AnimationCurve.LinearThrough((0f, 1f), (0.2f, 0f)))
            .AddEvent(0.2f, "ANIM_EVENT_EndTweenOut");
        var c = new AnimatorController("Screen");
        c.AddParameter("SHOW", AnimatorControllerParameterType.Bool);
        // Hidden and Shown use constant curves that hold the scale at 0 and 1 while the state
        // lasts.
        var hidden = c.AddState("Hidden", new AnimationClip("Hidden").SetCurve("", fade, AnimationCurve.Constant(0f, 0f, 0f)));
        var tweenIn = c.AddState("TweenIn", tweenInClip);
        var shown = c.AddState("Shown", new AnimationClip("Shown").SetCurve("", fade, AnimationCurve.Constant(0f, 0f, 1f)));
        var tweenOut = c.AddState("TweenOut", tweenOutClip);
        tweenIn.AddBehaviour(exits);
        tweenOut.AddBehaviour(exits);
        hidden.AddTransition(tweenIn).When("SHOW");
        // The SHOW transitions have no exit time, so they can cut a tween short; the exit-time
        // ones wait for the clip to end. That is what lets a screen reverse halfway.
        tweenIn.AddTransition(tweenOut).When("SHOW", false);
        tweenIn.AddTransition(shown, exitTime: 1f);
        shown.AddTransition(tweenOut).When("SHOW", false);
        tweenOut.AddTransition(tweenIn).When("SHOW");
        tweenOut.AddTransition(hidden, exitTime: 1f);
        return c;
    }

    private static (Animator Animator, ScreenEvents Events) MakeScreen(AnimatorController controller)
    {
        var obj = new SceneObject("Screen");
        var events = obj.AddComponent<ScreenEvents>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return (animator, events);
    }

    [Fact]
    public void ShowThenHideRaisesEachEndOnceAtTheClipsEnd()
    {
        using var host = new HeadlessHost(0.1f);
        var exits = new ExitRecorder();
        var (animator, events) = MakeScreen(ScreenController(exits));
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Hidden"));
        Assert.Equal(0f, animator.Transform.LocalScale.X);

        // Screens tween on unscaled time: a paused game does not hold them.
        Time.TimeScale = 0f;
        animator.SetBool("SHOW", true);
        // The transition into TweenIn and its first 0.1 s happen in the same step, so two steps
        // give 0.2 / 0.3 = 0.6667.
        host.Step(2);
        Assert.Equal(0.6667f, animator.Transform.LocalScale.X, 3);
        Assert.Empty(events.Calls);
        // One idle step plus three tween steps put the end event at 0.4 s.
        host.Step();
        Assert.Equal(new[] { "EndTweenIn@0.4" }, events.Calls);
        Assert.Equal(new[] { "Screen:TweenIn" }, exits.Exits);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Shown"));
        host.Step(5);
        Assert.Single(events.Calls);

        animator.SetBool("SHOW", false);
        // Five idle steps bring the clock to 0.9 s, and the 0.2 s tween out ends at 1.1 s.
        host.Step(2);
        Assert.Equal(new[] { "EndTweenIn@0.4", "EndTweenOut@1.1" }, events.Calls);
        Assert.Equal(new[] { "Screen:TweenIn", "Screen:TweenOut" }, exits.Exits);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Hidden"));
        Assert.Equal(0f, animator.Transform.LocalScale.X);
    }

    [Fact]
    public void HidingDuringTheTweenInSkipsItsEnd()
    {
        using var host = new HeadlessHost(0.1f);
        var exits = new ExitRecorder();
        var (animator, events) = MakeScreen(ScreenController(exits));
        animator.SetBool("SHOW", true);
        host.Step();
        animator.SetBool("SHOW", false);
        // TweenIn has played only 0.1 s of its 0.3 s, so its end event is never reached. TweenOut
        // starts on the next step and ends at 0.3 s. The exit callback still reports TweenIn, so
        // it covers interrupted tweens where the end event does not.
        host.Step(3);
        Assert.Equal(new[] { "EndTweenOut@0.3" }, events.Calls);
        Assert.Equal(new[] { "Screen:TweenIn", "Screen:TweenOut" }, exits.Exits);
    }

    [Fact]
    public void AScreenHiddenByItsOwnEventStartsHiddenWhenShownAgain()
    {
        using var host = new HeadlessHost(0.1f);
        var (animator, events) = MakeScreen(ScreenController(new ExitRecorder()));
        events.HideOnTweenOut = true;
        animator.SetBool("SHOW", true);
        host.Step(4);
        animator.SetBool("SHOW", false);
        // The tween out ends on the second step, and its event deactivates the object; the third
        // step must add no further call.
        host.Step(3);
        Assert.False(animator.SceneObject.ActiveSelf);
        Assert.Equal(2, events.Calls.Count);

        // Shown again as a screen does it: activate, then ask for the tween in.
        animator.SceneObject.SetActive(true);
        // Reactivation puts SHOW back to its default, false, and the animator back in Hidden, so
        // setting SHOW again plays the tween in from its start.
        Assert.False(animator.GetBool("SHOW"));
        animator.SetBool("SHOW", true);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("TweenIn"));
        host.Step(3);
        Assert.Equal(3, events.Calls.Count);
        Assert.StartsWith("EndTweenIn", events.Calls[2]);
    }
}
