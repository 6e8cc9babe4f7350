/*
 * Checks that a fixed joint makes one body follow another through moves and turns, and that it
 * breaks when the force needed to hold its body exceeds BreakForce. Both tests step the host and
 * read the load's position. A joint's truth value tells whether it still exists.
 */
using System.Numerics;
using Pravok.Engine.Physics;
using static Pravok.Engine.Tests.Physics.PhysicsKit;

namespace Pravok.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void AFixedJointCarriesItsBodyWithTheConnectedBody()
    {
        using var host = new HeadlessHost(0.02f);
        var carrier = Body(Box("carrier", Vector3.Zero, Vector3.One));
        carrier.IsKinematic = true;
        var load = Body(Sphere("load", new Vector3(2, 0, 0), 0.25f));
        var joint = load.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = carrier;
        host.Step();
        // Targets are absolute poses, so the last pass leaves the carrier 4.5 up and turned by 45
        // × 2 = 90 degrees.
        for (int i = 1; i <= 45; i++)
        {
            carrier.MovePosition(new Vector3(0, i * 0.1f, 0));
            carrier.MoveRotation(VectorMath.Euler(0, i * 2f, 0));
            host.Step();
        }
        // Turned 90 degrees about y: the load, 2 along x, is now 2 along -z.
        AssertNear(new Vector3(0, 4.5f, -2), load.Position, 1e-3f);
        Assert.True(joint);
        Assert.Same(load, joint.Body);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(20f, false)]
    public void AJointBreaksWhenHoldingTakesMoreThanItsLimit(float breakForce, bool breaks)
    {
        using var host = new HeadlessHost(0.02f);
        // Held in the air against gravity: holding a mass of 1 costs 9.81 N.
        var load = Body(Sphere("load", new Vector3(0, 5, 0), 0.25f));
        // No ConnectedBody is given, so the joint holds the load in place in the world.
        var joint = load.SceneObject.AddComponent<FixedJoint>();
        joint.BreakForce = breakForce;
        host.Step(30);
        Assert.Equal(breaks, !joint);
        // Thirty steps of 0.02 s allow a free fall of nearly 1.8 units, so 4.8 is passed easily
        // even if the break comes a little late.
        if (breaks) Assert.True(load.Position.Y < 4.8f);
        else Assert.Equal(5f, load.Position.Y, 4);
    }
}
