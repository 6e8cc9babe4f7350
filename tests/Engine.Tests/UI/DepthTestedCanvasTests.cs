/*
 * Checks which canvases are drawn inside a camera's 3D pass with depth testing, in what order, and
 * with what depth at each corner. WorldCanvas builds a small canvas holding one image, Collect
 * returns the names DepthTestedCanvases picks for a camera, and OverlayCount counts what the
 * ordinary draw list still draws over the frame. The two are complementary: a canvas taken by the
 * pass must be absent from the overlay. Cameras look along +Z unless rotated, so a larger Z is
 * farther from an unrotated one.
 */
using System.Numerics;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

public class DepthTestedCanvasTests
{
    private static Camera NewCamera(string name, Vector3 position)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>A 2 x 2 unit world-space canvas centred at <paramref name="position"/>, holding one image that fills it.</summary>
    private static Canvas WorldCanvas(string name, Vector3 position, bool depthTested = true, int sortingOrder = 0)
    {
        var canvas = UiKit.NewCanvas(name, sortingOrder);
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.DepthTested = depthTested;
        canvas.RectTransform.SizeDelta = new Vector2(200, 200);
        canvas.Transform.Position = position;
        // Scales 200 canvas units down to 2 world units.
        canvas.Transform.LocalScale = new Vector3(0.01f);
        UiKit.ImageBox(name + " image", canvas.Transform, 0, 0, 200, 200);
        return canvas;
    }

    /// <summary>
    /// Returns the names in drawing order. The fallback stands in for a canvas that has no
    /// WorldCamera; with null such a canvas is left out.
    /// </summary>
    private static string[] Collect(ICanvasCamera camera, ICanvasCamera? fallback = null)
    {
        var list = new DepthTestedCanvases();
        list.Collect(camera, fallback, Screen.Width, Screen.Height);
        return list.Canvases.Select(c => c.Name).ToArray();
    }

    /// <summary>
    /// Since WorldCanvas holds a single image, the command count is 0 when the overlay skips the
    /// canvas and 1 when it draws it.
    /// </summary>
    private static int OverlayCount(ICanvasCamera camera)
    {
        var list = new UiDrawList();
        list.Build(Canvas.ActiveRootCanvases, Screen.Width, Screen.Height, camera);
        return list.Count;
    }

    [Fact]
    public void CanvasesDrawOverTheFrameUnlessAskedOtherwise() => Assert.False(new SceneObject("c").AddComponent<Canvas>().DepthTested);

    /// <summary>
    /// A world-space canvas may borrow the fallback camera, but a ScreenSpaceCamera canvas needs
    /// its own: without one it is drawn as an overlay although DepthTested is set.
    /// </summary>
    [Theory]
    [InlineData(CanvasRenderMode.WorldSpace, true, false, true)]
    [InlineData(CanvasRenderMode.WorldSpace, false, false, false)]
    [InlineData(CanvasRenderMode.ScreenSpaceCamera, true, true, true)]
    [InlineData(CanvasRenderMode.ScreenSpaceCamera, true, false, false)]
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, true, false, false)]
    public void OnlyACanvasSeenThroughACameraIsDrawnInItsPass(CanvasRenderMode mode, bool depthTested, bool ownCamera, bool inThePass)
    {
        using var kit = new UiKit(320, 240);
        var camera = NewCamera("Camera", new Vector3(0, 0, -5));
        var canvas = WorldCanvas("canvas", Vector3.Zero, depthTested);
        // WorldCanvas has already chosen WorldSpace, so the mode under test must be set after it.
        canvas.RenderMode = mode;
        if (ownCamera) canvas.WorldCamera = camera;

        Assert.Equal(inThePass ? new[] { "canvas" } : Array.Empty<string>(), Collect(camera, camera));
        // Whatever is not drawn in the 3D pass is drawn over it, exactly once.
        Assert.Equal(inThePass ? 0 : 1, OverlayCount(camera));
    }

    [Fact]
    public void EachCameraDrawsTheCanvasesItSeesFarthestFirst()
    {
        using var kit = new UiKit(320, 240);
        var main = NewCamera("Main", new Vector3(0, 0, -5));
        var other = NewCamera("Other", new Vector3(0, 0, 20));
        // Turned half way round, this camera looks back along -Z from 20, which reverses the
        // order: "near" is 20 deep for it and "far" only 14. From Main at -5 they are 5 and 11
        // deep.
        other.Transform.Rotation = VectorMath.Euler(0, 180, 0);
        WorldCanvas("near", new Vector3(0, 0, 0));
        WorldCanvas("far", new Vector3(1, 0, 6));
        // Equal depths keep the canvas order: sorting order, then creation.
        WorldCanvas("mid late", new Vector3(-1, 0, 3), sortingOrder: 2);
        WorldCanvas("mid early", new Vector3(1, 0, 3), sortingOrder: 1);
        // Two units higher than the other "mid" canvases, so its centre is farther from Main in a
        // straight line (about 8.25 against 8.06). It still ties with them, because depth is
        // measured along the view direction: 8 for the three.
        WorldCanvas("mid last", new Vector3(0, 2, 3), sortingOrder: 2);
        WorldCanvas("off", new Vector3(0, 0, 1)).Enabled = false;
        // A canvas with its own camera is seen by that one only, so "its own" is missing from
        // Main's list even though Main is passed as fallback.
        WorldCanvas("its own", new Vector3(0, 0, 2)).WorldCamera = other;

        Assert.Equal(new[] { "far", "mid early", "mid late", "mid last", "near" }, Collect(main, main));
        Assert.Equal(new[] { "near", "its own", "mid early", "mid late", "mid last", "far" }, Collect(other, other));
        // Without a fallback camera a canvas with none of its own is seen by nobody.
        Assert.Equal(new[] { "its own" }, Collect(other));
    }

    [Fact]
    public void EveryCornerCarriesItsDepthInFrontOfTheCamera()
    {
        using var kit = new UiKit(320, 240);
        var camera = NewCamera("Camera", new Vector3(0, 0, -5));
        var canvas = WorldCanvas("tilted", new Vector3(0.5f, 0, 1));
        // Turning about two axes gives the corners different depths; a canvas facing the camera
        // would have one depth throughout and could not reveal swapped corners.
        canvas.Transform.Rotation = VectorMath.Euler(20, 35, 0);
        var corners = new Vector3[4];

        var list = new UiDrawList();
        list.BuildDepthTested(Canvas.ActiveRootCanvases, Screen.Width, Screen.Height, camera);

        var quad = Assert.Single(list.Commands.ToArray());
        // The image fills the canvas, so the corners of its rectangle are the corners of the
        // single quad.
        canvas.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners come bottom left, top left, top right, bottom right in both.
        var depths = new[] { quad.Depth0, quad.Depth1, quad.Depth2, quad.Depth3 };
        for (int i = 0; i < 4; i++) Assert.Equal(camera.WorldToScreenPoint(corners[i]).Z, depths[i], 1e-3f);
        // Proves the tilt took effect: opposite corners must differ by more than the tolerance
        // used above.
        Assert.NotEqual(depths[0], depths[2], 1e-2f);
    }
}
