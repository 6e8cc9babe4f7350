/*
 * Checks how an animator runs a controller: which transitions it takes, when clip events and state
 * callbacks fire, what a reset restores, and how time scales and curves act. A typical test builds
 * a controller, hands it to Make, which puts the animator on an object beside an EventReceiver,
 * steps a headless host and then reads the current state or the log. Most hosts use 0.1 s frames,
 * so step counts convert directly to clip time. EventReceiver.Log is static and shared by the
 * receivers and StateLogger, so its entries also show the order of calls across objects.
 */
using System.Numerics;
using Pravok.Engine.Animation;
using Pravok.Engine.Tests.Diagnostics;
using static Pravok.Engine.Tests.Animation.AnimatorKit;

namespace Pravok.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this empties the static log before every
    /// one; without it, entries from an earlier test would break the exact log comparisons.
    /// </summary>
    public AnimatorTests() => EventReceiver.Log.Clear();

    /// <summary>
    /// Greater and Less are strict: a value equal to the threshold (0.5 against 0.5, 0.1 against
    /// 0.1) does not move. Values travel as floats so that one signature serves the three types;
    /// for Bool, non-zero means true.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.1f, 0.05f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.1f, 0.1f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 3f, 4f, true)]
    public void ConditionsDecideTransitions(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var host = new HeadlessHost(0.1f);
        var c = new AnimatorController("C");
        c.AddParameter("P", type);
        var a = c.AddState("A");
        var b = c.AddState("B");
        a.AddTransition(b).AddCondition(mode, threshold, "P");
        var animator = Make(c);
        switch (type)
        {
            case AnimatorControllerParameterType.Bool: animator.SetBool("P", value != 0f); break;
            // The float goes in through the hashed name while the other types use the plain name,
            // so both ways of addressing a parameter are exercised.
            case AnimatorControllerParameterType.Float: animator.SetFloat(Animator.StringToHash("P"), value); break;
            default: animator.SetInteger("P", (int)value); break;
        }
        host.Step();
        Assert.Equal(moves ? "B" : "A", State(animator));
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionThatUsesIt()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new AnimatorController("C");
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Unused", AnimatorControllerParameterType.Trigger);
        var a = c.AddState("A");
        var b = c.AddState("B");
        a.AddTransition(b).When("Go");
        // The way back listens to the same trigger, so a trigger that outlived its first use would
        // send the animator back to A.
        b.AddTransition(a).When("Go");
        var animator = Make(c);
        animator.SetTrigger("Go");
        animator.SetTrigger("Unused");
        host.Step();
        Assert.Equal("B", State(animator));
        Assert.False(animator.GetBool("Go"));
        Assert.True(animator.GetBool("Unused"));
        // The odd count matters: a trigger left set would flip the state once a step, B to A to B
        // to A, and end on A. An even count would end on B and hide the failure.
        host.Step(3);
        Assert.Equal("B", State(animator));

        animator.SetTrigger("Go");
        // A trigger reset before the next step leaves nothing for the update to act on, so B stays
        // current.
        animator.ResetTrigger("Go");
        host.Step();
        Assert.Equal("B", State(animator));
    }

    [Fact]
    public void ExitTimesWaitForTheClip()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new AnimatorController("C");
        var a = c.AddState("A", Clip("a", 0.35f));
        var b = c.AddState("B", Clip("b", 1f));
        // Exit time is in normalized clip time, so 1 means one full pass of the 0.35 s clip.
        a.AddTransition(b, exitTime: 1f);
        var animator = Make(c);
        host.Step(3);
        Assert.Equal("A", State(animator));
        Assert.Equal(0.3f / 0.35f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        // The fourth step takes A from 0.3 s to 0.4 s, past its end at 0.35 s. B then starts at
        // exactly 0: the 0.05 s left over is not carried into it.
        host.Step();
        Assert.Equal("B", State(animator));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().Time);
    }

    [Fact]
    public void UnknownParametersWarnAndReadAsDefaults()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var c = new AnimatorController("C");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddState("A");
        var animator = Make(c);
        animator.SetBool("Missing", true);
        animator.SetBool("Speed", true);
        Assert.Equal(0, animator.GetInteger("Missing"));
        // The three warnings come from writing a missing parameter, writing a bool to the float
        // Speed, and reading a missing parameter. They are counted before the valid GetFloat
        // below, which shows that the mistyped write left Speed at 0.
        Assert.Equal(3, log.OfType(LogType.Warning).Count());
        Assert.Contains("Missing", log.Messages[0].Text);
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void EventsCallMethodsByNameOnThePassOverTheirTime()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new AnimatorController("C");
        // The events sit at the very start, between two frames and at the very end of the clip, to
        // cover both edges of the time range.
        var clip = Clip("clip", 0.5f, (0f, "Hit"), (0.25f, "Hit"), (0.5f, "Hit"));
        clip.AddEvent(0.25f, "Tagged", "quarter");
        c.AddState("A", clip);
        var animator = Make(c);
        host.Step();
        Assert.Equal(new[] { "Anim:Hit" }, EventReceiver.Log);
        // The clip moves from 0.1 s to 0.3 s and passes 0.25 s, where two events share a time;
        // they fire in the order they were added.
        host.Step(2);
        Assert.Equal(new[] { "Anim:Hit", "Anim:Hit", "Anim:quarter" }, EventReceiver.Log);
        // The state does not loop, so running far past 0.5 s raises the end event once: three
        // earlier entries plus this one make four.
        host.Step(10);
        Assert.Equal(4, EventReceiver.Log.Count);
        Assert.Equal("Anim:Hit", EventReceiver.Log[^1]);
    }

    [Fact]
    public void ALoopingStateRaisesItsEventsOnEveryPass()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new AnimatorController("C");
        c.AddState("A", Clip("loop", 0.3f, (0f, "Hit"), (0.15f, "Tagged"))).Loop = true;
        Make(c);
        host.Step(9);
        // Passes start at 0, 0.3, 0.6 and 0.9 s.
        Assert.Equal(4, EventReceiver.Log.Count(e => e == "Anim:Hit"));
        // Tagged sits mid-pass, at 0.15, 0.45 and 0.75 s, so it fires three times in 0.9 s. It was
        // added without a text, so its entry stops at the colon.
        Assert.Equal(3, EventReceiver.Log.Count(e => e == "Anim:"));
    }

    [Fact]
    public void BehavioursHearStateExitBeforeTheNextEnter()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new AnimatorController("C");
        var logger = new StateLogger();
        var a = c.AddState("A", Clip("a", 0.1f));
        var b = c.AddState("B");
        var s3 = c.AddState("C");
        // One logger serves all three states, which puts their callbacks in a single sequence.
        a.AddBehaviour(logger);
        b.AddBehaviour(logger);
        s3.AddBehaviour(logger);
        a.AddTransition(b, exitTime: 1f);
        b.AddTransition(s3).When("Next");
        c.AddParameter("Next", AnimatorControllerParameterType.Bool);
        var animator = Make(c);
        // A lasts exactly one frame, so this single step covers entering A, finishing it and
        // entering B.
        host.Step();
        Assert.Equal(new[] { "enter A", "exit A", "enter B" }, EventReceiver.Log);
        animator.SetBool("Next", true);
        host.Step();
        Assert.Equal(new[] { "enter A", "exit A", "enter B", "exit B", "enter C" }, EventReceiver.Log);
    }

    [Fact]
    public void ReactivationRestartsFromTheDefaultStateWithDefaultParameters()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new AnimatorController("C");
        c.AddParameter("Flag", AnimatorControllerParameterType.Bool).DefaultBool = false;
        c.AddParameter("Count", AnimatorControllerParameterType.Int).DefaultInt = 5;
        var a = c.AddState("A");
        var b = c.AddState("B");
        a.AddTransition(b).When("Flag");
        var animator = Make(c);
        Assert.Equal(5, animator.GetInteger("Count"));
        animator.SetBool("Flag", true);
        animator.SetInteger("Count", 1);
        host.Step();
        Assert.Equal("B", State(animator));

        // Switching the object off and on resets the parameters at once, before any step. Flag
        // must be false again here, or the next step would take the transition to B a second time.
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.False(animator.GetBool("Flag"));
        Assert.Equal(5, animator.GetInteger("Count"));
        host.Step();
        Assert.Equal("A", State(animator));
    }

    [Fact]
    public void UnscaledAnimatorsRunWhileTimeStandsStill()
    {
        using var host = new HeadlessHost(0.1f);
        Time.TimeScale = 0f;
        var c = new AnimatorController("C");
        c.AddState("A", Clip("a", 1f));
        var scaled = Make(c, "Scaled");
        var unscaled = Make(c, "Unscaled");
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // With the time scale at 0 the scaled animator gains nothing, while the unscaled one gains
        // 3 x 0.1 = 0.3 s.
        host.Step(3);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo().Time);
        Assert.Equal(0.3f, unscaled.GetCurrentAnimatorStateInfo().Time, 4);

        Time.TimeScale = 0.5f;
        // Time scale and animator speed multiply: 0.1 x 0.5 x 2 = 0.1 s for the step.
        scaled.Speed = 2f;
        host.Step();
        Assert.Equal(0.1f, scaled.GetCurrentAnimatorStateInfo().Time, 4);
    }

    [Fact]
    public void CurvesDriveTransformsAndPluggedProperties()
    {
        using var host = new HeadlessHost(0.1f);
        // A curve's path names the target relative to the animator's object: empty for the object
        // itself, child names joined by slashes below it. The last curve points at a child that
        // does not exist and must have no effect, not even on the root.
        var clip = new AnimationClip("move")
            .SetCurve("", AnimationProperty.LocalPositionX, AnimationCurve.LinearThrough((0f, 0f), (1f, 10f)))
            .SetCurve("Arm/Hand", AnimationProperty.LocalScaleY, AnimationCurve.LinearThrough((0f, 1f), (1f, 3f)))
            .SetCurve("", AnimationProperty.Create<Tint>("Tint.alpha", o => o.GetComponent<Tint>(), (t, v) => t.Alpha = v),
                AnimationCurve.LinearThrough((0f, 1f), (1f, 0f)))
            .SetCurve("NoSuchChild", AnimationProperty.LocalPositionY, AnimationCurve.Constant(0f, 1f, 5f));
        var c = new AnimatorController("C");
        c.AddState("A", clip);
        var animator = Make(c);
        // Tint and the children are added after the controller is assigned, so the curves have to
        // find targets that appear between assignment and the first step.
        var tint = animator.SceneObject.AddComponent<Tint>();
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(animator.Transform, false);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(arm.Transform, false);
        animator.Transform.LocalPosition = new Vector3(0f, 2f, 0f);

        host.Step(4);
        // At 0.4 s X is 0.4 x 10 = 4. Y keeps the 2 set by hand, since the only Y position curve
        // has no target.
        Assert.Equal(new Vector3(4f, 2f, 0f), animator.Transform.LocalPosition);
        Assert.Equal(1.8f, hand.Transform.LocalScale.Y, 4);
        Assert.Equal(0.6f, tint.Alpha, 4);
        // At 2.4 s the clip is long over; without looping, the curves hold their last values.
        host.Step(20);
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, tint.Alpha, 4);
    }

    private sealed class Tint : Component
    {
        public float Alpha = 1f;
    }

    [Fact]
    public void AnimatorsAdvanceOldestFirstWhateverTheirEnablingOrder()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new AnimatorController("C");
        c.AddState("A", Clip("a", 0.15f, (0.1f, "Hit"))).Loop = true;
        var first = Make(c, "First");
        Make(c, "Second");
        // Toggling makes the older animator the most recently enabled one, so updating in enabling
        // order would put Second first in the log.
        first.Enabled = false;
        first.Enabled = true;
        // Two steps reach 0.2 s, which includes the event at 0.1 s but not its repeat at 0.25 s,
        // so each animator logs once.
        host.Step(2);
        Assert.Equal(new[] { "First:Hit", "Second:Hit" }, EventReceiver.Log);
    }

    [Fact]
    public void AnEventThatDeactivatesItsObjectEndsTheUpdate()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var c = new AnimatorController("C");
        c.AddState("A", Clip("a", 0.2f, (0.1f, "Stop"), (0.2f, "Hit")));
        var animator = Make(c);
        // Three steps would cover the whole clip, yet the Hit at 0.2 s must not arrive, because
        // Stop has already switched the object off. The captured engine log must also stay empty.
        host.Step(3);
        Assert.Equal(new[] { "Anim:Stop" }, EventReceiver.Log);
        Assert.False(animator.IsActiveAndEnabled);
        Assert.Empty(log.Messages);
    }
}
