using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

public class EffectsWindowTests
{
    private static bool Near(Color actual, Color expected, float tolerance) =>
        MathF.Abs(actual.r - expected.r) <= tolerance && MathF.Abs(actual.g - expected.g) <= tolerance && MathF.Abs(actual.b - expected.b) <= tolerance;

    [WindowFact]
    public void DrawsAnOutlinedBoxABurstOfParticlesAndALabelOverTheClearColour()
    {
        using var host = new HeadlessHost();
        var clear = new Color(0f, 0f, 1f);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        camera.ClearColor = clear;
        new SceneObject("Light").AddComponent<Light>().Color = Color.White;
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);

        var box = new SceneObject("box").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(-1.2f, 0f, 0f);
        box.Mesh = PrimitiveMeshes.Box();
        box.Material = new Material("box", Color.Red);
        var outline = box.SceneObject.AddComponent<Outline>();
        outline.Color = Color.Green;
        outline.Width = 6f;

        var burstAt = new Vector3(1.2f, 0.8f, 0f);
        var fx = new SceneObject("burst");
        fx.SetActive(false);
        fx.Transform.Position = burstAt;
        var particles = fx.AddComponent<ParticleSystem>();
        particles.AutoRandomSeed = false;
        particles.RateOverTime = 0f;
        particles.Bursts = new[] { new ParticleBurst(0f, 40) };
        particles.Shape = ParticleShape.Sphere;
        particles.Radius = 0f;
        particles.StartSpeed = 0f;
        particles.StartSize = 0.6f;
        particles.Texture = BillboardTexture.SoftDot();
        fx.SetActive(true);

        var labelAt = new Vector3(1.2f, -0.8f, 0f);
        var label = new SceneObject("price").AddComponent<WorldLabel>();
        label.Transform.Position = labelAt;
        label.Text = "1,000";
        label.Size = 0.4f;
        label.Color = Color.Yellow;
        label.BackgroundColor = Color.Black;
        host.Step();
        Assert.Equal(40, particles.ParticleCount);

        Assert.True(RaylibWindow.Open(160, 120, "Pravok effects test", resizable: false),
            $"No window could be opened (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        CapturedFrame frame;
        long allocated;
        try
        {
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            using var renderer = new RaylibRenderer();
            RL.BeginDrawing();
            renderer.RenderFrame();
            frame = ScreenCapture.Read();
            RL.EndDrawing();

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3; i++)
            {
                RL.BeginDrawing();
                renderer.RenderFrame();
                RL.EndDrawing();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            RaylibWindow.Close();
        }

        Color At(Vector3 world, float dx = 0f, float dy = 0f)
        {
            var s = camera.WorldToScreenPoint(world);
            return frame.GetPixel((int)(s.X + dx), frame.Height - 1 - (int)(s.Y + dy));
        }

        Assert.True(Near(frame.GetPixel(frame.Width / 2, 2), clear, 0.02f), "the top middle is not the clear colour");
        Assert.True(Near(At(box.Transform.Position + new Vector3(0, 0, -0.5f)), Color.Red, 0.2f), "the box is not red");
        // Just outside the box's left edge, within the rim.
        var rim = At(new Vector3(-1.7f, 0f, -0.5f), dx: -3f);
        Assert.True(Near(rim, Color.Green, 0.1f), $"the rim is {rim}");
        // Beyond the rim the clear colour shows again.
        Assert.True(Near(At(new Vector3(-1.7f, 0f, -0.5f), dx: -12f), clear, 0.02f), "the rim is too wide");

        var spark = At(burstAt);
        Assert.True(Near(spark, Color.White, 0.15f), $"the burst's centre is {spark}");
        Assert.True(Near(At(burstAt, dy: 12f), clear, 0.02f), "the burst spreads too far");

        int yellow = 0, black = 0;
        var centre = camera.WorldToScreenPoint(labelAt);
        for (int y = -4; y <= 4; y++)
        {
            for (int x = -15; x <= 15; x++)
            {
                var p = frame.GetPixel((int)centre.X + x, frame.Height - 1 - (int)centre.Y + y);
                if (p.r > 0.8f && p.g > 0.7f && p.b < 0.3f) yellow++;
                else if (Near(p, Color.Black, 0.05f)) black++;
            }
        }
        Assert.True(yellow > 10 && black > 10, $"the label shows {yellow} yellow and {black} black pixels");
        Assert.True(Near(At(labelAt + new Vector3(0f, 0.45f, 0f)), clear, 0.02f), "the label's background is too tall");
        Assert.Equal(0, allocated);
    }
}
