/*
 * Checks how a world-space canvas and a solid box hide each other, with depth testing on and off.
 * One scene is drawn three times in a single window: canvas behind the box, canvas in front of it,
 * then behind again with the depth test off. The captured frames outlive the window, so every
 * pixel is compared after it has closed. The camera stays put, which lets one projection serve all
 * three frames.
 */
using System.Numerics;
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using Pravok.Engine.Tests.UI;
using Pravok.Engine.UI;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Window;

[OneWindowAtATime]
public class DepthTestedCanvasWindowTests
{
    [WindowFact]
    public void ABoxHidesADepthTestedCanvasBehindItAndAnOrdinaryCanvasDrawsOverIt()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        camera.ClearColor = Color.Black;
        new SceneObject("Light").AddComponent<Light>().Color = Color.White;
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);

        var box = new SceneObject("find").AddComponent<MeshRenderer>();
        box.Mesh = PrimitiveMeshes.Box();
        box.Material = new Material("find", Color.Red);

        // A 4 x 4 unit background one unit behind the box.
        var rays = UiKit.NewCanvas("rays");
        rays.RenderMode = CanvasRenderMode.WorldSpace;
        rays.DepthTested = true;
        rays.RectTransform.SizeDelta = new Vector2(400, 400);
        rays.Transform.Position = new Vector3(0, 0, 1);
        rays.Transform.LocalScale = new Vector3(0.01f);
        UiKit.ImageBox("glow", rays.Transform, 0, 0, 400, 400).Color = Color.Green;

        CapturedFrame behind, inFront, over;
        long allocated;
        using (var window = new RenderedWindow("Pravok depth-tested canvas test"))
        {
            behind = window.Draw();
            window.Draw(); // the renderer's buffers settle over the first two frames
            allocated = window.FrameAllocations() + window.FrameAllocations() + window.FrameAllocations();

            // The box's near face is at z -0.5, so at z -1 the canvas is closer to the camera and
            // has to pass the depth test.
            rays.Transform.Position = new Vector3(0, 0, -1);
            inFront = window.Draw();

            // Back at the first position, so the depth test is the only difference between this
            // frame and the first.
            rays.Transform.Position = new Vector3(0, 0, 1);
            rays.DepthTested = false;
            over = window.Draw();
        }

        Color At(CapturedFrame f, Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return f.GetPixel((int)s.X, f.Height - 1 - (int)s.Y);
        }
        // The box is shaded by the light, so its red may be fairly dark; the canvas has to show
        // its green almost in full.
        bool IsRed(Color c) => c.r > 0.5f && c.g < 0.3f && c.b < 0.3f;
        bool IsGreen(Color c) => c.g > 0.8f && c.r < 0.2f && c.b < 0.2f;
        var centre = Vector3.Zero;
        // Seen from z -5, the box's near face covers only about 0.67 to each side at the canvas's
        // depth, while the canvas reaches 2, so this point shows canvas alone.
        var beside = new Vector3(1.5f, 1.2f, 1f);

        Assert.True(IsRed(At(behind, centre)), $"the box should hide the canvas behind it, but its middle is {At(behind, centre)}");
        Assert.True(IsGreen(At(behind, beside)), $"the canvas beside the box is {At(behind, beside)}");
        Assert.True(IsGreen(At(inFront, centre)), $"a depth-tested canvas in front of the box should cover it, but the middle is {At(inFront, centre)}");
        Assert.True(IsGreen(At(over, centre)), $"an ordinary canvas should draw over the box, but the middle is {At(over, centre)}");
        Assert.Equal(0, allocated);
    }
}
