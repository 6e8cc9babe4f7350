/*
 * Checks how a canvas turns screen size into scale, lays out its rectangles, projects through a
 * camera and orders itself among other root canvases. A test opens a UiKit at a chosen screen
 * size, builds canvases and rectangles under it, runs a layout and then reads corners back in
 * world or pixel units. Rectangles are written in reference units, so the expected pixels are
 * those units times the canvas scale. Layout has to run before corners are read, since it is what
 * sets scale and position.
 */
using Pravok.Engine.Rendering;
using System.Numerics;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// Scratch buffer that GetWorldCorners overwrites, so read it before the next call. Index 0 is
    /// the bottom-left corner and 2 the top-right.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>
    /// Width, height and expected scale against a 1280 x 720 reference. The last row is the
    /// geometric mean of the two ratios, sqrt(1.5 * 1), about 1.225; the others keep the aspect, so
    /// both ratios agree.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1280, 720, 1f },
        { 640, 360, 0.5f },
        { 2560, 1440, 2f },
        { 1920, 1080, 1.5f },
        // Wider than the reference: the blend sits between the width ratio 1.5 and the height ratio 1.
        { 1920, 720, MathF.Sqrt(1.5f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheHudScalesFromTheReferenceResolution(int width, int height, float scale)
    {
        using var kit = new UiKit(width, height);
        var canvas = UiKit.NewCanvas("hud", scaled: true);
        // A 100 x 100 button pinned 20 units in from the top right.
        var button = UiKit.NewRect("button", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new(100, 100), new(-20, -20));
        kit.Layout();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas measures itself in units, not pixels: 640 pixels at scale 0.5 are still 1280
        // units wide.
        Assert.Equal(width / scale, canvas.RectTransform.Rect.width, 2);
        Assert.Equal(height / scale, canvas.RectTransform.Rect.height, 2);
        button.GetWorldCorners(Corners);
        // An overlay's world units are screen pixels.
        Assert.Equal(width - 20 * scale, Corners[2].X, 2);
        Assert.Equal(height - 20 * scale, Corners[2].Y, 2);
        // 120 is the 20 unit margin plus the 100 unit width. At 640 x 360 the left edge lands at
        // 640 - 60 = 580.
        Assert.Equal(width - 120 * scale, Corners[0].X, 2);
        Assert.Equal(height - 120 * scale, Corners[0].Y, 2);
    }

    [Fact]
    public void AResizedScreenRelaysTheCanvasOutAtTheNextLayout()
    {
        using var kit = new UiKit(1280, 720);
        var canvas = UiKit.NewCanvas("hud", scaled: true);
        var bar = UiKit.NewRect("bar", canvas.Transform, new(0, 1), Vector2.One, new(0.5f, 1), new(0, 50), Vector2.Zero);
        kit.Layout();
        Screen.SetSize(2560, 1440);
        // No kit.Layout() follows the resize: building the draw list must itself lay out for the
        // new size. The scale goes from 1 to 2, so the 50 unit bar becomes 100 pixels high and
        // stretches to 2560.
        new UiDrawList().Build(Canvas.ActiveRootCanvases, Screen.Width, Screen.Height);
        bar.GetWorldCorners(Corners);
        Assert.Equal(new Vector3(0, 1440 - 100, 0), Corners[0]);
        Assert.Equal(new Vector3(2560, 1440, 0), Corners[2]);
    }

    [Fact]
    public void ACanvasSeenThroughItsCameraProjectsToTheSamePixels()
    {
        using var kit = new UiKit(640, 360);
        var camera = new OrthoCamera(new Vector3(5, -3, -20), 0.01f, 640, 360);
        var canvas = UiKit.NewCanvas("hud", scaled: true);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10;
        var button = UiKit.NewRect("button", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new(100, 100), new(-20, -20));
        kit.Layout();

        button.GetWorldCorners(Corners);
        Assert.Equal(-10f, Corners[2].Z, 3); // on the camera's plane, 10 in front of it
        var topRight = UiGeometry.WorldToScreenPoint(camera, Corners[2]);
        // The scale is 0.5 here, so the 20 unit margin is 10 pixels.
        Assert.Equal(640 - 10, topRight.X, 2);
        Assert.Equal(360 - 10, topRight.Y, 2);
        // Goes from pixel to world and back. The point must lie on the button, which covers
        // 580..630 by 300..350 pixels.
        Assert.True(UiGeometry.ScreenPointToWorldPointInRectangle(button, new Vector2(600, 320), camera, out var world));
        var back = UiGeometry.WorldToScreenPoint(camera, world);
        Assert.Equal(600f, back.X, 2);
        Assert.Equal(320f, back.Y, 2);
    }

    [Fact]
    public void RootCanvasesAreOrderedWorldFirstThenBySortingOrder()
    {
        using var kit = new UiKit();
        // The sorting orders are picked to mislead: "world" has 50 yet must come first, and
        // "nested" has 99 but leaves the list once it has a parent canvas. "front" and "tie" share
        // 10, which leaves creation order to decide.
        var front = UiKit.NewCanvas("front", 10);
        var world = UiKit.NewCanvas("world", 50);
        world.RenderMode = CanvasRenderMode.WorldSpace;
        var back = UiKit.NewCanvas("back", -1);
        var tieLater = UiKit.NewCanvas("tie", 10);
        var nested = UiKit.NewCanvas("nested", 99);
        nested.Transform.SetParent(back.Transform, false);
        var off = UiKit.NewCanvas("off", 0);
        off.Enabled = false;

        Assert.Equal(new[] { "world", "back", "front", "tie" }, Canvas.ActiveRootCanvases.Select(c => c.Name));
        Assert.False(nested.IsRootCanvas);
        Assert.Same(back, nested.RootCanvas);
    }
}
