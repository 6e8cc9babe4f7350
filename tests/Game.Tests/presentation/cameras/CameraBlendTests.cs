/*
 * Checks CameraBlend, the CameraState it interpolates and the mapping of a viewport point onto a
 * plane, using real Camera components inside a TestScope. Blend tests construct the blend, which
 * puts the start on the camera at once, then feed it time steps and read the camera back. State
 * and AssertOn build and compare views here and in CameraBlendProperties.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Cameras;

public class CameraBlendTests
{
    /// <summary>
    /// The view always sits at y = 1 and z = 0 and turns by yaw alone, given in degrees and
    /// converted to radians.
    /// </summary>
    internal static CameraState State(float x, float yawDegrees, float near, float far, float fov) => new()
    {
        _pPosition = new Vector3(x, 1, 0),
        _pRotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0, 0),
        _pNearClip = near,
        _pFarClip = far,
        _pFieldOfView = fov,
    };

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute dot product; the
    /// limit allows about half a degree. All other values must match exactly.
    /// </summary>
    internal static void AssertOn(CameraState expected, Camera camera)
    {
        Assert.Equal(expected._pPosition, camera.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(expected._pRotation, camera.Transform.Rotation)) > 0.99999f);
        Assert.Equal(expected._pNearClip, camera.NearClipPlane);
        Assert.Equal(expected._pFarClip, camera.FarClipPlane);
        Assert.Equal(expected._pFieldOfView, camera.FieldOfView);
    }

    /// <summary>
    /// The two views differ in x, yaw, both clip planes and field of view, so a value that is not
    /// carried over shows up.
    /// </summary>
    private static readonly CameraState Start = State(0, 0, 0.5f, 100, 40);
    private static readonly CameraState Target = State(10, 90, 1, 300, 80);

    [Fact]
    public void TheStartIsAppliedAtOnceAndTheCallersStatesAreCopied()
    {
        using var scope = new TestScope();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var start = new CameraState(Start);
        var target = new CameraState(Target);
        var blend = new CameraBlend(camera, start, target, 2f, Easing.EaseType.Linear, null);
        AssertOn(Start, camera);

        // Both of the caller's states change after construction. Had the blend kept references,
        // halfway would give z = 49.5 and a field of view of 40.5 instead of 0 and 60.
        target._pPosition = new Vector3(99, 0, 0);
        start._pFieldOfView = 1;
        blend.Update(1f);
        Assert.Equal(new Vector3(5, 1, 0), camera.Transform.Position);
        Assert.Equal(60f, camera.FieldOfView, 4);
        Assert.Equal(200f, camera.FarClipPlane, 3);
    }

    /// <summary>
    /// A duration of zero, below zero or NaN ends on the first update. In the row with 0.5, NaN,
    /// 0.6 and 1, the NaN adds no time and makes no call, 0.6 brings the total to 1.1 and makes the
    /// first call, and 1 makes the second.
    /// </summary>
    public static TheoryData<float, float[], int> Ends => new()
    {
        // duration, the steps fed in, the calls of the callback
        { 0f, new[] { 0f }, 1 },
        { 0f, new[] { 0.016f, 0.016f }, 2 },
        { -1f, new[] { 0.5f }, 1 },
        { float.NaN, new[] { 0.5f }, 1 },
        { 1f, new[] { 5f }, 1 },
        { 1f, new[] { 0.3f, 0.3f, 0.3f, 0.3f }, 1 },
        { 1f, new[] { 0.5f, float.NaN, 0.6f, 1f }, 2 },
        { 1f, new[] { float.PositiveInfinity }, 1 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void ABlendEndsExactlyOnItsTargetAndCallsBackOnEveryUpdateAfterward(float duration, float[] steps, int calls)
    {
        using var scope = new TestScope();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        int completed = 0;
        // The elastic curve swings past its ends on the way, yet the last view must equal the
        // target exactly.
        var blend = new CameraBlend(camera, Start, Target, duration, Easing.EaseType.EaseInOutElastic, () => completed++);
        foreach (var dt in steps) blend.Update(dt);
        AssertOn(Target, camera);
        Assert.Equal(calls, completed);
    }

    [Fact]
    public void NoStepCarriesANaNToTheCamera()
    {
        using var scope = new TestScope();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var blend = new CameraBlend(camera, Start, Target, 1f, Easing.EaseType.EaseOutBack, null);
        // Bad steps come both before any time has passed and in the middle of the blend. A single
        // NaN added to the elapsed time would spoil every later view, so the camera is checked
        // after each step.
        foreach (var dt in new[] { float.NaN, -1f, float.NegativeInfinity, 0.25f, float.NaN })
        {
            blend.Update(dt);
            var p = camera.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{p} after {dt}");
            Assert.True(float.IsFinite(camera.FieldOfView));
        }
    }

    [Fact]
    public void ATargetCameraIsReadBeforeEachStep()
    {
        using var scope = new TestScope();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var moving = new SceneObject("Moving").AddComponent<Camera>();
        // Target is only a placeholder here: the updates below pass a camera, whose x of 0
        // replaces the 10 given now.
        var blend = new CameraBlend(camera, Start, Target, 1f, Easing.EaseType.Linear, null);
        moving.Transform.SetPositionAndRotation(new Vector3(0, 1, 20), Quaternion.Identity);
        moving.FieldOfView = 40;
        blend.Update(moving, 0.5f);
        Assert.Equal(new Vector3(0, 1, 10), camera.Transform.Position);
        // The target moves between the steps. Halfway to z = 20 gave 10, and the final step must
        // reach 40; a target read only once would end at 20.
        moving.Transform.Position = new Vector3(0, 1, 40);
        blend.Update(moving, 0.5f);
        Assert.Equal(new Vector3(0, 1, 40), camera.Transform.Position);
        AssertOn(new CameraState(moving), camera);
    }

    [Fact]
    public void AStateCopiesAndSnapshotsEveryValue()
    {
        using var scope = new TestScope();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        Target.CopyTo(camera);
        // The conversion from Camera takes a snapshot. The values then pass through a copy to a
        // second camera, so one lost at any hop shows in the last assertion.
        CameraState snapshot = camera;
        AssertOn(Target, camera);
        var copy = new CameraState();
        copy.CopyFrom(snapshot);
        var other = new SceneObject("Other").AddComponent<Camera>();
        copy.CopyTo(other);
        AssertOn(Target, other);
    }

    /// <summary>
    /// Start and Target lie at x = 0 and x = 10, so a fraction of 0.25 gives 2.5. Fractions outside
    /// 0 to 1 stop at the nearer end, and NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.5f, 10f)]
    [InlineData(float.NaN, 0f)]
    public void LerpClampsItsFraction(float t, float x)
    {
        var state = new CameraState();
        state.Lerp(Start, Target, t);
        Assert.Equal(x, state._pPosition.X, 4);
    }

    /// <summary>
    /// Plane points satisfy normal · p + d = 0, so d = −20 puts the plane at y = 20, above the
    /// camera at 10. From height 10, a pitch of 45° meets the ground 10 units away.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, bool, float, float> ViewRays => new()
    {
        // camera height, pitch down (degrees), viewport x, y, plane normal y, plane d, hits, hit x, hit z
        { 10, 90, 0.5f, 0.5f, 1, 0, true, 0, 0 },
        { 10, 45, 0.5f, 0.5f, 1, 0, true, 0, 10 },
        { 10, 0, 0.5f, 0.5f, 1, 0, false, 0, 0 },   // looking along the ground
        { 10, -45, 0.5f, 0.5f, 1, 0, false, 0, 0 }, // looking up, away from it
        { 10, 90, 0.5f, 0.5f, 1, -20, false, 0, 0 }, // the plane above the camera
    };

    [Theory]
    [MemberData(nameof(ViewRays))]
    public void AViewportPointMapsOntoAPlaneOnlyWhenItsRayMeetsIt(float height, float pitch, float vx, float vy, float ny, float d, bool hits, float x, float z)
    {
        using var scope = new TestScope();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.NearClipPlane = 0.001f;
        camera.Transform.SetPositionAndRotation(new Vector3(0, height, 0), Quaternion.CreateFromYawPitchRoll(0, pitch * MathF.PI / 180f, 0));
        bool hit = CameraUtils.ViewToWorldPositionOnPlane(camera, new Vector2(vx, vy), new Plane(new Vector3(0, ny, 0), d), out var world);
        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Equal(x, world.X, 2);
            Assert.Equal(0f, world.Y, 2);
            // Only the distance along z is compared, so the table does not depend on which way the
            // unrotated camera faces.
            Assert.Equal(z, MathF.Abs(world.Z), 2);
        }
        else Assert.Equal(Vector3.Zero, world);
    }

    /// <summary>
    /// A null camera is accepted: the method returns false and sets the point to zero, just as it
    /// does when the ray misses.
    /// </summary>
    [Fact]
    public void WithoutACameraThereIsNoPoint()
    {
        Assert.False(CameraUtils.ViewToWorldPositionOnPlane(null, new Vector2(0.5f, 0.5f), new Plane(Vector3.UnitY, 0), out var world));
        Assert.Equal(Vector3.Zero, world);
    }
}
