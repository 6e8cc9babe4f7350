/*
 * Drives the player with drags and checks where it ends up, which way it faces and what is heard.
 * A test adds a player to a fresh PlayerWorld, hands a drag to the static
 * Player.UpdateMoveDirection and then steps frames of 0.02 s, since the position changes as frames
 * pass and not in the drag call. A direction stays in force until another drag or a switch of the
 * input replaces it, so one call serves many frames. Expected distances are speed times stepped
 * time: 5 units a second over 10 frames makes 1 unit.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Cameras;
using Pravok.Engine.Physics;
using Pravok.Engine.Rendering;

namespace Pravok.Game.Tests.Gameplay.Players;

public sealed class PlayerMovementTests : IDisposable
{
    private const float SPEED = 5f;

    private readonly GameplayScope _scope = new();
    private readonly PlayerWorld _world;

    public PlayerMovementTests() => _world = new PlayerWorld(_scope);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Compares the distance between the points, so the tolerance covers the three axes together. A
    /// NaN in either point fails, as no comparison with NaN holds.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The map camera of the authored world: behind and above the player, looking at it.</summary>
    private static Camera MapCamera(Player player)
    {
        var rig = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = rig.AddComponent<Camera>();
        rig.AddComponent<CameraRig>();
        var map = new SceneObject("Map Camera").AddComponent<VirtualCamera>();
        map.Follow = player.Transform;
        map.FollowOffset = new Vector3(0, 14, -11);
        map.LookAt = player.Transform;
        var manager = new SceneObject("Cameras").AddComponent<CameraManager>();
        // Set before the switch below, so that the switch has a map camera to go to.
        manager._mapCamera = map;
        CameraManager.SwitchToMapCam();
        return camera;
    }

    /// <summary>
    /// The direction is the drag divided by 5 and cut to length 1, with screen y becoming world z:
    /// (1, 0) gives 0.2, (3, 4) has length 5 and gives (0.6, 0.8), and (30, 40) gives the same
    /// because its length of 10 is cut back to 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(30f, 40f, 0.6f, 0.8f)]
    [InlineData(-3f, -4f, -0.6f, -0.8f)]
    [InlineData(1f, 0f, 0.2f, 0f)]
    [InlineData(-2.5f, 0f, -0.5f, 0f)]
    [InlineData(0f, 5f, 0f, 1f)]
    [InlineData(0f, -10f, 0f, -1f)]
    [InlineData(0f, 2f, 0f, 0.4f)]
    [InlineData(-400f, 300f, -0.8f, 0.6f)]
    public void ADragInScreenPixelsWalksTheSameWayOnTheMapCamerasScreen(float dragX, float dragY, float worldX, float worldZ)
    {
        var player = _world.AddPlayer(Vector3.Zero, speed: SPEED);
        var camera = MapCamera(player);
        _world.Step(2);
        var start = player.Transform.Position;

        Player.UpdateMoveDirection(new Vector3(dragX, dragY, 0));
        _world.Step(10);

        var expected = new Vector3(worldX, 0, worldZ);
        AssertNear(expected, Player._moveDirection, 1e-5f);
        // Ten frames are 0.2 s, so a full drag covers 5 * 0.2 = 1 unit and a drag of (1, 0) covers
        // 0.2.
        AssertNear(start + expected * SPEED * 0.2f, player.Transform.Position);
        // Drag right walks right on screen, drag up walks up (away from the camera, world +z); the camera has
        // followed, so both points are seen from where it is now.
        var screenMove = camera.WorldToScreenPoint(player.Transform.Position) - camera.WorldToScreenPoint(start);
        AssertNear(player.Transform.Position + new Vector3(0, 14, -11), camera.Transform.Position);
        // Rounding turns float residue into a true 0, whose sign is 0, so a purely sideways drag
        // must show no vertical movement on screen, and the reverse.
        Assert.Equal(MathF.Sign(dragX), MathF.Sign(MathF.Round(screenMove.X, 3)));
        Assert.Equal(MathF.Sign(dragY), MathF.Sign(MathF.Round(screenMove.Y, 3)));
        // Facing is a unit vector however weak the drag, while the animator gets the strength: a
        // drag of (1, 0) faces fully right with MoveSpeed 0.2.
        AssertNear(Vector3.Normalize(expected), player.Transform.Forward, 1e-4f);
        Assert.Equal(expected.Length(), player._pAnimator!.GetFloat("MoveSpeed"), 4);
    }

    [Fact]
    public void ReleasingStopsTheCharacterFacingItsLastDirection()
    {
        var player = _world.AddPlayer(Vector3.Zero, speed: SPEED);
        Player.UpdateMoveDirection(new Vector3(-5, 0, 0));
        _world.Step(5);

        Player.UpdateMoveDirection(Vector3.Zero);
        var stopped = player.Transform.Position;
        _world.Step(5);

        AssertNear(stopped, player.Transform.Position);
        AssertNear(new Vector3(-1, 0, 0), player.Transform.Forward, 1e-4f);
        // The facing outlives the release because it is held apart from the move direction.
        Assert.Equal(new Vector3(-1, 0, 0), Player._rotationDirection);
        Assert.Equal(0f, player._pAnimator!.GetFloat("MoveSpeed"));
    }

    [Fact]
    public void FootstepsSoundAtOnceThenEveryFourTenthsAndAgainAtOnceAfterAPause()
    {
        _world.AddPlayer(Vector3.Zero);
        // Counts over the whole feedback log, so the numbers below are running totals.
        int Footsteps() => _scope.Feedback.Count(f => f == "sound Footsteps following Player");

        Player.UpdateMoveDirection(new Vector3(5, 0, 0));
        _world.Step(1);
        Assert.Equal(1, Footsteps());
        // Frame 100 comes 1.98 s after the first, so the sounds fall at 0, 0.4, 0.8, 1.2 and 1.6
        // s, which makes five.
        _world.Step(99);
        Assert.Equal(5, Footsteps());

        Player.UpdateMoveDirection(Vector3.Zero);
        // The pause outlasts the 0.4 s interval, so this case says nothing about shorter pauses.
        _world.StepSeconds(0.5f);
        Assert.Equal(5, Footsteps());
        Player.UpdateMoveDirection(new Vector3(0, 1, 0));
        _world.Step(1);
        Assert.Equal(6, Footsteps());
    }

    [Fact]
    public void WallsStopTheCharacterAndItSlidesAlongThem()
    {
        var player = _world.AddPlayer(Vector3.Zero, speed: SPEED);
        // Centred at z = 3 and 1 deep, so its near face is at z = 2.5. The character's centre
        // stops 0.5 to 0.6 before that, which leaves room for its body.
        PlayerWorld.Solid("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));

        Player.UpdateMoveDirection(new Vector3(0, 5, 0));
        // Two seconds would carry it 10 units, far beyond the wall, if nothing stopped it.
        _world.StepSeconds(2f);
        float front = player.Transform.Position.Z;
        Assert.InRange(front, 1.9f, 2.0f);

        // Diagonally into the wall: blocked along z, sliding along x.
        Player.UpdateMoveDirection(new Vector3(4, 3, 0));
        // The drag (4, 3) gives the direction (0.8, 0.6), so a free slide covers 0.8 * 5 = 4 along
        // x in this second. The lower bound of 1.5 leaves room for what contact with the wall
        // takes.
        _world.StepSeconds(1f);
        var position = player.Transform.Position;
        Assert.InRange(position.Z, 1.9f, 2.0f);
        Assert.InRange(position.X, 1.5f, 4.01f);
        Assert.InRange(position.Y, -0.01f, 0.1f);
    }

    [Fact]
    public void TheCharacterFallsAtAConstantSpeedUntilItLands()
    {
        var player = _world.AddPlayer(new Vector3(0, 2, 0));
        float g = -Physics.Gravity.Y;

        _world.Step(5);
        // Five frames are 0.1 s at a speed equal to the size of gravity, so the drop is g * 0.1. A
        // fall speeding up from rest would have covered about g * 0.005.
        Assert.Equal(2f - g * 0.1f, player.Transform.Position.Y, 3);

        _world.Step(20);
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.1f);
        Assert.True(player._characterController!.IsGrounded);
    }

    [Fact]
    public void SpeedModifierScalesEveryStep()
    {
        var player = _world.AddPlayer(Vector3.Zero, speed: SPEED);
        player.SetSpeed(0.5f);

        Player.UpdateMoveDirection(new Vector3(0, 5, 0));
        _world.Step(10);

        // Half of the 1 unit that ten frames cover at full drag.
        Assert.Equal(SPEED * 0.2f * 0.5f, player.Transform.Position.Z, 3);
    }

    [Fact]
    public void SwitchingTheDragSourceOffOrOnStopsTheCharacterAndOffRefusesDrags()
    {
        var player = _world.AddPlayer(Vector3.Zero, speed: SPEED);
        Player.UpdateMoveDirection(new Vector3(0, 5, 0));
        _world.Step(5);

        // The drag area goes away mid-drag: its release never comes.
        Player.SetMoveInputEnabled(false);
        var stopped = player.Transform.Position;
        // Refused while the input is off, so the character stays where switching off left it.
        Player.UpdateMoveDirection(new Vector3(0, 5, 0));
        _world.Step(10);
        AssertNear(stopped, player.Transform.Position);

        // Written straight to the field, past the refusal, to show that switching on clears a
        // direction left over from before.
        Player._moveDirection = new Vector3(0, 0, 1);
        Player.SetMoveInputEnabled(true);
        _world.Step(10);
        AssertNear(stopped, player.Transform.Position);

        Player.UpdateMoveDirection(new Vector3(5, 0, 0));
        _world.Step(10);
        AssertNear(stopped + new Vector3(SPEED * 0.2f, 0, 0), player.Transform.Position);
    }

    [Fact]
    public void ANonFiniteDragStopsTheCharacterWithAWarning()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        Player.UpdateMoveDirection(new Vector3(0, 5, 0));
        _world.Step(2);

        // Comes while the character walks, so the stop is a real change. The NaN in x spoils the
        // whole drag, and the valid y of 1 is dropped with it.
        Player.UpdateMoveDirection(new Vector3(float.NaN, 1, 0));
        var stopped = player.Transform.Position;
        _world.Step(2);

        Assert.Equal(Vector3.Zero, Player._moveDirection);
        AssertNear(stopped, player.Transform.Position);
        Assert.Contains(_scope.Warnings, w => w.StartsWith("[Player] UpdateMoveDirection", StringComparison.Ordinal));
    }
}
