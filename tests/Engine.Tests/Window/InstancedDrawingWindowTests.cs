/*
 * Compares frames drawn with instanced batches against frames drawn with one call per renderer.
 * Both tests build the same scene under a headless host, open a window and switch the mode on a
 * single renderer between captures, so nothing but the mode differs. The first test compares the
 * two modes and their draw calls; the second draws plain, instanced and plain again to see whether
 * the instanced frame leaves anything behind. Pixels are compared after the window has closed.
 */
using System.Numerics;
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

[OneWindowAtATime]
public class InstancedDrawingWindowTests
{
    /// <summary>
    /// Copies of one box in two materials, turned, stretched and some mirrored, so that a wrong normal, a wrong
    /// winding or a wrong matrix order shades or places a copy differently; a glass box in front is blended over them.
    /// </summary>
    private static void BuildScene()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -6);
        camera.ClearColor = new Color(0f, 0f, 0.3f);
        var light = new SceneObject("Light").AddComponent<Light>();
        light.Color = Color.White;
        light.Transform.Rotation = VectorMath.Euler(35f, 40f, 0f);
        RenderSettings.AmbientLight = new Color(0.15f, 0.15f, 0.15f);

        var box = PrimitiveMeshes.Box();
        var red = new Material("red", Color.Red);
        var white = new Material("white", Color.White);
        int n = 0;
        for (int y = -1; y <= 1; y++)
        for (int x = -2; x <= 2; x++, n++)
        {
            var r = new SceneObject("box " + n).AddComponent<MeshRenderer>();
            // The largest box has a diagonal of about 1.5, less than the spacing of 1.6, so no
            // turned box cuts into its neighbour.
            r.Transform.Position = new Vector3(x * 1.6f, y * 1.6f, 0f);
            r.Transform.Rotation = VectorMath.Euler(20f * n, 33f * n, 10f * y);
            // A negative scale on one axis reverses the winding of the triangles, so mirrored
            // copies need a batch of their own. Boxes 0, 3, 6, 9 and 12 are mirrored: three red
            // and two white, beside five unmirrored of each colour.
            float mirror = n % 3 == 0 ? -1f : 1f;
            r.Transform.LocalScale = new Vector3(0.9f * mirror, 0.6f + 0.1f * (n % 4), 0.8f);
            r.Mesh = box;
            r.Material = n % 2 == 0 ? red : white;
        }

        var glass = new SceneObject("glass").AddComponent<MeshRenderer>();
        // The glass reaches from z -2.75 to -1.25, nearer the camera than any turned box, so it
        // blends over boxes that are already drawn.
        glass.Transform.Position = new Vector3(0.8f, 0f, -2f);
        glass.Transform.LocalScale = new Vector3(1.5f);
        glass.Mesh = box;
        glass.Material = new Material("glass", new Color(0f, 1f, 0f, 0.4f), transparent: true);
    }

    [WindowFact]
    public void InstancedBatchesDrawTheSameFrameAsOneCallPerRendererWithFewerCalls()
    {
        using var host = new HeadlessHost();
        BuildScene();

        Assert.True(RaylibWindow.Open(200, 150, "Pravok instancing test", resizable: false),
            $"No window could be opened (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        CapturedFrame plain, instanced;
        int plainCalls, instancedCalls;
        long allocated;
        try
        {
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            using var renderer = new RaylibRenderer();
            // Sets the mode on every call, because the renderer keeps it until it is changed.
            CapturedFrame Draw(bool instancing)
            {
                renderer.Instancing = instancing;
                return WindowFrames.Capture(renderer);
            }
            plain = Draw(false);
            // Read straight after its own capture: the counter covers one frame, going from 16 to
            // 5 and not up to 21.
            plainCalls = renderer.SurfaceDrawCalls;
            instanced = Draw(true);
            instancedCalls = renderer.SurfaceDrawCalls;
            // Instancing is still on from the last capture, so this measures the instanced path.
            allocated = WindowFrames.AllocatedOver(renderer, 3);
        }
        finally
        {
            RaylibWindow.Close();
        }

        // Fifteen boxes and the glass: red, white, each plain and mirrored, then the glass on its own.
        Assert.Equal(16, plainCalls);
        Assert.Equal(5, instancedCalls);
        Assert.Equal(0, allocated);

        // The corner pixel stands for the background. At least a fifth of the frame, 6000 of 30000
        // pixels, has to differ from it, or two empty frames would pass as equal.
        int differing = 0, drawn = 0;
        var clear = plain.GetPixel(0, 0);
        for (int y = 0; y < plain.Height; y++)
        for (int x = 0; x < plain.Width; x++)
        {
            Color a = plain.GetPixel(x, y), b = instanced.GetPixel(x, y);
            if (a != clear) drawn++;
            // A channel may be off by 0.02, about five steps of 255, before the pixel counts as
            // different.
            if (MathF.Abs(a.r - b.r) > 0.02f || MathF.Abs(a.g - b.g) > 0.02f || MathF.Abs(a.b - b.b) > 0.02f) differing++;
        }
        Assert.True(drawn > plain.Width * plain.Height / 5, $"only {drawn} pixels drawn");
        Assert.True(differing <= 3, $"{differing} pixels differ between the instanced and the plain frame");
    }

    [WindowFact]
    public void DrawingInstancedLeavesTheMeshesAsTheyWereForPlainDraws()
    {
        using var host = new HeadlessHost();
        BuildScene();
        // Rims of the red boxes share an instanced call of their own, over the same mesh as the plain draws.
        foreach (var r in SceneManager.FindAll<MeshRenderer>())
            if (r.Material!.Name == "red") r.SceneObject.AddComponent<Pravok.Engine.Effects.Outline>().Color = Color.Yellow;

        Assert.True(RaylibWindow.Open(200, 150, "Pravok instancing test", resizable: false),
            $"No window could be opened (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        CapturedFrame before, after;
        try
        {
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            using var renderer = new RaylibRenderer();
            CapturedFrame Draw(bool instancing)
            {
                renderer.Instancing = instancing;
                return WindowFrames.Capture(renderer);
            }
            before = Draw(false);
            // The picture is thrown away; this frame is drawn only for what it might leave behind
            // in the meshes.
            Draw(true);
            after = Draw(false);
        }
        finally
        {
            RaylibWindow.Close();
        }

        // Both frames take the same plain path, so they have to match exactly, with no tolerance.
        int differing = 0;
        for (int y = 0; y < before.Height; y++)
        for (int x = 0; x < before.Width; x++)
            if (before.GetPixel(x, y) != after.GetPixel(x, y)) differing++;
        Assert.Equal(0, differing);
    }
}
