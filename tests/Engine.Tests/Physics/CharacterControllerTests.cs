/*
 * Checks how a character controller moves against boxes: grounding, sliding, ledges, slopes, thin
 * walls, triggers, ignored layers and reported velocity. Each test opens a headless host and
 * builds a scene with the PhysicsKit helpers. It then either calls Move directly for one exact
 * displacement, or attaches a Walker through Walk and lets the host's steps drive it. Expected
 * positions come from the box faces, less the capsule's radius of 0.5 and the controller's skin
 * width.
 */
using System.Numerics;
using Pravok.Engine.Physics;
using static Pravok.Engine.Tests.Physics.PhysicsKit;

namespace Pravok.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Moves the character once per physics step, the way the player does: walking speed plus constant gravity.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Only X and Z have an effect, because OnPhysicsStep replaces Y in its own copy.
        /// </summary>
        public Vector3 Velocity;
        public CharacterController Controller = null!;
        protected internal override void OnPhysicsStep()
        {
            var v = Velocity;
            // The fall speed is set afresh instead of accumulating, so an unsupported walker sinks
            // at a steady 9.81 units per second, and a supported one is pressed onto the floor at
            // each step.
            v.Y = -9.81f;
            Controller.Move(v * Time.DeltaTime);
        }
    }

    /// <summary>
    /// Controller is filled in before the caller steps the host, so OnPhysicsStep does not meet the
    /// null it starts with.
    /// </summary>
    private static Walker Walk(CharacterController cc, Vector3 velocity)
    {
        var w = cc.SceneObject.AddComponent<Walker>();
        w.Controller = cc;
        w.Velocity = velocity;
        return w;
    }

    [Fact]
    public void StandsGroundedOnAFloorAndFallsOffItsEdge()
    {
        using var host = new HeadlessHost();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var cc = Character(new Vector3(0, 0.5f, 0));
        Assert.False(cc.IsGrounded);

        // The floor's top is at y = 0 and the feet start at 0.5, so a full move would end at -0.5.
        // It is cut short one skin width above the floor.
        var flags = cc.Move(new Vector3(0, -1f, 0));
        Assert.Equal(CollisionSides.Below, flags);
        Assert.True(cc.IsGrounded);
        Assert.Equal(cc.SkinWidth, cc.Transform.Position.Y, 3);

        // The floor ends at x = 2. At 5 units per second the capsule is clear of it by x = 2.5,
        // after about 0.5 s, which leaves some 1.5 s of falling.
        Walk(cc, new Vector3(5, 0, 0));
        host.StepSeconds(2f);
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Transform.Position.Y < -1f);
    }

    [Fact]
    public void SlidesAlongAWallItWalksIntoAtAnAngle()
    {
        using var host = new HeadlessHost();
        Floor();
        var wall = Box("wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        var cc = Character(new Vector3(0, 0, 0));
        // Normalizing splits the speed of 4 into about 2.83 along each axis, so two seconds of
        // unhindered sliding would cover about 5.66 along x.
        Walk(cc, Vector3.Normalize(new Vector3(1, 0, 1)) * 4f);
        host.StepSeconds(2f);

        var p = cc.Transform.Position;
        // Stopped by the wall's face at z = 2.5, a skin's width away, and carried on along x.
        Assert.InRange(p.Z, 2.5f - 0.5f - cc.SkinWidth - 0.02f, 2.5f - 0.5f);
        Assert.True(p.X > 4f, $"slid only to x = {p.X}");
        Assert.True(cc.IsGrounded);
        // Tested as a bit, because the floor can set Below in the same move.
        Assert.True((cc.CollisionSides & CollisionSides.Sides) != 0);
        // Fails only if both hold: something on layer 0 overlaps a sphere at the capsule's middle,
        // and the wall's nearest point is less than one radius ahead in z.
        Assert.False(Pravok.Engine.Physics.Physics.CheckSphere(p + new Vector3(0, 1, 0), 0.5f, 1 << 0) && wall.ClosestPoint(p + Vector3.UnitY).Z < p.Z + 0.5f);
    }

    [Fact]
    public void StopsInACorner()
    {
        using var host = new HeadlessHost();
        Floor();
        Box("north wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        Box("east wall", new Vector3(3, 1, 0), new Vector3(1, 2, 20));
        var cc = Character(new Vector3(0, 0, 0));
        Walk(cc, Vector3.Normalize(new Vector3(1, 0, 1)) * 4f);
        host.StepSeconds(2f);
        // Pushing on for another half second must leave the character where it is, which catches
        // jitter or creep along either wall.
        var p = cc.Transform.Position;
        host.StepSeconds(0.5f);
        AssertNear(p, cc.Transform.Position, 1e-3f);
        // Both inner faces are at 2.5, so the centre can come no nearer than 2 on each axis.
        Assert.InRange(p.X, 2f - cc.SkinWidth - 0.02f, 2f);
        Assert.InRange(p.Z, 2f - cc.SkinWidth - 0.02f, 2f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, false)]
    public void StepsUpOnlyOntoLedgesWithinTheStepOffset(float ledge, bool climbs)
    {
        using var host = new HeadlessHost();
        Floor();
        // The box spans z = 3 to 11 with its top at the ledge height. Walking 3 units per second
        // for 2.5 s would reach z = 7.5, well onto it.
        Box("step", new Vector3(0, ledge / 2f, 7), new Vector3(10, ledge, 8));
        // No step offset is set, so the cases rest on the controller's default: it must admit 0.29
        // and refuse 0.5.
        var cc = Character(new Vector3(0, 0, 0));
        Walk(cc, new Vector3(0, 0, 3f));
        host.StepSeconds(2.5f);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3.5f, $"stuck at z = {p.Z}");
            Assert.Equal(ledge + cc.SkinWidth, p.Y, 2);
        }
        else
        {
            Assert.True(p.Z < 3f - 0.5f + 1e-3f, $"passed to z = {p.Z}");
            Assert.Equal(cc.SkinWidth, p.Y, 2);
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesUpToTheSlopeLimit(float angle, bool climbs)
    {
        using var host = new HeadlessHost();
        Floor();
        // A long ramp rising towards +z from z = 2.
        float length = 10f;
        var rot = VectorMath.Euler(-angle, 0, 0);
        // The rotated offset puts the lower edge of the ramp's top face at exactly (0, 0, 2),
        // whatever the angle, so the walker meets the slope at floor level without a lip.
        var centre = new Vector3(0, 0, 2) + Vector3.Transform(new Vector3(0, -0.5f, length / 2f), rot);
        Box("ramp", centre, new Vector3(6, 1, length), rotation: rot);
        var cc = Character(new Vector3(0, 0, 0));
        Walk(cc, new Vector3(0, 0, 3f));
        host.StepSeconds(2f);
        var p = cc.Transform.Position;
        if (climbs) Assert.True(p.Y > 1f, $"stayed at height {p.Y}");
        else Assert.True(p.Y < 0.35f, $"climbed to height {p.Y}");
    }

    [Fact]
    public void DoesNotPassThroughAThinWallAtSpeed()
    {
        using var host = new HeadlessHost();
        Floor();
        Box("thin wall", new Vector3(0, 1, 5), new Vector3(10, 2, 0.05f));
        var cc = Character(new Vector3(0, 0, 0));
        // Settles the character on the floor first, so that the next call tests the sideways move
        // alone.
        cc.Move(new Vector3(0, -0.1f, 0));
        // One call covers 40 units, far beyond the 0.05 thick wall, so comparing only the end
        // position with the wall would miss it.
        var flags = cc.Move(new Vector3(0, 0, 40f));
        Assert.True((flags & CollisionSides.Sides) != 0);
        Assert.InRange(cc.Transform.Position.Z, 5f - 0.025f - 0.5f - cc.SkinWidth - 0.01f, 5f - 0.025f - 0.5f);
        // Backed against the wall, a move away is free.
        Assert.Equal(CollisionSides.None, cc.Move(new Vector3(0, 0.01f, -1f)));
    }

    [Fact]
    public void TriggersDoNotBlockAndCeilingsDo()
    {
        using var host = new HeadlessHost();
        Floor();
        Box("trigger", new Vector3(0, 1, 3), new Vector3(10, 2, 1), trigger: true);
        Box("ceiling", new Vector3(0, 3.5f, 0), new Vector3(20, 1, 20));
        var cc = Character(new Vector3(0, 0, 0));
        cc.Move(new Vector3(0, -0.1f, 0));
        // The trigger fills z = 2.5 to 3.5, right across the path. None also shows that a level
        // move at skin distance does not report the floor.
        Assert.Equal(CollisionSides.None, cc.Move(new Vector3(0, 0, 6f)));
        Assert.Equal(6f, cc.Transform.Position.Z, 3);
        Assert.Equal(CollisionSides.Above, cc.Move(new Vector3(0, 3f, 0)));
        // The ceiling's underside is at y = 3 and the character is 2 high, so the feet stop at 1
        // less the skin width.
        Assert.Equal(3f - 2f - cc.SkinWidth, cc.Transform.Position.Y, 2);
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void IgnoredLayerPairsDoNotBlock()
    {
        using var host = new HeadlessHost();
        Floor();
        Box("wall", new Vector3(0, 1, 3), new Vector3(10, 2, 1), layer: 12);
        var cc = Character(new Vector3(0, 0, 0));
        Pravok.Engine.Physics.Physics.IgnoreLayerCollision(0, 12);
        // Set as (0, 12) and read as (12, 0): the order of the pair does not matter.
        Assert.True(Pravok.Engine.Physics.Physics.GetIgnoreLayerCollision(12, 0));
        cc.Move(new Vector3(0, 0, 6f));
        Assert.Equal(6f, cc.Transform.Position.Z, 3);
    }

    [Fact]
    public void VelocityIsTheLastMoveOverItsTimeStep()
    {
        using var host = new HeadlessHost();
        Floor();
        var cc = Character(new Vector3(0, 0.2f, 0));
        Walk(cc, new Vector3(2, 0, 0));
        host.StepSeconds(0.5f);
        Assert.Equal(2f, cc.Velocity.X, 3);
        // The walker asks for -9.81 downwards, yet zero is reported once it rests on the floor:
        // Velocity reflects the distance covered, not the distance requested.
        Assert.Equal(0f, cc.Velocity.Y, 3);
        cc.Enabled = false;
        // Capture starts after the walk and no step follows, so the single warning belongs to the
        // Move call on the disabled controller.
        using var log = new Diagnostics.LogCapture();
        Assert.Equal(CollisionSides.None, cc.Move(Vector3.UnitX));
        Assert.Single(log.OfType(LogType.Warning));
        Assert.False(cc.IsGrounded);
    }
}
