/*
 * Checks PhysicsHelper against hand-worked numbers: impulses along one axis, box overlap, a ray
 * against a circle in 2D, and the lookup of joints with their bodies. The impulse, box and ray
 * tests are plain calls fed by inline rows or by the Boxes and Rays tables, so they set up no
 * scene. The joint test builds scene objects instead, and it opens a TestScope before the first of
 * them.
 */
using System.Numerics;
using KelvorPhysics;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Math;

public class PhysicsHelperTests
{
    /// <summary>
    /// The impulse works out as (want - (velA - velB)) / (invA + invB). Third row: (2 - (-1 - 1)) /
    /// (0.5 + 0.5) = 4. An inverse mass of 0, as in the second row, means that the impulse leaves
    /// that body's speed unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 2f, 0f, 1f, -1f)]
    [InlineData(0.5f, 0.5f, -1f, 1f, 2f, 4f)]
    public void TheRequiredImpulseMakesTheWantedSpeedDifference(float invA, float invB, float velA, float velB, float want, float expected)
    {
        float j = PhysicsHelper.CalculateRequiredImpulse(invA, invB, velA, velB, want);
        Assert.Equal(expected, j, 5);
        // Applied equal and opposite, it leaves exactly the wanted difference.
        Assert.Equal(want, (velA + j * invA) - (velB - j * invB), 5);
    }

    /// <summary>
    /// The wanted difference is -bounce times the old one. With speeds 2 and 0 and a bounce of 0.5
    /// that is -1, so the impulse is (-1 - 2) / 2 = -1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.5f, -1.5f)]
    [InlineData(1f, -2f)]
    public void ACollisionImpulseReversesTheApproachByTheBounce(float bounce, float expected) =>
        Assert.Equal(expected, PhysicsHelper.CalculateCollisionImpulse(1f, 1f, 2f, 0f, bounce), 5);

    /// <summary>
    /// Removing the whole difference takes (velB - velA) / 2 here, held between -max and max: 0
    /// against 4 needs 2 and is cut to 1, while 0 against 1 needs only 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 1f, 1f)]
    [InlineData(0f, -4f, 1f, -1f)]
    [InlineData(0f, 1f, 5f, 0.5f)]
    [InlineData(3f, 3f, 5f, 0f)]
    public void BrakingIsHeldWithinItsLimit(float velA, float velB, float max, float expected)
    {
        Assert.Equal(expected, PhysicsHelper.CalculateBrakingImpulse(1f, 1f, velA, velB, max), 5);
        // Friction's limit is the size of the normal impulse times the coefficient, 4 * max * 0.25
        // = max, so the negative sign passed here must not matter.
        Assert.Equal(expected, PhysicsHelper.CalculateFrictionImpulse(1f, 1f, velA, velB, -max * 4f, 0.25f), 5);
    }

    /// <summary>
    /// Sizes are full edge lengths, so unit boxes 0.8 apart in x overlap by 1 - 0.8 = 0.2. A miss
    /// still fills both outputs: 3 apart gives 1 - 3 = -2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float, Vector3> Boxes => new()
    {
        // Resting exactly on top and overlapping in x and z: touching counts, and a leaves upwards.
        { new Vector3(0.2f, 1f, -0.1f), new Vector3(1f, 1f, 1f), true, 0f, VectorMath.Up },
        { new Vector3(0f, -0.9f, 0f), new Vector3(1f, 1f, 1f), true, 0.1f, VectorMath.Down },
        { new Vector3(-0.9f, 0f, 0f), new Vector3(1f, 1f, 1f), true, 0.1f, VectorMath.Left },
        { new Vector3(0.8f, 0f, 0f), new Vector3(1f, 1f, 1f), true, 0.2f, VectorMath.Right },
        { new Vector3(0f, 0f, 0.7f), new Vector3(1f, 1f, 1f), true, 0.3f, VectorMath.Forward },
        { new Vector3(0f, 0f, -0.6f), new Vector3(1f, 1f, 1f), true, 0.4f, VectorMath.Back },
        // Equal overlaps everywhere: the first direction wins.
        { Vector3.Zero, new Vector3(1f, 1f, 1f), true, 1f, VectorMath.Up },
        { new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f), false, -2f, VectorMath.Right },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void BoxOverlapGivesTheLeastPenetrationAndTheWayOut(Vector3 centre, Vector3 size, bool hit, float penetration, Vector3 normal)
    {
        var b = new Bounds(Vector3.Zero, Vector3.One);
        Assert.Equal(hit, PhysicsHelper.DoBoundsCollisionTest(new Bounds(centre, size), b, out var n, out float p));
        Assert.Equal(penetration, p, 5);
        Assert.Equal(normal, n);
    }

    /// <summary>
    /// Distance is counted in lengths of dir: from x = -5 with dir (2, 0) the edge at -1 is reached
    /// after 4 / 2 = 2. A unit-direction start inside the circle gives 0, not the negative root. A
    /// miss can leave a root in the output, so the distance has meaning only with a true result.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, float, bool, float> Rays => new()
    {
        // From the centre with a unit direction: a hit at 0.
        { Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, 1f, true, 0f },
        // The same start with a direction of length 0.5: the smaller root (-2) is below -radius.
        { Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, 1f, false, -2f },
        { new Vector2(-5f, 0f), new Vector2(1f, 0f), Vector2.Zero, 1f, true, 4f },
        { new Vector2(-5f, 0f), new Vector2(2f, 0f), Vector2.Zero, 1f, true, 2f },
        { new Vector2(-0.5f, 0f), new Vector2(1f, 0f), Vector2.Zero, 1f, true, 0f },
        { new Vector2(-5f, 2f), new Vector2(1f, 0f), Vector2.Zero, 1f, false, 0f },
        { new Vector2(-5f, 0f), Vector2.Zero, Vector2.Zero, 1f, false, 0f },
        // The whole circle behind the start (roots -0.25 and -0.05 in units of a long direction): a miss.
        { new Vector2(1.5f, 0f), new Vector2(10f, 0f), Vector2.Zero, 1f, false, -0.25f },
        { new Vector2(5f, 0f), new Vector2(1f, 0f), Vector2.Zero, 1f, false, -6f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RayAgainstCircle(Vector2 start, Vector2 dir, Vector2 centre, float radius, bool hit, float distance)
    {
        Assert.Equal(hit, PhysicsHelper.DoRayCircleTest(start, dir, centre, radius, out float d));
        Assert.Equal(distance, d, 4);
    }

    [Fact]
    public void JointsComePairedWithTheirBodiesAndFilteredByLayer()
    {
        using var scope = new TestScope();
        var a = new SceneObject("a").AddComponent<Rigidbody>();
        var jointA = a.SceneObject.AddComponent<FixedJoint>();
        var hidden = new SceneObject("hidden") { Layer = 5 };
        hidden.AddComponent<Rigidbody>();
        hidden.AddComponent<FixedJoint>();
        var loose = new SceneObject("loose").AddComponent<FixedJoint>();
        var b = new SceneObject("b").AddComponent<Rigidbody>();
        var jointB = b.SceneObject.AddComponent<FixedJoint>();

        // The mask clears bit 5, which drops the hidden joint. The loose joint keeps a null in
        // bodies, so one index serves both lists.
        PhysicsHelper.GetJointsAndTheirRigidbodies(out var joints, out var bodies, ~(1 << 5));
        Assert.Equal(new Joint[] { jointA, loose, jointB }, joints);
        Assert.Equal(new Rigidbody?[] { a, null, b }, bodies);

        // Without a mask layer 5 counts too, which adds the hidden joint to the three above.
        PhysicsHelper.GetJointsAndTheirRigidbodies(out joints, out bodies);
        Assert.Equal(4, joints.Count);
        Assert.Equal(4, bodies.Count);
    }
}
