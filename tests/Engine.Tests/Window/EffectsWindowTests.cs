/*
 * Draws outlines, particles, world labels and textured images in a real window and checks the
 * result by sampling pixels. Each test builds its scene under a headless host and steps it once
 * before drawing, so components have run by the first frame. The first test opens the window and
 * drives the renderer by hand, to look at font state before and after the renderer's life; the
 * second leaves that to a window helper and follows one texture through upload, rewrite and
 * destruction. Both also add up the memory allocated over steady frames and expect zero.
 */
using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;
using Pravok.Engine.Tests.UI;
using Pravok.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

[OneWindowAtATime]
public class EffectsWindowTests
{
    /// <summary>
    /// Compares each channel on its own and leaves alpha out, so one channel beyond the tolerance
    /// is enough to fail.
    /// </summary>
    private static bool Near(Color actual, Color expected, float tolerance) =>
        MathF.Abs(actual.r - expected.r) <= tolerance && MathF.Abs(actual.g - expected.g) <= tolerance && MathF.Abs(actual.b - expected.b) <= tolerance;

    [WindowFact]
    public void DrawsAnOutlinedBoxABurstOfParticlesAndALabelOverTheClearColor()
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
        // The object stays inactive until the particle system is fully set up, so that it starts
        // with these settings and not with its defaults.
        fx.SetActive(false);
        fx.Transform.Position = burstAt;
        var particles = fx.AddComponent<ParticleSystem>();
        particles.AutoRandomSeed = false;
        // With no steady rate, one burst of 40, no radius and no speed, all the particles sit on
        // one spot. Their soft dots add up to a nearly white centre, and the count after the step
        // is exactly 40.
        particles.RateOverTime = 0f;
        particles.Bursts = new[] { new ParticleBurst(0f, 40) };
        particles.Shape = ParticleShape.Sphere;
        particles.Radius = 0f;
        particles.StartSpeed = 0f;
        particles.StartSize = 0.6f;
        particles.Texture = Texture2D.SoftDot();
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
        // Taken before the window opens, so that the check after the renderer's disposal can
        // demand the very same object and not merely equal numbers.
        var standInMetrics = Font.Default.Metrics;
        try
        {
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            using (var renderer = new RaylibRenderer())
            {
                // The frame is drawn by hand here because the pixels have to be read before
                // EndDrawing, which swaps the buffers.
                RL.BeginDrawing();
                renderer.RenderFrame();
                frame = ScreenCapture.Read();
                RL.EndDrawing();
                // The label is drawn with the UI's shipped font, not Raylib's pixel font.
                Assert.IsType<Raylib_cs.Font>(Font.Default.BackendHandle);

                // Measured after the first frame and while the renderer is still alive, so
                // one-time work such as loading the font is not counted.
                allocated = WindowFrames.AllocatedOver(renderer, 3);
            }
            // Its glyph page belongs to this window's context and goes with the renderer; headless layout then
            // measures as it did before the window opened.
            Assert.Null(Font.Default.BackendHandle);
            Assert.Same(standInMetrics, Font.Default.Metrics);
        }
        finally
        {
            RaylibWindow.Close();
        }

        // The offsets are pixels added after projection, with positive dy pointing up. At the
        // box's left edge, dx -3 lands halfway into an outline of width 6 and dx -12 lands well
        // past it.
        Color At(Vector3 world, float dx = 0f, float dy = 0f)
        {
            var s = camera.WorldToScreenPoint(world);
            return frame.GetPixel((int)(s.X + dx), frame.Height - 1 - (int)(s.Y + dy));
        }

        Assert.True(Near(frame.GetPixel(frame.Width / 2, 2), clear, 0.02f), "the top middle is not the clear colour");
        // Half a unit towards the camera is the middle of the box's near face; the wide tolerance
        // leaves room for shading.
        Assert.True(Near(At(box.Transform.Position + new Vector3(0, 0, -0.5f)), Color.Red, 0.2f), "the box is not red");
        // Just outside the box's left edge, within the rim.
        var rim = At(new Vector3(-1.7f, 0f, -0.5f), dx: -3f);
        Assert.True(Near(rim, Color.Green, 0.1f), $"the rim is {rim}");
        // Beyond the rim the clear colour shows again.
        Assert.True(Near(At(new Vector3(-1.7f, 0f, -0.5f), dx: -12f), clear, 0.02f), "the rim is too wide");

        var spark = At(burstAt);
        Assert.True(Near(spark, Color.White, 0.15f), $"the burst's centre is {spark}");
        Assert.True(Near(At(burstAt, dy: 12f), clear, 0.02f), "the burst spreads too far");

        // Letters are thin and blend into their background at the edges, so no single pixel is
        // sure to be yellow. The loops count both colours over the 31 by 9 pixels around the
        // label's centre and ask for more than 10 of each.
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
        // The text is 0.4 high, so a background that fits it ends less than 0.45 above the label's
        // centre.
        Assert.True(Near(At(labelAt + new Vector3(0f, 0.45f, 0f)), clear, 0.02f), "the label's background is too tall");
        Assert.Equal(0, allocated);
    }

    /// <summary>Bottom half red; top half green on the left, blue on the right: any flip or mirror shows.</summary>
    private static Texture2D Quarters()
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(Color.Red);
        for (int y = 2; y < 4; y++)
            for (int x = 0; x < 4; x++)
                texture.SetPixel(x, y, x < 2 ? Color.Green : Color.Blue);
        // Pixel writes stay on the texture's own side until Apply; the test below relies on the
        // same rule.
        texture.Apply();
        return texture;
    }

    [WindowFact]
    public void AWorldImageAndAUiImageShareOneUploadOfTheirTextureTheRightWayUp()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        camera.ClearColor = Color.Black;

        var texture = Quarters();
        var imageAt = new Vector3(-1.2f, 0f, 0f);
        var world = new SceneObject("marker").AddComponent<WorldImage>();
        world.Transform.Position = imageAt;
        world.Size = new Vector2(1.6f, 1.6f);
        world.Texture = texture;
        // The box covers x 100 to 140 and y 20 to 60 with y up, so the samples at (110, 50), (130,
        // 50) and (120, 30) each fall inside one colour, 10 pixels from the box's edges.
        var ui = UiKit.ImageBox("icon", UiKit.NewCanvas("hud").Transform, 100, 20, 40, 40);
        ui.Sprite = Sprite.Create(texture);
        host.Step();

        using var window = new RenderedWindow("Pravok texture test");
        var renderer = window.Renderer;
        CapturedFrame Draw() => window.Draw();
        long FrameAllocations() => window.FrameAllocations();

        // Offsets are in world units from the image's centre. The image is 1.6 wide and high, so
        // 0.4 each way is the middle of a quarter.
        Color WorldAt(CapturedFrame f, float dx, float dy)
        {
            var s = camera.WorldToScreenPoint(imageAt + new Vector3(dx, dy, 0f));
            return f.GetPixel((int)s.X, f.Height - 1 - (int)s.Y);
        }
        Color UiAt(CapturedFrame f, int x, int y) => f.GetPixel(x, f.Height - 1 - y);

        var frame = Draw();
        var seen = new (string Where, Color Actual, Color Expected)[]
        {
            ("world, top left", WorldAt(frame, -0.4f, 0.4f), Color.Green),
            ("world, top right", WorldAt(frame, 0.4f, 0.4f), Color.Blue),
            ("world, bottom", WorldAt(frame, 0f, -0.4f), Color.Red),
            ("UI, top left", UiAt(frame, 110, 50), Color.Green),
            ("UI, top right", UiAt(frame, 130, 50), Color.Blue),
            ("UI, bottom", UiAt(frame, 120, 30), Color.Red),
        };
        foreach (var (where, actual, expected) in seen)
            Assert.True(Near(actual, expected, 0.1f), $"{where} is {actual}, not {expected}");
        // Two images show the texture, yet the count is one: the world and UI paths have to find
        // the same uploaded copy.
        Assert.Equal(1, renderer.UploadedTextureCount);

        // Steady frames draw from the one copy on the card, allocating nothing (the renderer's buffers settle over the
        // first two frames).
        Draw();
        long allocated = FrameAllocations() + FrameAllocations() + FrameAllocations();

        // Fill alone must not change what is drawn, so the next frame still has to show the old
        // red.
        texture.Fill(Color.Magenta);
        Assert.True(Near(WorldAt(Draw(), 0f, -0.4f), Color.Red, 0.1f), "a write showed before Apply");
        texture.Apply();
        frame = Draw();
        Assert.True(Near(WorldAt(frame, 0f, -0.4f), Color.Magenta, 0.1f), $"the world image is {WorldAt(frame, 0f, -0.4f)} after Apply");
        Assert.True(Near(UiAt(frame, 120, 30), Color.Magenta, 0.1f), $"the UI image is {UiAt(frame, 120, 30)} after Apply");
        Assert.Equal(1, renderer.UploadedTextureCount);

        // Once the first rewrite has bound the native call, rewriting the card's copy in place allocates nothing.
        texture.Fill(Color.Cyan);
        texture.Apply();
        allocated += FrameAllocations();
        Assert.True(Near(UiAt(Draw(), 120, 30), Color.Cyan, 0.1f), "the second Apply did not reach the card");

        // The count and the handle are checked with no frame drawn in between, so destroying the
        // texture has to release the uploaded copy at once.
        EngineObject.DestroyImmediate(texture);
        Assert.Equal(0, renderer.UploadedTextureCount);
        Assert.Null(texture.BackendHandle);
        // A destroyed texture draws as a plain quad of the image's colour.
        Assert.True(Near(WorldAt(Draw(), 0f, -0.4f), Color.White, 0.1f), "the world image lost its quad with its texture");
        Assert.Equal(0, allocated);
    }
}
