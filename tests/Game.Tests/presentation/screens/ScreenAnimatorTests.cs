/*
 * Checks that an Animator state machine can tween a screen in and out, and that the end of a clip
 * completes the show or the exit. Controller builds the four-state machine, AnimatedScreen puts it
 * on a screen that the kit records, and State tells which state is playing. The theory steps
 * frames by hand through a show, an exit and a second show in a flow, reading the order of events
 * from the kit's trace. The last test sets SHOW itself, with no flow involved.
 */
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Presentation.Screens;

/// <summary>
/// A screen tweened by its animator: "SHOW" drives Hidden → TweenIn → Shown → TweenOut → Hidden, and the ends of
/// the tweens reach the screen either through the clips' events or through state behaviours.
/// </summary>
public sealed class ScreenAnimatorTests : IDisposable
{
    /// <summary>
    /// In seconds. With frames of 0.125 s the tween-in ends on the third frame (0.375 s) and the
    /// tween-out on the second (0.25 s).
    /// </summary>
    private const float InLength = 0.3f, OutLength = 0.2f;

    /// <summary>
    /// The four clips animate this one property, so the state that is playing decides the alpha of
    /// the screen.
    /// </summary>
    private static readonly AnimationProperty Alpha =
        AnimationProperty.Create<CanvasGroup>("CanvasGroup.alpha", static o => o.GetComponent<CanvasGroup>(), static (g, v) => g.Alpha = v);

    private readonly ScreenTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static AnimatorController Controller(bool endsByEvents)
    {
        var tweenIn = new AnimationClip("TweenIn").SetCurve("", Alpha, AnimationCurve.Linear(0f, 0f, InLength, 1f));
        var tweenOut = new AnimationClip("TweenOut").SetCurve("", Alpha, AnimationCurve.Linear(0f, 1f, OutLength, 0f));
        if (endsByEvents)
        {
            // The event sits on the clip's last moment, so the tween is not reported as ended
            // before alpha has reached its final value.
            tweenIn.AddEvent(InLength, "ANIM_EVENT_EndTweenIn");
            tweenOut.AddEvent(OutLength, "ANIM_EVENT_EndTweenOut");
        }
        var c = new AnimatorController("Screen");
        c.AddParameter("SHOW", AnimatorControllerParameterType.Bool);
        var hidden = c.AddState("Hidden", new AnimationClip("Hidden").SetCurve("", Alpha, AnimationCurve.Constant(0f, 0f, 0f)));
        var inState = c.AddState("TweenIn", tweenIn);
        var shown = c.AddState("Shown", new AnimationClip("Shown").SetCurve("", Alpha, AnimationCurve.Constant(0f, 0f, 1f)));
        var outState = c.AddState("TweenOut", tweenOut);
        // Only one kind of end signal is wired per controller. With both, a tween would be ended
        // twice, and ending a tween on an idle screen logs an error.
        if (!endsByEvents)
        {
            inState.AddBehaviour(new ScreenAnimatorStateBehaviour(ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_IN));
            outState.AddBehaviour(new ScreenAnimatorStateBehaviour(ScreenAnimatorStateBehaviour.EAnimationType.TWEEN_OUT));
        }
        hidden.AddTransition(inState).When("SHOW");
        // An exit time of 1 is the full length of the clip, so this transition needs no parameter:
        // the state leaves by itself once it has played through.
        inState.AddTransition(shown, exitTime: 1f);
        shown.AddTransition(outState).When("SHOW", false);
        outState.AddTransition(hidden, exitTime: 1f);
        return c;
    }

    private TestScreen AnimatedScreen(string name, AnimatorController controller, bool withScreenAnimator = true)
    {
        var obj = new SceneObject(name);
        // Inactive while it is put together, so that the components are all there when the object
        // first becomes active.
        obj.SetActive(false);
        obj.AddComponent<CanvasGroup>();
        var screen = obj.AddComponent<TestScreen>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        // The theory sets Time.TimeScale to 0, and an animator on scaled time would stand still.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        if (withScreenAnimator)
        {
            var tweener = obj.AddComponent<ScreenAnimator>();
            tweener._isAutoTweenIn = true;
            tweener._isAutoTweenOut = true;
            tweener._isAutoTweenOutBlocking = true;
        }
        _kit.Record(screen);
        return screen;
    }

    private static string State(ScreenBase screen)
    {
        // The state info can only be asked about a name, so the four names are tried in turn. An
        // unknown state gives an empty string, which fails the comparison in the test.
        var info = screen.SceneObject.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo();
        foreach (var name in new[] { "Hidden", "TweenIn", "Shown", "TweenOut" })
            if (info.IsName(name)) return name;
        return "";
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAnimationEndsEachTweenOfTheScreen(bool endsByEvents)
    {
        var a = AnimatedScreen("A", Controller(endsByEvents));
        var flow = _kit.Flow();
        Time.TimeScale = 0f;

        flow.ShowScreen(a, false, true, _kit.Note("done"));
        _kit.Frames(2);
        Assert.Equal("TweenIn", State(a));
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, a._pCurrentTweenType);
        // Two frames make 0.25 s of 0.3 s, so alpha is about 0.83.
        Assert.InRange(a._pAlpha, 0.5f, 0.99f);
        Assert.DoesNotContain("done", _kit.Trace);

        _kit.Frames();
        // With a tween, the flow reports and runs its callback before the screen raises its own
        // shown event.
        Assert.Equal(new[] { "A:show", "flow:A", "done", "A:shown" }, _kit.Trace);
        Assert.Equal("Shown", State(a));
        _kit.Frames(3);
        Assert.Equal(1f, a._pAlpha);

        _kit.Trace.Clear();
        flow.ShowNoScreen(false, true, _kit.Note("gone"));
        _kit.Frames();
        // One frame is 0.125 s of the 0.2 s tween-out, so the screen is still on its way out.
        Assert.Equal("TweenOut", State(a));
        Assert.True(flow._pIsTransitioningOut);
        _kit.Frames();
        Assert.Equal(new[] { "A:exit", "A:exited", "flow:none", "gone" }, _kit.Trace);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(0, _kit.CountLogs(LogType.Error));

        // Shown again, it starts from hidden.
        flow.ShowScreen(a, false, true, null);
        _kit.Frames();
        Assert.Equal("TweenIn", State(a));
        // One frame gives 0.125 / 0.3, about 0.42. An animator that resumed in Shown would give 1.
        Assert.InRange(a._pAlpha, 0.01f, 0.5f);
    }

    [Fact]
    public void AStateBehaviourWithoutAScreenAnimatorIsAnError()
    {
        var a = AnimatedScreen("A", Controller(endsByEvents: false), withScreenAnimator: false);
        a.SceneObject.SetActive(true);
        a.SceneObject.GetComponent<Animator>()!.SetBool("SHOW", true);

        // Three frames cover the whole 0.3 s tween-in, and the missing component is reported once
        // for it.
        _kit.Frames(3);

        Assert.Equal(1, _kit.CountLogs(LogType.Error, "[ScreenAnimatorStateBehaviour] Expected ScreenAnimator component"));
    }
}
