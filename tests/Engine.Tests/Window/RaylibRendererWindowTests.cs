/*
 * Draws two lit boxes in a real 160 by 120 window, checks pixels read back from it, and checks
 * that further frames allocate nothing. The scene is built first under a headless host; the
 * renderer is created once the window is open and, being scoped to the try block, is disposed
 * before the finally block closes the window. The pixel checks come last because they need only
 * the captured frame.
 */
using System.Numerics;
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

[OneWindowAtATime]
public class RaylibRendererWindowTests
{
    /// <summary>
    /// Compares red, green and blue separately and ignores alpha: with a tolerance of 0.1, a
    /// channel of 0.92 passes for 1 but 0.85 does not.
    /// </summary>
    private static bool Near(Color actual, Color expected, float tolerance = 0.1f) =>
        MathF.Abs(actual.r - expected.r) <= tolerance && MathF.Abs(actual.g - expected.g) <= tolerance && MathF.Abs(actual.b - expected.b) <= tolerance;

    [WindowFact]
    public void DrawsALitBoxInFrontOfTheCameraOnItsClearColor()
    {
        using var host = new HeadlessHost();
        var clear = new Color(0f, 0f, 1f);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        camera.ClearColor = clear;

        // The light shines along the view: faces turned to the camera get all of it, faces turned away none.
        var light = new SceneObject("Light").AddComponent<Light>();
        light.Color = Color.White;
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);

        void AddBox(string name, Vector3 position, float size, Color color)
        {
            var r = new SceneObject(name).AddComponent<MeshRenderer>();
            r.Transform.Position = position;
            r.Transform.LocalScale = new Vector3(size);
            r.Mesh = PrimitiveMeshes.Box();
            r.Material = new Material(name, color);
        }
        // Two units wide around the origin, so it covers the middle of the view. The green box
        // starts at x = 2.6 - 0.4 = 2.2, clear of the red one's edge at 1.
        AddBox("red", Vector3.Zero, 2f, Color.Red);
        // Up and to the right: a mirrored or upside-down frame puts it elsewhere.
        var greenAt = new Vector3(2.6f, 1.4f, 0f);
        AddBox("green", greenAt, 0.8f, Color.Green);

        Assert.True(RaylibWindow.Open(160, 120, "Pravok window test", resizable: false),
            $"No window could be opened (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        CapturedFrame frame;
        long allocated;
        try
        {
            // Uses the size the window really got, which the captured frame's width is compared
            // with later.
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            using var renderer = new RaylibRenderer();
            ScreenText.Draw(4, 4, "text", 10, Color.White);
            RL.BeginDrawing();
            renderer.RenderFrame();
            // Read before the text is drawn and before the frame ends, so the image holds the
            // scene alone.
            frame = ScreenCapture.Read();
            renderer.DrawScreenText();
            RL.EndDrawing();

            // Once the meshes are on the card, drawing a frame allocates nothing.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++)
            {
                RL.BeginDrawing();
                renderer.RenderFrame();
                renderer.DrawScreenText();
                RL.EndDrawing();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // One mesh for each box after four frames: redrawing has not added to the count.
            Assert.Equal(2, renderer.UploadedMeshCount);
        }
        finally
        {
            RaylibWindow.Close();
        }

        Assert.Equal(Screen.Width, frame.Width);
        var centre = frame.GetPixel(frame.Width / 2, frame.Height / 2);
        Assert.True(Near(centre, Color.Red, 0.2f), $"centre is {centre}, not a fully lit red");
        var corner = frame.GetPixel(2, 2);
        Assert.True(Near(corner, clear, 0.02f), $"corner is {corner}, not the clear colour");

        // The engine's own screen point (bottom-left origin) names the same pixel as the image row (top-left origin).
        var s = camera.WorldToScreenPoint(greenAt + new Vector3(0, 0, -0.4f));
        // Flips the row: in a frame 120 high, a screen Y of 90 is image row 120 - 1 - 90 = 29.
        var green = frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
        Assert.True(green.g > 0.8f && green.r < 0.2f && green.b < 0.2f, $"green box pixel is {green}");
        Assert.Equal(0, allocated);
    }
}
