/*
 * Drops, pushes, throws and stacks rigid bodies in a headless world and compares the results with
 * values worked out by hand. Each test creates its own HeadlessHost, whose argument is the step
 * length in seconds, builds colliders with the PhysicsKit helpers and wraps them with Body. It
 * then applies forces, advances with Step or StepUntil and reads position, velocity or sleep
 * state. Many expected numbers depend on the step length and mass chosen in the test, so changing
 * either means working them out again.
 */
using System.Numerics;
using Pravok.Engine.Physics;
using static Pravok.Engine.Tests.Physics.PhysicsKit;

namespace Pravok.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Builds a collider whose resting half-height is 0.25 for every kind, so the cases share one
    /// expected height. "lying capsule" has no case of its own and reaches the default branch, as
    /// would a misspelt kind.
    /// </summary>
    private static Collider Shape(string kind, Vector3 position)
    {
        switch (kind)
        {
            case "box":
                return Box("body", position, new Vector3(0.5f, 0.5f, 0.5f));
            case "turned box":
                return Box("body", position, new Vector3(0.5f, 0.5f, 0.5f), rotation: VectorMath.Euler(20, 35, 10));
            case "sphere":
                return Sphere("body", position, 0.25f);
            default:
                var obj = new SceneObject("body");
                obj.Transform.Position = position;
                // A quarter turn about Z lays the capsule on its side, where it rests on its 0.25
                // radius; standing, its centre would be at 0.5.
                obj.Transform.Rotation = VectorMath.Euler(0, 0, 90);
                var c = obj.AddComponent<CapsuleCollider>();
                c.Radius = 0.25f;
                c.Height = 1f;
                return c;
        }
    }

    [Theory]
    [InlineData("box", 0.25f)]
    [InlineData("turned box", 0.25f)]
    [InlineData("sphere", 0.25f)]
    [InlineData("lying capsule", 0.25f)]
    public void ADroppedBodyComesToRestOnTheFloorAndSleeps(string kind, float restHeight)
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        var rb = Body(Shape(kind, new Vector3(0, 3, 0)));
        // The body must start awake, or StepUntil could succeed without the body ever falling.
        Assert.False(rb.IsSleeping());
        Assert.True(host.StepUntil(rb.IsSleeping, 500), $"{kind} still awake at {rb.Position}, v = {rb.Velocity}");
        Assert.Equal(restHeight, rb.Position.Y, 1);
        Assert.InRange(rb.Position.Y, restHeight - 0.03f, restHeight + 0.03f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // A sleeping body must not creep, so its position is compared exactly after 50 more steps.
        var rested = rb.Position;
        host.Step(50);
        Assert.Equal(rested, rb.Position);
        // Sideways drift is allowed up to a sum of 1, since a turned box can tip and slide as it
        // lands.
        Assert.InRange(MathF.Abs(rb.Position.X) + MathF.Abs(rb.Position.Z), 0f, 1f);
    }

    /// <summary>
    /// With force 1, mass 2 and step 0.02, Force gives 1 / 2 * 0.02 = 0.01 and Acceleration 1 *
    /// 0.02 = 0.02. Impulse gives 1 / 2 = 0.5, and VelocityChange gives 1 whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.01f)]
    [InlineData(ForceMode.Acceleration, 0.02f)]
    [InlineData(ForceMode.Impulse, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void ForceModesChangeVelocityByMassAndStep(ForceMode mode, float expected)
    {
        using var host = new HeadlessHost(0.02f);
        var rb = Body(Sphere("ball", Vector3.Zero, 0.5f), mass: 2f);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(1, 0, 0), mode);
        host.Step();
        Assert.Equal(expected, rb.Velocity.X, 5);
        host.Step();
        // Forces last one step; impulses stay as velocity.
        Assert.Equal(expected, rb.Velocity.X, 5);
        // Two steps of 0.02 s at full speed make the factor 0.04. This holds for Force only if a
        // step updates velocity before position; the other order would lose the first step's
        // travel.
        Assert.Equal(expected * 0.04f, rb.Position.X, 4);
    }

    [Fact]
    public void AThrownItemLandsAndSleepsWellWithinTenSeconds()
    {
        using var host = new HeadlessHost(1f / 60f);
        Floor();
        var item = Box("item", new Vector3(0, 0.5f, 0), new Vector3(0.4f, 0.4f, 0.4f), layer: 11);
        var rb = Body(item);
        rb.AddForce(new Vector3(3, 1, 2), ForceMode.Impulse);
        host.Step();
        Assert.True(rb.Velocity.X > 2f);
        // 600 steps of 1/60 s are the ten seconds in the test's name.
        Assert.True(host.StepUntil(rb.IsSleeping, 600), $"awake at {rb.Position}");
        Assert.True(rb.Position.X > 0.5f && rb.Position.Z > 0.3f);
        // The item is 0.4 high, so lying flat its centre is at 0.2, with 0.03 allowed either way.
        Assert.InRange(rb.Position.Y, 0.17f, 0.23f);

        // The item takes its body away and lies as a trigger again, as still as before.
        EngineObject.Destroy(rb);
        item.IsTrigger = true;
        var p = item.Transform.Position;
        host.Step(10);
        Assert.Equal(p, item.Transform.Position);
        Assert.Null(item.AttachedRigidbody);
    }

    [Fact]
    public void ConstraintsFreezeMotionAlongAndAboutWorldAxes()
    {
        using var host = new HeadlessHost(0.02f);
        var rb = Body(Box("crate", Vector3.Zero, Vector3.One));
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        // Only the Y part may survive the freeze: 5 units per second over five steps of 0.02 s is
        // about 0.5, and the 0.4 bound below leaves room for losses.
        rb.AddForce(new Vector3(5, 5, 0), ForceMode.VelocityChange);
        // Applied one unit from the centre, this would spin a free body, so it puts the rotation
        // freeze to work. The frozen values are compared exactly, not within a tolerance.
        rb.AddForceAtPosition(new Vector3(0, 0, 3), new Vector3(1, 0, 0), ForceMode.Impulse);
        host.Step(5);
        Assert.Equal(0f, rb.Position.X);
        Assert.True(rb.Position.Y > 0.4f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(Quaternion.Identity, rb.Rotation);
    }

    [Fact]
    public void AForceOffCentreSpinsTheBody()
    {
        using var host = new HeadlessHost(0.02f);
        var rb = Body(Box("crate", Vector3.Zero, Vector3.One));
        rb.UseGravity = false;
        // Drag would take part of the spin within the step and spoil the exact -6 expected below.
        rb.AngularDrag = 0f;
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        host.Step();
        // Torque r × F = (1,0,0) × (0,0,1) = (0,-1,0); a unit cube of mass 1 has inertia 1/6.
        Assert.Equal(-6f, rb.AngularVelocity.Y, 3);
        Assert.Equal(1f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void ExplosionsPushAwayAndFadeWithDistance()
    {
        using var host = new HeadlessHost(0.02f);
        var near = Body(Sphere("near", new Vector3(2, 0, 0), 0.5f));
        var far = Body(Sphere("far", new Vector3(-6, 0, 0), 0.5f));
        var outside = Body(Sphere("outside", new Vector3(0, 0, 12), 0.5f));
        // No step runs in this test, so the impulse has to change the velocity during the call
        // itself.
        foreach (var rb in new[] { near, far, outside })
        {
            rb.UseGravity = false;
            rb.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        }
        // Falloff by the nearest surface point: 1.5 and 5.5 of 10.
        Assert.Equal(8.5f, near.Velocity.X, 3);
        Assert.Equal(-4.5f, far.Velocity.X, 3);
        // Its nearest surface point is 11.5 away, beyond the radius of 10, so it gets nothing.
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOneAndIsNotPushedBack()
    {
        using var host = new HeadlessHost(0.02f);
        Floor();
        var pusher = Body(Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One), mass: 1f);
        pusher.IsKinematic = true;
        var crate = Body(Box("crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f)));
        // The crate is asleep before the push begins, so contact with the moving pusher also has
        // to wake it.
        Assert.True(host.StepUntil(crate.IsSleeping, 300));
        for (int i = 0; i < 100; i++)
        {
            // Targets advance 0.03 per step, from -2 at i = 0 to 0.97 at i = 99. The faces meet
            // when the pusher reaches x = -0.75, at about i = 42.
            pusher.MovePosition(new Vector3(-2 + i * 0.03f, 0.5f, 0));
            host.Step();
        }
        Assert.Equal(-2f + 99 * 0.03f, pusher.Position.X, 3);
        // The pusher's velocity follows from its moves: 0.03 / 0.02 = 1.5, which this expression
        // scales to 1.
        Assert.Equal(1f, pusher.Velocity.X / 0.03f * 0.02f, 2);
        // The crate stays ahead of the pusher's face.
        Assert.True(crate.Position.X >= pusher.Position.X + 0.5f + 0.25f - 0.03f, $"crate {crate.Position.X}, pusher {pusher.Position.X}");
    }

    [Fact]
    public void ASleeperWakesWhenItsSupportGoesAndFallsAgain()
    {
        using var host = new HeadlessHost(0.02f);
        // The shelf's top is at y = 2, so the crate with half-height 0.25 starts just touching it
        // at 2.25.
        var shelf = Box("shelf", new Vector3(0, 1.5f, 0), new Vector3(2, 1, 2));
        Floor();
        var rb = Body(Box("crate", new Vector3(0, 2.25f, 0), new Vector3(0.5f, 0.5f, 0.5f)));
        Assert.True(host.StepUntil(rb.IsSleeping, 300));
        EngineObject.Destroy(shelf.SceneObject);
        // One step is enough for the loss of support to wake the crate.
        host.Step();
        Assert.False(rb.IsSleeping());
        Assert.True(host.StepUntil(rb.IsSleeping, 300));
        Assert.InRange(rb.Position.Y, 0.22f, 0.28f);

        // Sleep and WakeUp take effect at once, with no step between the call and the check.
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void BodiesStackAndTheRunRepeatsExactly()
    {
        // Each call builds a fresh world, so the second run can match only if nothing carries over
        // and the solver is deterministic. The small offsets make the contacts uneven.
        float[] Run()
        {
            using var host = new HeadlessHost(0.02f);
            Floor();
            var bottom = Body(Box("bottom", new Vector3(0, 0.6f, 0), Vector3.One));
            var top = Body(Box("top", new Vector3(0.1f, 2f, 0.05f), new Vector3(0.6f, 0.6f, 0.6f)));
            var ball = Body(Sphere("ball", new Vector3(-0.2f, 4f, 0.1f), 0.2f));
            host.Step(300);
            return new[] { bottom.Position.Y, top.Position.Y, top.Position.X, ball.Position.X, ball.Position.Y, ball.Position.Z };
        }
        var first = Run();
        var second = Run();
        // The arrays are compared element by element with no tolerance, so a difference in the
        // last bit fails.
        Assert.Equal(first, second);
        Assert.InRange(first[0], 0.47f, 0.53f);
        // The top box rests on the bottom one: 1 for the lower cube plus half of 0.6 gives 1.3.
        Assert.InRange(first[1], 1.25f, 1.35f);
    }
}
