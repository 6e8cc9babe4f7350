/*
 * Checks the on-screen text list and the frame rate display that writes into it. A HeadlessHost
 * steps frames by hand, components draw during their frame handler, and Texts() then reads what
 * the last frame left in ScreenText.Current. The host has to exist before any scene object is
 * made, and an assertion sees drawn text only after a Step.
 */
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Rendering;

public class ScreenTextTests
{
    private sealed class Writer : Component
    {
        public string? Text;
        /// <summary>
        /// Draws anew in each frame, so setting Text to null is enough to make the line vanish with
        /// the next frame that runs.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (Text is not null) ScreenText.Draw(5, 6, Text, 12, Color.Yellow);
        }
    }

    private static string[] Texts()
    {
        var current = ScreenText.Current;
        var texts = new string[current.Length];
        for (int i = 0; i < texts.Length; i++) texts[i] = current[i].Text;
        return texts;
    }

    [Fact]
    public void TextsLastOneFrameButSurviveSuspendedFrames()
    {
        using var host = new HeadlessHost();
        var writer = new SceneObject("w").AddComponent<Writer>();
        writer.Text = "hello";
        host.Step();
        Assert.Equal(new[] { "hello" }, Texts());
        host.Step();
        Assert.Equal(new[] { "hello" }, Texts());

        // No frame runs while paused: what was on screen stays there.
        host.SetPaused(true);
        host.Step(3);
        Assert.Equal(new[] { "hello" }, Texts());
        host.SetPaused(false);

        writer.Text = null;
        host.Step();
        Assert.Empty(Texts());
    }

    [Fact]
    public void FrameRateDisplayMeasuresOverItsPeriodWithoutAllocating()
    {
        using var host = new HeadlessHost(1f / 50f);
        var display = new SceneObject("fps").AddComponent<FrameRateDisplay>();
        host.Step();
        Assert.Equal(new[] { "FPS: -" }, Texts());
        // 30 frames of 0.02 s make 0.6 s, long enough for the dash to give way to a measured rate
        // of 1 / 0.02 = 50.
        host.Step(30);
        Assert.Equal(50f, display.CurrentFps, 1);
        Assert.Equal(new[] { "FPS: 50" }, Texts());

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        // Read before Texts() is called again, because that helper allocates an array of its own
        // and would spoil the zero.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(new[] { "FPS: 50" }, Texts());
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1280)]
    public void TheFrameRateReadOutKeepsToTheTopRightCornerAndFollowsAResize(int width, int height)
    {
        using var host = new HeadlessHost();
        var display = new SceneObject("fps").AddComponent<FrameRateDisplay>();
        host.SetScreenSize(1280, 720);
        host.Step();

        // The display has already been laid out for 1280 by 720, so a rectangle kept from the
        // first frame would fail in the rows with another size.
        host.SetScreenSize(width, height);
        host.Step();
        var rect = display.ScreenRect;
        var entry = ScreenText.Current[0];
        Assert.Equal(width - display.Margin.X, rect.xMax, 3);
        Assert.Equal(display.Margin.Y, rect.yMin, 3);
        Assert.True(rect.xMin >= width / 2f, $"{rect} reaches the left half of a {width} pixel screen");
        Assert.Equal((rect.xMin, rect.yMin), (entry.X, entry.Y));
        // Room for a three-digit rate at the font size the text is drawn with.
        Assert.Equal(display.FontSize, entry.Size);
        // "FPS: 999" has 8 characters, each counted as 0.44 of the font size; at size 20 that
        // would ask for 70.4 pixels.
        Assert.True(rect.width >= 8 * 0.44f * display.FontSize, $"{rect.width} pixels cannot hold \"FPS: 999\"");
    }
}
