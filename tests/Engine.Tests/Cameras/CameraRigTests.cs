/*
 * Tests how a CameraRig chooses among virtual cameras and turns the chosen one into a view.
 * MakeRig and MakeCamera build the scene inside a live HeadlessHost; tests then change priorities,
 * targets or time scale, step the host and read the rig's transform and lens. A step is 0.125 s,
 * so four steps are half of a one-second blend, and expected values are mostly midpoints. A rig
 * made with the default blend of 0 shows a new camera after a single step.
 */
using System.Numerics;
using Pravok.Engine.Cameras;
using Pravok.Engine.Tweening;

namespace Pravok.Engine.Tests.Cameras;

/// <summary>The rig picks by priority, blends between views, follows and aims, and stays off the camera class.</summary>
public class CameraRigTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight steps add up to exactly one second and a
    /// blend ends on the expected step.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// A bare ICameraLens, which lets the tests read what the rig writes without a real camera
    /// component.
    /// </summary>
    internal sealed class Lens : Component, ICameraLens
    {
        public float FieldOfView { get; set; }
        public float NearClip { get; set; }
        public float FarClip { get; set; }
    }

    private static CameraRig MakeRig(float blend = 0f, Ease ease = Ease.Linear)
    {
        var obj = new SceneObject("Main Camera");
        obj.AddComponent<Lens>();
        var rig = obj.AddComponent<CameraRig>();
        rig.BlendDuration = blend;
        rig.BlendEase = ease;
        return rig;
    }

    private static VirtualCamera MakeCamera(string name, int priority, Vector3 position, float yaw = 0f, float fov = 60f)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(position, VectorMath.Euler(0, yaw, 0));
        var cam = obj.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void TheHighestPriorityWinsAndTiesGoToTheNewestRaised()
    {
        using var host = new HeadlessHost(Frame);
        var rig = MakeRig();
        var map = MakeCamera("map", 1, new Vector3(1, 0, 0));
        var tool = MakeCamera("tool", 0, new Vector3(2, 0, 0));
        var unlock = MakeCamera("unlock", 0, new Vector3(3, 0, 0));
        // Steps once so that priority changes take effect, and checks on the way that the rig
        // stands exactly where its live camera does.
        VirtualCamera? Shown()
        {
            host.Step();
            Assert.Equal(rig.LiveCamera!.Transform.Position, rig.Transform.Position);
            return rig.LiveCamera;
        }

        Assert.Same(map, Shown());
        tool.Priority = 1;                       // a tie: raised last, so it wins
        Assert.Same(tool, Shown());
        map.Priority = 1;                        // unchanged: no raise
        Assert.Same(tool, Shown());
        map.Priority = 0; map.Priority = 1;      // raised again
        Assert.Same(map, Shown());
        unlock.Priority = 5;
        unlock.Enabled = false;                  // disabled cameras are no candidates
        Assert.Same(map, Shown());
        unlock.Enabled = true;
        Assert.Same(unlock, Shown());
        unlock.SceneObject.SetActive(false);
        EngineObject.Destroy(map.SceneObject);
        // With unlock inactive and map destroyed, tool is the one candidate left. This extra step
        // lets the destruction go through before Shown looks.
        host.Step();
        Assert.Same(tool, Shown());
    }

    [Fact]
    public void AChangeOfCameraBlendsOverTheDurationAndTheFirstIsCutTo()
    {
        using var host = new HeadlessHost(Frame);
        var rig = MakeRig(blend: 1f, ease: Ease.Linear);
        var lens = rig.GetComponent<Lens>()!;
        var a = MakeCamera("a", 1, new Vector3(0, 0, 0), yaw: 0f, fov: 40f);
        var b = MakeCamera("b", 0, new Vector3(10, 2, 0), yaw: 90f, fov: 80f);
        b.NearClip = 1f;
        // The blend lasts a second, yet the first camera is shown in full after one step, since
        // there is no earlier view to blend from.
        host.Step();
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        Assert.Equal(40f, lens.FieldOfView);
        Assert.False(rig.IsBlending);

        b.Priority = 2;
        // Four steps are 0.5 s, half of the linear blend. Field of view is (40 + 80) / 2 = 60, and
        // near clip 0.65 is midway between a's default of 0.3 and b's 1.
        host.Step(4);
        Assert.True(rig.IsBlending);
        AssertNear(new Vector3(5, 1, 0), rig.Transform.Position);
        Assert.Equal(60f, lens.FieldOfView, 4);
        Assert.Equal(0.65f, lens.NearClip, 4);
        Assert.Equal(45f, VectorMath.Angle(rig.Transform.Rotation, VectorMath.Euler(0, 90, 0)), 1);

        host.Step(4);
        Assert.False(rig.IsBlending);
        // Compared exactly, because a finished blend must land on the camera's own values without
        // rounding left over.
        Assert.Equal(new Vector3(10, 2, 0), rig.Transform.Position);
        Assert.Equal(80f, lens.FieldOfView);
        Assert.Equal(rig.Output.Position, rig.Transform.Position);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void BlendsRunOnUnscaledTimeUnlessTold(bool unscaled, float progress)
    {
        using var host = new HeadlessHost(Frame);
        var rig = MakeRig(blend: 1f);
        rig.UseUnscaledTime = unscaled;
        MakeCamera("a", 1, Vector3.Zero);
        var b = MakeCamera("b", 0, new Vector3(8, 0, 0));
        host.Step();
        b.Priority = 2;
        // Stopped only after the first step, so that camera a is already live and the switch to b
        // is a blend, not a cut.
        Time.TimeScale = 0f;
        host.Step(4);
        // Half a second of unscaled time moves the view to 8 × 0.5 = 4; on scaled time, which
        // stands still, it stays at 0.
        Assert.Equal(8f * progress, rig.Transform.Position.X, 4);
    }

    [Fact]
    public void ASwitchMidBlendBlendsOnFromTheViewShownThen()
    {
        using var host = new HeadlessHost(Frame);
        var rig = MakeRig(blend: 1f);
        MakeCamera("a", 1, Vector3.Zero);
        var b = MakeCamera("b", 0, new Vector3(8, 0, 0));
        var c = MakeCamera("c", 0, new Vector3(4, 8, 0));
        host.Step();
        b.Priority = 2;
        host.Step(4);                            // halfway to b: (4, 0, 0)
        c.Priority = 3;
        host.Step(4);
        // Midway from (4, 0, 0) to c at (4, 8, 0). A blend that started from b's own position
        // would show x = 6 here.
        AssertNear(new Vector3(4, 4, 0), rig.Transform.Position);
    }

    [Fact]
    public void FollowOffsetsKeepToWorldAxesOrTurnWithTheTarget()
    {
        using var host = new HeadlessHost(Frame);
        var rig = MakeRig();
        var player = new SceneObject("player").Transform;
        player.SetPositionAndRotation(new Vector3(5, 0, 0), VectorMath.Euler(0, 90, 0));
        var cam = MakeCamera("map", 1, Vector3.Zero);
        cam.Follow = player;
        cam.FollowOffset = new Vector3(0, 2, -3);

        host.Step();
        // The target's turn is ignored: (5, 0, 0) + (0, 2, -3) = (5, 2, -3).
        AssertNear(new Vector3(5, 2, -3), rig.Transform.Position);
        Assert.True(VectorMath.Angle(rig.Transform.Rotation, Quaternion.Identity) < 1e-3f); // no look-at: its own rotation

        cam.OffsetInTargetSpace = true;          // behind the player, who faces +x
        host.Step();
        // A yaw of 90 degrees turns +z into +x, so the offset becomes (-3, 2, 0) and the view
        // lands on (2, 2, 0).
        AssertNear(new Vector3(2, 2, 0), rig.Transform.Position);
        // The virtual camera's own transform is moved along with the view, not just the rig's.
        AssertNear(rig.Transform.Position, cam.Transform.Position);
    }

    [Fact]
    public void LookAtAimsAtTheTargetPlusItsOffset()
    {
        using var host = new HeadlessHost(Frame);
        var rig = MakeRig();
        var exhibit = new SceneObject("exhibit").Transform;
        exhibit.Position = new Vector3(0, 0, 10);
        var cam = MakeCamera("unlock", 1, new Vector3(0, 5, 0));
        cam.LookAt = exhibit;
        cam.LookAtOffset = new Vector3(0, 1, 0);
        host.Step();
        // The aimed point is (0, 0, 10) + (0, 1, 0); less the camera's (0, 5, 0) that leaves (0,
        // -4, 10).
        AssertNear(Vector3.Normalize(new Vector3(0, -4, 10)), rig.Transform.Forward);
    }

    [Fact]
    public void TheViewSeesWhereThisFramesTweensPutTheTarget()
    {
        using var host = new HeadlessHost(Frame);
        var rig = MakeRig();
        var player = new SceneObject("player").Transform;
        var cam = MakeCamera("map", 1, Vector3.Zero);
        cam.Follow = player;
        cam.FollowOffset = new Vector3(0, 10, 0);
        player.TweenMove(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
        host.Step(2);
        // After two steps the tween is at 8 × 0.25 = 2. A rig that updated before the tweens would
        // lag a frame and show 1, so this pins the order of updates.
        AssertNear(new Vector3(2, 10, 0), rig.Transform.Position);
    }

    [Fact]
    public void WithoutALiveCameraTheLastViewStays()
    {
        using var host = new HeadlessHost(Frame);
        var rig = MakeRig(blend: 1f);
        rig.Transform.Position = new Vector3(7, 7, 7);
        host.Step();
        Assert.Equal(new Vector3(7, 7, 7), rig.Transform.Position); // nothing to show yet: untouched
        var a = MakeCamera("a", 0, new Vector3(1, 0, 0));
        host.Step();
        // The untouched pose is no view to blend from, so the first camera is cut to despite the
        // one-second blend.
        Assert.Equal(new Vector3(1, 0, 0), rig.Transform.Position);
        a.Enabled = false;
        // Several steps, so a slow drift back or a blend towards nothing would show up as well.
        host.Step(3);
        Assert.Null(rig.LiveCamera);
        Assert.Equal(new Vector3(1, 0, 0), rig.Transform.Position);
    }

    /// <summary>
    /// Compares by distance, since rotated offsets and blended positions carry small float errors
    /// that exact equality would reject.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
