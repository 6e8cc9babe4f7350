/*
 * Checks the explicitly placed scroll view: where its content lands, what it clips, and how the
 * wheel, the bar and out-of-range values change the scroll. Each test hooks a View's Draw into the
 * probe, scripts the pointer, steps the scope, and reads either the View's fields or the shared
 * draw list. Content maps to the GUI by adding the view's corner, then subtracting the content's
 * corner and the scroll; here that is +50 on both axes less the scroll.
 */
using System.Numerics;
using Pravok.Engine.UI;
using Pravok.Engine.UI.Immediate;

namespace Pravok.Engine.Tests.UI.Immediate;

public class GuiScrollViewTests
{
    // A view 200 x 100 at (100, 100) over content 150 x 400 whose corner is (50, 50): only a vertical bar.
    private static readonly Rect s_view = new(100, 100, 200, 100);
    /// <summary>
    /// The 150 width fits beside a 15-pixel bar in the 200-wide view, so there is no horizontal
    /// range; vertically the scroll runs from 0 to 400 - 100 = 300.
    /// </summary>
    private static readonly Rect s_content = new(50, 50, 150, 400);

    /// <summary>
    /// Keeps the caller's state between passes: the scroll returned by one pass has to be handed in
    /// to the next, or scrolling would be lost.
    /// </summary>
    private sealed class View
    {
        public Vector2 Scroll;
        /// <summary>
        /// Latches once a click is seen, so a test can look after later passes have run.
        /// </summary>
        public bool Clicked;
        public Rect Label = new(50, 50, 100, 20);
        /// <summary>
        /// Unscrolled, the button covers GUI columns 100 to 150 and rows 110 to 130.
        /// </summary>
        public Rect Button = new(50, 60, 50, 20);

        public void Draw()
        {
            Scroll = GUI.BeginScrollView(s_view, Scroll, s_content);
            GUI.Label(Label, "A", GUIStyle.none);
            Clicked |= GUI.Button(Button, "B", GUIStyle.none);
            GUI.EndScrollView();
        }
    }

    /// <summary>
    /// Searches in drawing order and returns the first match. It throws when there is none, so a
    /// missing glyph is not mistaken for a default command at the origin.
    /// </summary>
    private static UiDrawCommand Glyph(char c)
    {
        foreach (var command in ImmediateGui.DrawList.Commands)
            if (command.Kind == UiDrawKind.Glyph && command.Codepoint == c) return command;
        throw new InvalidOperationException($"No glyph '{c}' was drawn.");
    }

    [Fact]
    public void TheContentsCornerShowsAtTheViewsCornerClippedToWhatTheBarLeaves()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        var view = new View();
        probe.Draw = view.Draw;
        scope.Step();

        var a = Glyph('A');
        Assert.Equal(100f, a.Baseline.X);
        Assert.True(a.Clipped);
        // The visible part in screen pixels (y up): 200 wide less the 15-pixel bar, the GUI's rows 100 to 200.
        Assert.Equal(new Rect(100, 720 - 200, 185, 100), a.Clip);
    }

    [Fact]
    public void ScrollingMovesTheContentAndWhatIsScrolledOutCannotBeClicked()
    {
        var (scope, probe, input) = GuiProbe.Start();
        using var __ = scope;
        var view = new View { Scroll = new Vector2(0, 30) };
        probe.Draw = view.Draw;
        scope.Step();
        // Content row 60 scrolled by 30 sits at GUI row 80, above the view's top at 100: outside the clip.
        Assert.Equal(720 - 70 - 0.8f * GUIStyle.DefaultFontSize, Glyph('A').Baseline.Y, 3);

        // The point is inside the button's shifted rows 80 to 100 but above the view's top, so the
        // press must not reach it.
        GuiProbe.PointAt(input, 110, 90);
        input.SetMouseButton(0, true);
        scope.Step();
        input.SetMouseButton(0, false);
        scope.Step();
        Assert.False(view.Clicked);

        // The same press and release now lands in view, which shows that the earlier miss came
        // from the clipping and not from the way the click is scripted.
        view.Scroll = Vector2.Zero;
        GuiProbe.PointAt(input, 110, 115);
        input.SetMouseButton(0, true);
        scope.Step();
        input.SetMouseButton(0, false);
        scope.Step();
        Assert.True(view.Clicked);
    }

    [Fact]
    public void TheWheelOverTheViewScrollsItWithinTheContent()
    {
        var (scope, probe, input) = GuiProbe.Start();
        using var __ = scope;
        var view = new View();
        probe.Draw = view.Draw;
        GuiProbe.PointAt(input, 150, 150);
        input.Scroll(new Vector2(0, -1));
        scope.Step(2);
        Assert.Equal(ImmediateGui.WheelStep, view.Scroll.Y);

        // With the pointer outside the view, the wheel must leave the scroll as it was.
        GuiProbe.PointAt(input, 600, 600);
        input.Scroll(new Vector2(0, -1));
        scope.Step(2);
        Assert.Equal(ImmediateGui.WheelStep, view.Scroll.Y);

        GuiProbe.PointAt(input, 150, 150);
        // A turn far larger than the range must stop at its end, 400 - 100 = 300.
        input.Scroll(new Vector2(0, -100));
        scope.Step(2);
        Assert.Equal(s_content.height - s_view.height, view.Scroll.Y);
    }

    [Fact]
    public void AGivenScrollBeyondTheContentIsClamped()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        var view = new View { Scroll = new Vector2(-40, 5000) };
        probe.Draw = view.Draw;
        scope.Step();
        // The vertical value drops to the maximum of 300, and the negative horizontal one rises to
        // 0. The clamped value is returned, so the caller's own state is corrected too.
        Assert.Equal(new Vector2(0, 300), view.Scroll);
    }

    [Fact]
    public void TheBarsThumbShowsTheScrolledShareAndPressingTheBarScrollsThere()
    {
        var (scope, probe, input) = GuiProbe.Start();
        using var __ = scope;
        var view = new View();
        probe.Draw = view.Draw;
        scope.Step();

        // Bar and thumb are the last two quads: the thumb is a quarter of the bar (100 of 400 shown), at the top.
        var quads = ImmediateGui.DrawList.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Quad).ToArray();
        var thumb = quads[^1];
        // The bar takes the view's rightmost 15 pixels, 300 - 15 = 285. With y up, P1 holds the
        // thumb's top edge and P0 its bottom.
        Assert.Equal(285f, thumb.P0.X);
        Assert.Equal(720 - 100f, thumb.P1.Y);
        Assert.Equal(25f, thumb.P1.Y - thumb.P0.Y, 3);

        // Row 199 is the bar's last row, well below the thumb, so pressing there scrolls to the
        // end.
        GuiProbe.PointAt(input, 292, 199);
        input.SetMouseButton(0, true);
        scope.Step(2);
        Assert.Equal(300f, view.Scroll.Y);
    }
}
