/*
 * Tests finding the rigid bodies linked by joints, moving such a group as one, and the guard that
 * makes its joints unbreakable for a few physics steps. Each test opens a TestScope, builds bodies
 * with Body or Chain and, where time matters, advances the scope by hand. Body gives its joints
 * known finite break limits, so AssertLimits can tell a guarded joint, whose limits are infinite,
 * from a restored one.
 */
using System.Numerics;
using FsCheck.Xunit;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Game.Tests.Math;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.GeneralExtensions;

public class JointExtensionsTests
{
    private const float BreakForce = 50f, BreakTorque = 70f;

    /// <summary>
    /// Creates a body and, when jointedTo is given, a joint on the new body that points back to it.
    /// The joint thus sits on the later body of a pair, and the first body of a chain has none.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 position, Rigidbody? jointedTo = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        // Kinematic bodies aren't moved by gravity or joint forces, so positions change just
        // through the calls under test.
        body.IsKinematic = true;
        if (jointedTo is not null)
        {
            var joint = obj.AddComponent<FixedJoint>();
            joint.ConnectedBody = jointedTo;
            joint.BreakForce = BreakForce;
            joint.BreakTorque = BreakTorque;
        }
        return body;
    }

    /// <summary>A chain a ← b ← c (each jointed to the one before) and a body d on its own.</summary>
    private static (Rigidbody A, Rigidbody B, Rigidbody C, Rigidbody D) Chain()
    {
        var a = Body("a", Vector3.Zero);
        var b = Body("b", new Vector3(1f, 0f, 0f), a);
        var c = Body("c", new Vector3(2f, 0.5f, 0f), b);
        var d = Body("d", new Vector3(0f, 0f, 5f));
        return (a, b, c, d);
    }

    /// <summary>
    /// The body must carry a joint, which rules out a and d of the chain.
    /// </summary>
    private static Joint JointOf(Rigidbody body) => body.GetComponent<Joint>()!;

    private static void AssertLimits(float force, float torque, params Rigidbody[] bodies)
    {
        foreach (var body in bodies)
        {
            Assert.Equal(force, JointOf(body).BreakForce);
            Assert.Equal(torque, JointOf(body).BreakTorque);
        }
    }

    [Fact]
    public void ConnectedBodiesAreFoundThroughJointsFromEitherEnd()
    {
        using var scope = new TestScope();
        var (a, b, c, d) = Chain();
        // The joints sit on b and c, so from a they're found by who points at a, and from c by
        // what its own joint points at. The order of the results is part of the check.
        Assert.Equal(new[] { b, c }, a.GetConnectedBodies(-1));
        Assert.Equal(new[] { b, a }, c.GetConnectedBodies(-1));
        Assert.Equal(new[] { c, a }, b.GetConnectedBodies(-1));
        Assert.Empty(d.GetConnectedBodies(-1));
    }

    [Fact]
    public void ALayerMaskCutsTheChainAtTheJointsItLeavesOut()
    {
        using var scope = new TestScope();
        var a = Body("a", Vector3.Zero);
        var b = Body("b", VectorMath.Right, a);
        Body("c", 2f * VectorMath.Right, b, layer: 3);
        // The mask has every bit set but bit 3, so c on layer 3 is left out while b on layer 0
        // stays.
        Assert.Equal(new[] { b }, a.GetConnectedBodies(~(1 << 3)));
    }

    [Fact]
    public void BodiesOnJointsWithoutABodyOrWorldAnchorsAreNotConnected()
    {
        using var scope = new TestScope();
        var a = Body("a", Vector3.Zero);
        // Anchored to the world (no connected body), and a joint on an object without a body.
        var anchored = Body("anchored", VectorMath.Up);
        anchored.SceneObject.AddComponent<FixedJoint>();
        new SceneObject("loose").AddComponent<FixedJoint>().ConnectedBody = a;
        Assert.Empty(a.GetConnectedBodies(-1));
    }

    [Fact]
    public void MovingCarriesTheChainAndGuardsItsJointsForTwoPhysicsSteps()
    {
        // The counts below rely on one physics step per 0.02 s frame.
        using var scope = new TestScope(frameDelta: 0.02f);
        var (a, b, c, d) = Chain();
        var turn = VectorMath.Euler(0f, 90f, 0f);
        var moved = a.MoveTo(new Vector3(10f, 0f, 0f), turn, -1);

        Assert.Equal(new[] { b, c }, moved);
        Assert.Equal(new Vector3(10f, 0f, 0f), a.Transform.Position);
        // b starts at offset (1, 0, 0) from a. A turn of 90 degrees about Y makes that (0, 0, -1),
        // so b lands at (10, 0, -1). c's offset (2, 0.5, 0) becomes (0, 0.5, -2) in the same way.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, -1f), b.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10f, 0.5f, -2f), c.Transform.Position) < 1e-4f);
        Assert.True(VectorMath.Angle(turn, c.Transform.Rotation) < 0.05f);
        Assert.Equal(new Vector3(0f, 0f, 5f), d.Transform.Position);

        // The guard is in force as soon as MoveTo returns, holds through the first step and ends
        // in the second.
        AssertLimits(float.PositiveInfinity, float.PositiveInfinity, b, c);
        scope.Step();
        AssertLimits(float.PositiveInfinity, float.PositiveInfinity, b, c);
        scope.Step();
        AssertLimits(BreakForce, BreakTorque, b, c);
        Assert.Empty(scope.Errors);
    }

    /// <summary>Moves the chain from its first frame and then takes itself away, as a one-off helper object would.</summary>
    private sealed class OneShotMover : Component
    {
        public Rigidbody? Target;

        protected override void OnFrame()
        {
            Target!.MoveTo(new Vector3(0f, 3f, 0f), Quaternion.Identity, -1);
            // The mover goes in the very frame it started the guard, so a guard that ran on the
            // mover would stop and leave the joints unbreakable.
            Destroy(SceneObject);
        }
    }

    [Fact]
    public void TheGuardOutlivesTheCodeThatMoved()
    {
        using var scope = new TestScope(frameDelta: 0.02f);
        // Made first, so it would be the first component any search of the scene finds.
        var mover = new SceneObject("mover").AddComponent<OneShotMover>();
        var (a, b, c, _) = Chain();
        mover.Target = a;
        scope.Step();
        // A destroyed component converts to false, which confirms that the mover is gone before
        // the guard ends.
        Assert.False(mover);
        AssertLimits(float.PositiveInfinity, float.PositiveInfinity, b, c);
        scope.Step(2);
        AssertLimits(BreakForce, BreakTorque, b, c);
        var runner = SceneManager.FindFirst<JointGuardRunner>();
        Assert.NotNull(runner);
        // The runner lives in the scene that outlasts scene loads, so a load doesn't cut a guard
        // short.
        Assert.Equal(SceneManager.SurviveLoadsSceneName, runner.SceneObject.Scene!.Name);
    }

    [Fact]
    public void OverlappingGuardsRestoreTheFirstSavedLimits()
    {
        using var scope = new TestScope(frameDelta: 0.02f);
        var (a, b, c, _) = Chain();
        a.MoveTo(VectorMath.Up, Quaternion.Identity, -1);
        // The limits are already infinite at this point. If the second guard saved those as the
        // originals, the joints would stay unbreakable for good.
        a.MoveTo(2f * VectorMath.Up, Quaternion.Identity, -1);
        scope.Step(2);
        AssertLimits(BreakForce, BreakTorque, b, c);

        // A second move one step later: the joints stay guarded until the later guard ends.
        a.MoveTo(VectorMath.Up, Quaternion.Identity, -1);
        scope.Step();
        // The first guard covers steps one and two, and this one covers two and three. After step
        // two the first has ended but the limits must stay infinite; step three restores the
        // finite values.
        a.MoveTo(2f * VectorMath.Up, Quaternion.Identity, -1);
        scope.Step();
        AssertLimits(float.PositiveInfinity, float.PositiveInfinity, b, c);
        scope.Step();
        AssertLimits(BreakForce, BreakTorque, b, c);
        scope.Step(3);
        AssertLimits(BreakForce, BreakTorque, b, c);
    }

    [Fact]
    public void AGuardOfNoStepsEndsInItsFirstStepAndSkipsDestroyedJoints()
    {
        using var scope = new TestScope(frameDelta: 0.02f);
        var (_, b, c, d) = Chain();
        // d has no joint and must be passed over without an error. With zero steps the first
        // MoveNext both ends the guard and leaves the finite limits in place.
        var guard = Extensions.SetJointIndestructible(new List<Rigidbody> { b, c, d }, 0);
        Assert.False(guard.MoveNext());
        AssertLimits(BreakForce, BreakTorque, b, c);
        Assert.Throws<NotSupportedException>(guard.Reset);

        guard = Extensions.SetJointIndestructible(new List<Rigidbody> { b, c }, 1);
        Assert.True(guard.MoveNext());
        Assert.IsType<WaitForPhysicsStep>(guard.Current);
        // The joint vanishes while the guard is waiting, so restoring has to skip it and still
        // reach b's joint.
        EngineObject.DestroyImmediate(JointOf(c));
        Assert.False(guard.MoveNext());
        AssertLimits(BreakForce, BreakTorque, b);
    }

    [Fact]
    public void AbsentBodiesAndListsFailWithANullReference()
    {
        using var scope = new TestScope();
        Assert.Throws<NullReferenceException>(() => ((Rigidbody)null!).GetConnectedBodies(-1));
        Assert.Throws<NullReferenceException>(() => ((Rigidbody)null!).MoveTo(Vector3.Zero, Quaternion.Identity, -1));
        // Nobody calls MoveNext here, so the null list has to fail in the call itself and not when
        // the guard first runs.
        Assert.Throws<NullReferenceException>(() => Extensions.SetJointIndestructible(null!, 2));
    }

    /// <summary>
    /// The fixed replay seed makes FsCheck generate the same cases on each run, so a failure can be
    /// repeated.
    /// </summary>
    [Property(Replay = "(5566778,8877665)", MaxTest = 40, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool MovingKeepsTheChainsRelativePoses(Vector3 start, Quaternion startTurn, Vector3 target, Quaternion targetTurn, Quaternion bTurn)
    {
        using var scope = new TestScope();
        var (a, b, c, _) = Chain();
        a.Transform.SetPositionAndRotation(start / 100f, startTurn);
        b.Transform.Rotation = bTurn;
        // Poses are taken in a's own frame. Moving a changes the world poses of b and c but must
        // leave these values as they were, within the tolerances below.
        var before = new[] { b, c }.Select(x => (Point: a.Transform.InverseTransformPoint(x.Transform.Position), Turn: Quaternion.Inverse(a.Transform.Rotation) * x.Transform.Rotation)).ToArray();
        a.MoveTo(target / 100f, targetTurn, -1);
        var after = new[] { b, c }.Select(x => (Point: a.Transform.InverseTransformPoint(x.Transform.Position), Turn: Quaternion.Inverse(a.Transform.Rotation) * x.Transform.Rotation)).ToArray();
        return before.Zip(after).All(p => Vector3.Distance(p.First.Point, p.Second.Point) < 1e-2f && VectorMath.Angle(p.First.Turn, p.Second.Turn) < 0.1f);
    }
}
