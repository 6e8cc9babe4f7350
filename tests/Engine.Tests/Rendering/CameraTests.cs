/*
 * Checks the camera's conversions between world, camera, viewport and screen space, and the choice
 * of Camera.Main. Points are placed in camera space, moved to world space through the camera's
 * transform, and then projected, so the expected depth is known beforehand. Rays, matrices and
 * point conversions are compared with one another, which means a change of convention in one of
 * them shows up as a disagreement.
 */
using System.Numerics;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Creates the camera in the running scene, so callers construct their HeadlessHost first.
    /// Angles and the field of view are in degrees.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string name = "Camera")
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 60f)]
    [InlineData(0f, 14f, -11f, 52f, 0f, 0f, 50f)]
    [InlineData(3f, -2f, 5f, 10f, 200f, 15f, 75f)]
    [InlineData(-8f, 1f, 2f, 80f, 45f, 0f, 30f)]
    public void ScreenPointAndRayRoundTrip(float px, float py, float pz, float ex, float ey, float ez, float fov)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), fov);
        var targets = new[] { new Vector3(0.5f, 0.2f, 6f), new Vector3(-2f, 1.5f, 9f), new Vector3(1f, -1f, 3f) };
        foreach (var local in targets)
        {
            var world = cam.Transform.TransformPoint(local);
            var screen = cam.WorldToScreenPoint(world);
            // The screen point's Z is the depth along the camera's forward axis, not the distance
            // to the camera; ScreenToWorldPoint needs it to get back to the same point.
            Assert.Equal(local.Z, screen.Z, 3);

            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The ray starts on the near plane and passes through the point.
            Assert.Equal(cam.NearClipPlane, cam.WorldToCameraPoint(ray.origin).Z, 3);
            var toPoint = world - ray.origin;
            // Subtracting the part of toPoint that lies along the ray leaves the perpendicular
            // offset, whose length is the miss distance. This relies on the direction having unit
            // length.
            var miss = toPoint - ray.direction * Vector3.Dot(toPoint, ray.direction);
            Assert.True(miss.Length() < 1e-3f, $"ray misses {world} by {miss.Length()}");

            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back} is not {world}");
        }
    }

    /// <summary>
    /// At 90 degrees and depth 10 the half height is 10 and the half width is 10 * 1280 / 720 =
    /// 17.78. So x = -8.89 is half way left, 640 - 320 = 320, and y = 5 is half way up, 360 + 180 =
    /// 540.
    /// </summary>
    [Theory]
    // Camera at the origin looking along +z, 90 degrees up and down, 1280 x 720: screen origin bottom left, y up.
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(0f, 10f, 10f, 640f, 720f)]
    [InlineData(0f, -10f, 10f, 640f, 0f)]
    [InlineData(17.7777778f, 0f, 10f, 1280f, 360f)]
    [InlineData(-8.8888889f, 5f, 10f, 320f, 540f)]
    public void WorldToScreenPointUsesBottomLeftOrigin(float x, float y, float z, float sx, float sy)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(z, s.Z, 4);
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
        // Viewport coordinates are the same point as a share of the screen, so 320 of 1280 gives
        // 0.25.
        Assert.Equal(sx / Screen.Width, v.X, 4);
        Assert.Equal(sy / Screen.Height, v.Y, 4);
    }

    [Fact]
    public void ViewportRayThroughCentreIsTheForwardAxis()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(30, 60, 0));
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Assert.True(Vector3.Distance(cam.Transform.Forward, ray.direction) < 1e-4f);
        // The origin lies on the near plane, not at the camera's position.
        Assert.True(Vector3.Distance(cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane, ray.origin) < 1e-4f);
    }

    [Fact]
    public void ProjectionMatrixAgreesWithScreenPointsAndClipPlanes()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(2, 3, -4), new Vector3(20, -35, 5), fov: 55f);
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 200f;
        // The world-to-camera matrix stands on the right because it is applied to the point first.
        var clipFromWorld = cam.ProjectionMatrix * cam.WorldToCameraMatrix;
        foreach (var local in new[] { new Vector3(1, 1, 0.5f), new Vector3(-3, 2, 200f), new Vector3(0.3f, -0.7f, 20f) })
        {
            var world = cam.Transform.TransformPoint(local);
            var ndc = clipFromWorld.MultiplyPoint(world);
            var viewport = cam.WorldToViewportPoint(world);
            // Viewport runs from 0 to 1 and normalised device coordinates from -1 to 1, hence
            // times 2 minus 1.
            Assert.Equal(viewport.X * 2f - 1f, ndc.X, 3);
            Assert.Equal(viewport.Y * 2f - 1f, ndc.Y, 3);
            // Exact comparison works because local keeps its literal value. Depth maps the near
            // plane to -1 and the far plane to 1.
            if (local.Z == 0.5f) Assert.Equal(-1f, ndc.Z, 3);
            if (local.Z == 200f) Assert.Equal(1f, ndc.Z, 3);
        }
    }

    [Fact]
    public void MainPrefersTheTaggedCameraThenTheFirstEnabled()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, name: "first");
        var second = MakeCamera(Vector3.Zero, Vector3.Zero, name: "second");
        Assert.Same(first, Camera.Main);

        second.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(second, Camera.Main);

        // The tag counts only while its camera is enabled, so the choice falls back to the
        // untagged one.
        second.Enabled = false;
        Assert.Same(first, Camera.Main);

        // Deactivating the object excludes its camera just as disabling the component does.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        // Re-enabling keeps creation order, not enabling order.
        second.Enabled = true;
        // Without the tag, order alone decides. The second camera came back before the first, yet
        // the first is still chosen.
        second.SceneObject.Tag = SceneObject.Untagged;
        first.SceneObject.SetActive(true);
        Assert.Same(first, Camera.Main);
        Assert.Equal(2, Camera.AllCamerasCount);

        // The immediate form removes the camera at once, so Main can be checked without stepping
        // the host.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, Camera.Main);
    }
}
