using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

[OneWindowAtATime]
public class FrameRateDisplayWindowTests
{
    /// <summary>Makes the window smaller after a few frames, as a player dragging its corner would.</summary>
    private sealed class Resizer : Component
    {
        public int Width, Height;
        private int _frames;

        protected internal override void OnFrame()
        {
            if (++_frames == 5) RL.SetWindowSize(Width, Height);
        }
    }

    [WindowFact]
    public void AfterTheWindowShrinksTheReadOutIsDrawnWholeInItsTopRightCorner()
    {
        const int width = 640, height = 360;
        string path = Path.Combine(TempFolder.ForTests, "frame-rate-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        FrameRateDisplay? display = null;
        var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, FrameLimit = 40, ScreenshotPath = path });

        int exit = host.Run(() =>
        {
            // Other test runs' windows on the same display may take the focus, which would suspend the frames.
            Application.RunInBackground = true;
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearColor = Color.Black;
            var obj = new SceneObject("Frame Rate");
            display = obj.AddComponent<FrameRateDisplay>();
            display.MeasurePeriod = 0.1f;
            obj.AddComponent<Resizer>().Width = width;
            obj.GetComponent<Resizer>()!.Height = height;
        });

        Assert.Equal(0, exit);
        var image = RL.LoadImage(path);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var rect = display!.ScreenRect;
            Assert.Equal(width - display.Margin.X, rect.xMax, 3);
            // The widest rate the room is made for fits in it in the font the text is drawn with.
            Assert.True(RaylibMeasure("FPS: 999", display.FontSize) <= rect.width, $"\"FPS: 999\" is wider than {rect.width}");

            // White letters in the corner, none beyond the room (the shadow may fall a pixel or two outside).
            int lit = 0, rightmost = -1;
            for (int y = 0; y < height / 4; y++)
            {
                for (int x = width / 2; x < width; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    if (c.R < 230 || c.G < 230 || c.B < 230) continue;
                    lit++;
                    rightmost = System.Math.Max(rightmost, x);
                    Assert.True(rect.Contains(new System.Numerics.Vector2(x + 0.5f, y + 0.5f)), $"a lit pixel at ({x}, {y}) lies outside {rect}");
                }
            }
            Assert.True(lit > 20, $"only {lit} lit pixels: no read-out in the top right corner");
            Assert.InRange(rightmost, rect.xMin + rect.width / 2f, rect.xMax);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static int RaylibMeasure(string text, int size)
    {
        Assert.True(RaylibWindow.Open(64, 64, "measure", resizable: false));
        try
        {
            return RL.MeasureText(text, size);
        }
        finally
        {
            RaylibWindow.Close();
        }
    }
}
