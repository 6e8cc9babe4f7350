/*
 * Checks that billboards turn the right way by looking at where they land on screen. MakeCamera
 * puts a camera into one of the Poses, Billboard.Rotation gives the rotation under test, and
 * Corners projects the ends of its axes for the theories to compare. The last test checks which
 * camera a WorldLabel follows and what it does without one. A HeadlessHost is opened before any
 * scene object is made.
 */
using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Effects;

public class BillboardTests
{
    private static Camera MakeCamera(Vector3 euler)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(2f, 5f, -7f);
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    /// <summary>
    /// Angles are in degrees: a positive X looks down, Y turns and Z rolls. The last two poses are
    /// the edge cases for upright billboards, as the camera's forward then has no horizontal part.
    /// </summary>
    public static TheoryData<string, Vector3> Poses => new()
    {
        { "straight ahead", new Vector3(0, 0, 0) },
        { "turned right", new Vector3(0, 90, 0) },
        { "the map view, looking down", new Vector3(52, 0, 0) },
        { "looking down, turned behind", new Vector3(40, 135, 0) },
        { "rolled", new Vector3(0, 0, 30) },
        { "rolled and tilted up", new Vector3(-20, 200, 10) },
        { "straight down", new Vector3(90, 0, 0) },
        { "straight up", new Vector3(-90, 45, 0) },
    };

    /// <summary>The screen points of the ends of a billboard's unit axes, placed off the screen's centre.</summary>
    private static (Vector3 Left, Vector3 Right, Vector3 Bottom, Vector3 Top) Corners(Camera camera, Quaternion rotation)
    {
        // In camera space: 1.5 to the right, 1 down and 6 ahead, so the point is in view direction
        // for every pose. Away from the centre, a billboard aimed at the camera's position instead
        // of lying parallel to the screen would show unequal depths.
        var at = camera.Transform.TransformPoint(new Vector3(1.5f, -1f, 6f));
        var right = Vector3.Transform(VectorMath.Right, rotation) * 0.5f;
        var up = Vector3.Transform(VectorMath.Up, rotation) * 0.5f;
        return (camera.WorldToScreenPoint(at - right), camera.WorldToScreenPoint(at + right),
            camera.WorldToScreenPoint(at - up), camera.WorldToScreenPoint(at + up));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void AFullBillboardLiesFlatOnTheScreenReadingLeftToRightAndUpright(string pose, Vector3 euler)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(euler);
        var c = Corners(camera, Billboard.Rotation(camera, BillboardFacing.Full));

        Assert.True(MathF.Abs(c.Left.Y - c.Right.Y) < 0.01f, $"{pose}: the text line is tilted on screen");
        Assert.True(MathF.Abs(c.Bottom.X - c.Top.X) < 0.01f, $"{pose}: the letters lean on screen");
        // The margin of 10 also rejects a billboard seen edge-on, whose ends would fall together.
        Assert.True(c.Right.X > c.Left.X + 10f, $"{pose}: the text reads backwards");
        Assert.True(c.Top.Y > c.Bottom.Y + 10f, $"{pose}: the text is upside down");
        // Parallel to the screen: all four at one depth.
        Assert.True(MathF.Abs(c.Left.Z - c.Right.Z) < 1e-3f && MathF.Abs(c.Top.Z - c.Bottom.Z) < 1e-3f, $"{pose}: not parallel to the screen");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void AnUprightBillboardTurnsOnlyAboutWorldUpAndFacesTheCamera(string pose, Vector3 euler)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(euler);
        var rotation = Billboard.Rotation(camera, BillboardFacing.YAxis);
        var up = Vector3.Transform(VectorMath.Up, rotation);
        var forward = Vector3.Transform(VectorMath.Forward, rotation);

        Assert.True(Vector3.Distance(up, VectorMath.Up) < 1e-4f, $"{pose}: up is {up}");
        // Looking straight up or down leaves a flattened forward of almost no length, and
        // normalising a zero vector gives NaN. The result must still be finite and level.
        Assert.True(float.IsFinite(forward.X) && MathF.Abs(forward.Y) < 1e-4f, $"{pose}: forward is {forward}");
        // Its front is towards the camera: it is seen from behind its forward axis, as the camera looks.
        var cameraFlat = camera.Transform.Forward with { Y = 0f };
        // Skipped for the vertical poses, where the flattened forward is too short to give a
        // direction.
        if (cameraFlat.Length() > 1e-3f) Assert.True(Vector3.Dot(forward, cameraFlat) > 0f, $"{pose}: it turns its back to the camera");
        var c = Corners(camera, rotation);
        // At 90 or -90 degrees of tilt no horizontal direction counts as ahead, so the reading
        // direction is not tested.
        if (MathF.Abs(euler.X) < 80f) Assert.True(c.Right.X > c.Left.X, $"{pose}: the text reads backwards");
    }

    [Fact]
    public void WorldBillboardsFaceTheMainCameraAndKeepTheirOwnRotationWithoutOne()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("Price").AddComponent<WorldLabel>();
        var own = VectorMath.Euler(0, 30, 0);
        label.Transform.Rotation = own;
        // No camera exists yet, so the label must keep its own rotation. A dot product near 1
        // means the same rotation within rounding.
        Assert.True(Quaternion.Dot(own, label.FacingRotation) > 0.99999f);

        var other = MakeCamera(new Vector3(10, 10, 0));
        var main = MakeCamera(new Vector3(45, 90, 0));
        // The untagged camera was created first, so a match with this one shows that the tag
        // decides, not the order of creation.
        main.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Equal(Billboard.Rotation(main, BillboardFacing.Full), label.FacingRotation);
        label.Facing = BillboardFacing.YAxis;
        Assert.Equal(Billboard.Rotation(main, BillboardFacing.YAxis), label.FacingRotation);
        Assert.NotEqual(Billboard.Rotation(other, BillboardFacing.YAxis), label.FacingRotation);
    }
}
