/*
 * Drives transform tweens through a HeadlessHost that advances a fixed time per step, then
 * compares the transform with values computed by hand. Most tests set a start value, start a tween
 * with linear easing, step to a known fraction of its duration and read the transform back. The
 * vector tests share one body through Read, Write and Start, which pick the property by a string.
 * The punch tests sample each frame instead, because what matters there is the swing between two
 * equal ends.
 */
using System.Numerics;
using Pravok.Engine.Tweening;

namespace Pravok.Engine.Tests.Tweening;

/// <summary>Moves, scales, turns, jumps and punches, sampled at their start, middle and end on 1/8 s frames.</summary>
public class TransformTweenTests
{
    /// <summary>
    /// A power of two, so adding frames up gives exact floats: 4 frames are exactly 0.5 s and 8 are
    /// exactly 1 s.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>A child under a moved, scaled parent, so world and local values differ.</summary>
    private static Transform MakeChild()
    {
        // The parent doubles and shifts by 10, so world (1, 2, 3) corresponds to local (-4.5, 1,
        // 1.5). A tween that mixed up the two spaces would miss the expected values.
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        return child;
    }

    public static TheoryData<string> VectorKinds => new() { "move", "localMove", "scale" };

    /// <summary>
    /// Read, Write and Start must agree on the kind names; in all three, anything other than the
    /// two move names falls through to scale.
    /// </summary>
    private static Vector3 Read(Transform t, string kind) => kind switch
    {
        "move" => t.Position,
        "localMove" => t.LocalPosition,
        _ => t.LocalScale,
    };

    private static void Write(Transform t, string kind, Vector3 v)
    {
        if (kind == "move") t.Position = v;
        else if (kind == "localMove") t.LocalPosition = v;
        else t.LocalScale = v;
    }

    private static Tween Start(Transform t, string kind, Vector3 end, float duration) => kind switch
    {
        "move" => t.TweenMove(end, duration),
        "localMove" => t.TweenLocalMove(end, duration),
        _ => t.TweenScale(end, duration),
    };

    [Theory]
    [MemberData(nameof(VectorKinds))]
    public void VectorTweensGoFromStartThroughHalfwayToTheExactEnd(string kind)
    {
        using var host = new HeadlessHost(Frame);
        var t = MakeChild();
        Write(t, kind, new Vector3(1, 2, 3));
        var tween = Start(t, kind, new Vector3(5, 6, 7), 1f).SetEase(Ease.Linear);

        AssertNear(new Vector3(1, 2, 3), Read(t, kind));
        // Four frames are half of the 1 s duration, so linear easing gives the midpoint of (1, 2,
        // 3) and (5, 6, 7), which is (3, 4, 5).
        host.Step(4);
        AssertNear(new Vector3(3, 4, 5), Read(t, kind));
        Assert.True(tween.IsActive);
        host.Step(4);
        // Compared without a tolerance: the last frame has to land on the requested end value
        // itself, not on an interpolation close to it.
        Assert.Equal(new Vector3(5, 6, 7), Read(t, kind));
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        // A finished tween must let go of the property; if it still wrote each frame, this value
        // would be overwritten during the next two steps.
        Write(t, kind, new Vector3(9, 9, 9));
        host.Step(2);
        Assert.Equal(new Vector3(9, 9, 9), Read(t, kind));
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        using var host = new HeadlessHost(Frame);
        var t = new SceneObject("a").Transform;
        var tween = t.TweenLocalMove(new Vector3(4, 0, 0), 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        host.Step(4);
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75, and 0.75 of the way to 4 is 3. Linear
        // easing would give 2 here.
        Assert.Equal(3f, t.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(0f, 90f, 45f)]
    [InlineData(350f, 10f, 0f)]   // the short way round, not back through 180
    [InlineData(300f, 0f, 330f)]
    public void LocalRotateTurnsTheShortWayToTheEulerAngles(float startYaw, float endYaw, float midYaw)
    {
        using var host = new HeadlessHost(Frame);
        var t = MakeChild();
        t.LocalRotation = VectorMath.Euler(0, startYaw, 0);
        t.TweenLocalRotate(new Vector3(0, endYaw, 0), 1f).SetEase(Ease.Linear);
        host.Step(4);
        // Compares the angle between rotations rather than Euler angles, since one rotation can be
        // written with different angles. From 300 to 0 the short way is 60 degrees forwards, so
        // the middle is 330.
        Assert.True(VectorMath.Angle(t.LocalRotation, VectorMath.Euler(0, midYaw, 0)) < 0.01f);
        host.Step(4);
        Assert.True(VectorMath.Angle(t.LocalRotation, VectorMath.Euler(0, endYaw, 0)) < 0.001f);
    }

    /// <summary>
    /// Each hop is a parabola that peaks at power 2. One hop at a quarter of the time is at 2 * 4 *
    /// 0.25 * 0.75 = 1.5; with two hops the same moment is the top of the first, and 0.5 is the
    /// landing between them.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, 1.5f)]
    [InlineData(1, 0.5f, 2f)]
    [InlineData(2, 0.25f, 2f)]
    [InlineData(2, 0.5f, 0f)]
    [InlineData(2, 0.75f, 2f)]
    [InlineData(0, 0.5f, 2f)]     // no jumps asked for still makes one
    public void JumpRisesToItsPowerAtTheMiddleOfEachHop(int jumps, float at, float height)
    {
        using var host = new HeadlessHost(Frame);
        var t = new SceneObject("coin").Transform;
        t.LocalPosition = new Vector3(0, 1, 0);
        t.TweenLocalJump(new Vector3(4, 1, 0), 2f, jumps, 1f).SetEase(Ease.Linear);
        // The sampled times are whole multiples of the frame, so the cast drops nothing: 0.75 /
        // 0.125 is 6 steps.
        host.Step((int)(at / Frame));
        // Height is added to the straight path from (0, 1, 0) to (4, 1, 0), hence the 1 in Y.
        AssertNear(new Vector3(4 * at, 1 + height, 0), t.LocalPosition);
        host.StepSeconds(1f);
        Assert.Equal(new Vector3(4, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void WorldJumpLandsOnTheWorldPointUnderAParent()
    {
        using var host = new HeadlessHost(Frame);
        var t = MakeChild();
        t.Position = new Vector3(10, 0, 0);
        t.TweenJump(new Vector3(12, 0, 2), 3f, 1, 1f).SetEase(Ease.Linear);
        host.Step(4);
        // Halfway between (10, 0, 0) and (12, 0, 2) is (11, 0, 1), and the jump power adds 3 in
        // world units. Under a parent scaled by 2, a height applied in local units would show up
        // as 6.
        AssertNear(new Vector3(11, 3, 1), t.Position);
        host.Step(4);
        AssertNear(new Vector3(12, 0, 2), t.Position);
    }

    [Theory]
    [InlineData("position", 1f)]
    [InlineData("position", 0f)]
    [InlineData("scale", 1f)]
    [InlineData("scale", 0.5f)]
    public void PunchSwingsAroundTheStartAndReturnsToItExactly(string kind, float elasticity)
    {
        using var host = new HeadlessHost(1f / 64f);
        var t = new SceneObject("chunk").Transform;
        var start = new Vector3(1, 1, 1);
        var punch = new Vector3(0.15f, 0.3f, 0.15f);
        if (kind == "position") t.LocalPosition = start; else t.LocalScale = start;
        var tween = kind == "position" ? t.TweenPunchPosition(punch, 0.5f, 10, elasticity) : t.TweenPunchScale(punch, 0.5f, 10, elasticity);

        // Holds the furthest offsets from the start in Y, the axis with the largest punch at 0.3.
        float highest = float.MinValue, lowest = float.MaxValue;
        while (tween.IsActive)
        {
            host.Step();
            float y = (kind == "position" ? t.LocalPosition : t.LocalScale).Y - start.Y;
            highest = MathF.Max(highest, y);
            lowest = MathF.Min(lowest, y);
        }
        // Exact equality matters for punches: a small error left after each one would add up when
        // they are repeated on the same object.
        Assert.Equal(start, kind == "position" ? t.LocalPosition : t.LocalScale);
        Assert.InRange(highest, 0.2f, 0.3f);
        // Elasticity scales the swing to the opposite side. At 0 the value may only return to the
        // start, give or take rounding; at 0.5 the lowest point must lie between -0.15 and -0.025.
        if (elasticity == 0f) Assert.True(lowest >= -1e-6f, $"swung back past the start by {lowest}");
        else Assert.InRange(lowest, -0.3f * elasticity, -0.05f * elasticity);
    }

    [Fact]
    public void RotationPunchReturnsToTheStartRotation()
    {
        using var host = new HeadlessHost(1f / 60f);
        var t = new SceneObject("hammer").Transform;
        var start = VectorMath.Euler(10, 20, 30);
        t.LocalRotation = start;
        t.TweenPunchRotation(new Vector3(0, 0, 30), 0.5f);
        float widest = 0f;
        // Thirty frames of 1/60 s cover the 0.5 s punch, so the final check reads the rotation at
        // its end.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            widest = MathF.Max(widest, VectorMath.Angle(start, t.LocalRotation));
        }
        Assert.InRange(widest, 10f, 30f);
        Assert.True(VectorMath.Angle(start, t.LocalRotation) < 1e-3f);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
