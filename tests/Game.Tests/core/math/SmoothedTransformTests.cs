/*
 * Checks the smoothing rules twice: first as plain functions on floats, then through the component
 * that applies one rule per axis to a scene object. The two data tables feed SmoothLinear and
 * SmoothAngular directly. The component tests open a TestScope, let Build make a follower and a
 * target, advance whole frames with Step and read the follower's transform. The scope has to be
 * open before Build runs, because the frames it steps are what move the follower.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.TestSupport;
using static SmoothedTransform;

namespace Pravok.Game.Tests.Math;

public class SmoothedTransformTests
{
    /// <summary>
    /// Columns are type, param, current, target, dt and expected. EXP covers the fraction param of
    /// the gap and ignores dt: 2 + 0.25 * 8 = 4 for a dt of 1 and of 0.001. LAMBDA does use dt:
    /// param 1 with dt 1 covers half the gap (6), and param 0 lands on the target. The undefined
    /// type 9 leaves the value alone, as IGNORE does.
    /// </summary>
    public static TheoryData<ESmoothingType, float, float, float, float, float> LinearCases => new()
    {
        { ESmoothingType.IGNORE, 0f, 2f, 10f, 1f, 2f },
        { ESmoothingType.NO_SMOOTH, 0f, 2f, 10f, 1f, 10f },
        { ESmoothingType.EXP, 0.25f, 2f, 10f, 1f, 4f },
        { ESmoothingType.EXP, 0.25f, 2f, 10f, 0.001f, 4f },
        { ESmoothingType.LAMBDA, 1f, 2f, 10f, 1f, 6f },
        { ESmoothingType.LAMBDA, 0f, 2f, 10f, 0.1f, 10f },
        { (ESmoothingType)9, 1f, 2f, 10f, 1f, 2f },
    };

    [Theory]
    [MemberData(nameof(LinearCases))]
    public void LinearRules(ESmoothingType type, float param, float current, float target, float dt, float expected) =>
        Assert.Equal(expected, SmoothLinear(current, target, type, param, dt), 4);

    /// <summary>
    /// The current angle is first brought within half a turn of the target, and the result is
    /// counted from there, so it can lie outside 0 to 360. For 10 -&gt; 350 the start becomes 370
    /// and half the gap gives 360; for 190 -&gt; 0 it becomes -170 and gives -85. Even IGNORE
    /// returns the shifted angle, 370 becoming 10.
    /// </summary>
    public static TheoryData<float, float, ESmoothingType, float> AngularCases => new()
    {
        // The gap of -20 degrees is halved: 350 -> 0 on the way to 10.
        { 350f, 10f, ESmoothingType.EXP, 0f },
        { 10f, 350f, ESmoothingType.EXP, 360f },
        { 90f, 0f, ESmoothingType.EXP, 45f },
        { 180f, 0f, ESmoothingType.EXP, 90f },
        { 190f, 0f, ESmoothingType.EXP, -85f },
        { 725f, 0f, ESmoothingType.EXP, 2.5f },
        { 370f, 0f, ESmoothingType.IGNORE, 10f },
        { 350f, 10f, ESmoothingType.NO_SMOOTH, 10f },
    };

    [Theory]
    [MemberData(nameof(AngularCases))]
    public void AnglesTakeTheShorterWayRound(float current, float target, ESmoothingType type, float expected) =>
        Assert.Equal(expected, SmoothAngular(current, target, type, 0.5f, 0.02f), 3);

    [Theory]
    [InlineData(1e30f)]
    [InlineData(-3e38f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void AnyGapEnds(float current)
    {
        // Stepping whole turns off such gaps never ends; the rule still answers.
        float snapped = SmoothAngular(current, 10f, ESmoothingType.NO_SMOOTH, 0.5f, 0.02f);
        // Exact equality: the snap must return the target itself, with nothing of a huge or NaN
        // start left in it.
        Assert.Equal(10f, snapped);
        float eased = SmoothAngular(current, 10f, ESmoothingType.EXP, 0.5f, 0.02f);
        // A finite start ends within 180 degrees of the target 10, which gives the bounds -170 and
        // 190.
        if (float.IsFinite(current)) Assert.InRange(eased, -170f, 190f);
        float kept = SmoothAngular(current, 10f, ESmoothingType.IGNORE, 0.5f, 0.02f);
        // A start that is not finite cannot be wrapped and comes back unchanged. Assert.Equal
        // treats NaN as equal to NaN, so that row passes too.
        if (!float.IsFinite(current)) Assert.Equal(current, kept);
    }

    private static (SmoothedTransform Follower, Transform Target) Build(EUpdateType updateType)
    {
        var target = new SceneObject("target").Transform;
        var follower = new SceneObject("follower").AddComponent<SmoothedTransform>();
        follower._updateType = updateType;
        // Each position axis gets a different rule, so one step shows all three: X halves its gap,
        // Y snaps and Z stays where it is.
        follower._smoothingSpecPosX = new SmoothingSpec(ESmoothingType.EXP, 0.5f);
        follower._smoothingSpecPosY = new SmoothingSpec(ESmoothingType.NO_SMOOTH, 0f);
        follower._smoothingSpecPosZ = new SmoothingSpec(ESmoothingType.IGNORE, 0f);
        follower._smoothingSpecRotY = new SmoothingSpec(ESmoothingType.EXP, 0.5f);
        // The target is moved only after it is handed over, so the follower must read its
        // placement at each step and not when it is set.
        follower.SetTarget(target);
        target.Position = new Vector3(8f, 4f, 2f);
        target.EulerAngles = new Vector3(0f, 10f, 0f);
        // Yaw 350 against a target of 10 makes the short way cross zero.
        follower.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        return (follower, target);
    }

    [Theory]
    [InlineData(EUpdateType.UPDATE, 1)]
    [InlineData(EUpdateType.LATE_UPDATE, 1)]
    // Frames of 0.05 s hold two physics steps of 0.02 s.
    [InlineData(EUpdateType.FIXED_UPDATE, 2)]
    [InlineData(EUpdateType.MANUAL, 0)]
    public void TheFollowerStepsInTheSlotItsUpdateTypeChooses(EUpdateType updateType, int stepsInAFrame)
    {
        using var scope = new TestScope(frameDelta: 0.05f);
        var (follower, _) = Build(updateType);
        scope.Step();
        var t = follower.Transform;
        // Each step halves the gap of 8, so X is 0 after no step, 4 after one and 6 after two.
        Assert.Equal(8f - 8f * MathF.Pow(0.5f, stepsInAFrame), t.Position.X, 4);
        Assert.Equal(stepsInAFrame > 0 ? 4f : 0f, t.Position.Y);
        Assert.Equal(0f, t.Position.Z);
        // The yaw gap of 20 halves likewise: -10 with no step, 0 after one, 5 after two.
        // WrapDegrees puts the -10 into the form that EulerAngles reports.
        float expectedYaw = VectorMath.WrapDegrees(10f - 20f * MathF.Pow(0.5f, stepsInAFrame));
        Assert.Equal(expectedYaw, t.EulerAngles.Y, 2);
        Assert.Equal(0f, t.EulerAngles.X, 3);
    }

    [Fact]
    public void WithoutATargetOrWhileDisabledNothingMoves()
    {
        using var scope = new TestScope(frameDelta: 0.05f);
        var (follower, target) = Build(EUpdateType.UPDATE);
        follower.SetTarget(null);
        scope.Step();
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        Assert.Empty(scope.Errors);

        follower.SetTarget(target);
        // The follower still holds a reference to the destroyed target, so a plain null reference
        // is not the only case a step has to survive.
        EngineObject.DestroyImmediate(target.SceneObject);
        scope.Step();
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        Assert.Empty(scope.Errors);

        // This follower has a live target and would move in the step; only Enabled holds it back.
        var (other, _) = Build(EUpdateType.UPDATE);
        other.Enabled = false;
        scope.Step();
        Assert.Equal(Vector3.Zero, other.Transform.Position);
    }
}
