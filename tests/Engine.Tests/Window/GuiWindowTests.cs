/*
 * Runs the real windowed host for a few frames with a component that draws immediate-mode widgets,
 * then checks the screenshot the host leaves on disk. The setup callback builds the scene, and the
 * widget component repeats the same calls on each GUI pass. Widget rectangles and image pixels
 * both count y down from the top left, so a rectangle's numbers can be used directly as sample
 * positions. The screenshot is only read once the host has returned.
 */
using Pravok.Engine.Raylib;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;
using Pravok.Engine.UI.Immediate;
using Pravok.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

[OneWindowAtATime]
public class GuiWindowTests
{
    private sealed class Widgets : Component
    {
        /// <summary>
        /// Both this and the title style are set by the setup callback and have to be there before
        /// the first GUI pass, since the label call silences the null check.
        /// </summary>
        public Texture2D? Pixel;
        public GUIStyle? Title;
        private System.Numerics.Vector2 _scroll = new(0, 40);

        protected internal override void OnGuiPass()
        {
            // The GUI colour is shared by all later calls, so it is put back after each tinted
            // texture; otherwise the widgets that follow would be tinted too.
            var keep = GUI.color;
            GUI.color = new Color(1, 0, 0, 1);
            GUI.DrawTexture(new Rect(20, 20, 100, 60), Pixel);
            GUI.color = keep;
            GUI.Box(new Rect(140, 20, 200, 120), "Box");
            GUI.Label(new Rect(150, 50, 180, 30), "Title label", Title!);
            GUI.Button(new Rect(150, 90, 180, 40), "Button");
            // The enabled flag is shared in the same way and has to be switched on again for the
            // layout widgets below.
            GUI.enabled = false;
            GUI.Button(new Rect(360, 20, 120, 40), "Disabled");
            GUI.enabled = true;
            // Green rows in a view that shows 60 of 200 pixels, scrolled by 40: rows 40 to 100 of the content show.
            _scroll = GUI.BeginScrollView(new Rect(20, 160, 150, 60), _scroll, new Rect(0, 0, 130, 200));
            GUI.color = Color.Green;
            GUI.DrawTexture(new Rect(0, 0, 130, 200), Pixel);
            GUI.color = keep;
            GUI.EndScrollView();
            GUILayout.BeginArea(new Rect(360, 80, 200, 160));
            GUILayout.Label("Layout label\twith a tab");
            GUILayout.BeginHorizontal();
            GUILayout.Button("Set");
            GUILayout.Button("Cancel");
            GUILayout.EndHorizontal();
            GUILayout.TextField("text field");
            GUILayout.EndArea();
        }
    }

    [WindowFact]
    public void GuiWidgetsAreDrawnOverTheFrameAndClippedToTheirViews()
    {
        const int width = 640, height = 360;
        // The random part of the name keeps runs that share a folder from overwriting each other's
        // screenshots.
        string path = Path.Combine(Environment.GetEnvironmentVariable("PRAVOK_SHOTS_DIR") ?? TempFolder.ForTests,
            "gui-widgets-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        // Nothing in the scene asks to quit, so the frame limit is what ends the run.
        var host = new RaylibHost(new RaylibHostOptions { Width = width, Height = height, FrameLimit = 10, ScreenshotPath = path });

        int exit = host.Run(() =>
        {
            Application.RunInBackground = true;
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearColor = Color.Blue;
            var widgets = new SceneObject("Widgets").AddComponent<Widgets>();
            widgets.Pixel = new Texture2D(1, 1);
            widgets.Title = new GUIStyle { fontSize = 24, normal = { textColor = Color.Yellow }, alignment = TextAnchor.MiddleCenter };
            // A white screen-UI image under the red texture and a little beyond it (the UI's y is up).
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var under = new SceneObject("Under");
            under.Transform.SetParent(canvas.Transform, false);
            var rect = under.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = System.Numerics.Vector2.Zero;
            rect.SizeDelta = new System.Numerics.Vector2(120, 80);
            // With y up, the image spans 270 to 350, which is rows 10 to 90 of the screenshot. The
            // red texture covers rows 20 to 80, leaving a white border 10 pixels wide that the
            // sample at (15, 15) hits.
            rect.AnchoredPosition = new System.Numerics.Vector2(10, height - 90);
            under.AddComponent<Image>().Color = Color.White;
        });

        Assert.Equal(0, exit);
        var image = RL.LoadImage(path);
        try
        {
            Raylib_cs.Color At(int x, int y) => RL.GetImageColor(image, x, y);
            // The tinted texture over the screen UI's white image, which shows only around it, over the clear colour.
            Assert.Equal((255, 0, 0), Rgb(At(70, 50)));
            Assert.Equal((255, 255, 255), Rgb(At(15, 15)));
            Assert.Equal((0, 0, 255), Rgb(At(5, 5)));
            // The box is dark and translucent over blue; the button lighter and grey.
            var box = At(145, 145 - 10);
            // The sample lies in the box's lower left corner, clear of the label and the button.
            // Blue above red shows that the clear colour comes through.
            Assert.True(box.B > box.R && box.R < 60, $"box pixel {Rgb(box)}");
            var button = At(155, 125);
            Assert.True(button.R > 60 && System.Math.Abs(button.R - button.B) < 20, $"button pixel {Rgb(button)}");
            // Yellow letters of the title in the middle of its rectangle.
            int yellow = 0;
            // The loops cover exactly the label's rectangle, 180 by 30 pixels from (150, 50).
            for (int y = 50; y < 80; y++)
                for (int x = 150; x < 330; x++)
                    if (At(x, y) is { R: > 200, G: > 200, B: < 80 }) yellow++;
            Assert.True(yellow > 30, $"only {yellow} yellow pixels in the title");
            // The scroll view shows green only inside itself, less its 15-pixel bar.
            Assert.Equal((0, 255, 0), Rgb(At(80, 190)));
            // Ten pixels below the view, which ends at row 220. Unclipped, the scrolled rows would
            // run from 120 to 320 and paint this pixel green.
            Assert.Equal((0, 0, 255), Rgb(At(80, 230)));
            Assert.NotEqual((0, 255, 0), Rgb(At(162, 190)));
        }
        finally
        {
            // The loaded image is native memory that the garbage collector does not free.
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Drops alpha, so that a pixel can be compared with a plain tuple and printed in a message.
    /// </summary>
    private static (int, int, int) Rgb(Raylib_cs.Color c) => (c.R, c.G, c.B);
}
