/*
 * Checks how immediate-mode GUI code measures, aligns, clips and stacks text, boxes and scroll
 * content. Measuring tests call a style's CalcSize or CalcHeight directly. Drawing tests assign a
 * handler to the probe, step the scope so the handler runs, then read positions back from the
 * shared ImmediateGui.DrawList, so the step has to come before the reading. Handlers use GUI
 * pixels with y down, while the draw list has y up on a screen 720 high, hence the many 720 - y
 * terms.
 */
using System.Numerics;
using Pravok.Engine.UI;
using Pravok.Engine.UI.Immediate;

namespace Pravok.Engine.Tests.UI.Immediate;

/// <summary>Headless fonts advance half their size per character and are as high as their size.</summary>
public class GuiLayoutTests
{
    private static GUIStyle Plain(int size = 20) => new() { fontSize = size };

    /// <summary>
    /// A tab advances to the next multiple of 40, which is four characters of 10. After "a" it goes
    /// from 10 to 40, and "b" ends at 50; after "abcd", already at 40, it goes on to 80, and "b"
    /// ends at 90. With several lines the widest counts, and the tags of rich text take no room.
    /// </summary>
    [Theory]
    [InlineData("abc", 30, 20)]
    [InlineData("a\rb", 20, 20)]
    [InlineData("\tb", 50, 20)]
    [InlineData("a\tb", 50, 20)]
    [InlineData("abcd\tb", 90, 20)]
    [InlineData("ab\n\tc", 50, 40)]
    [InlineData("", 0, 20)]
    [InlineData("<b>ab</b>", 20, 20)]
    public void TextMeasuresWithTabStopsEveryFourSpacesAndNoCarriageReturns(string text, float width, float height) =>
        Assert.Equal(new Vector2(width, height), Plain().CalcSize(new GUIContent(text)));

    [Fact]
    public void AMissingTextMeasuresAsAnEmptyOne()
    {
        // Assigning null after construction goes through the property, which must read back as an
        // empty string; the last assertion covers null passed to the constructor. An empty text
        // still has one line of height.
        var content = new GUIContent("ab") { text = null };
        Assert.Equal("", content.text);
        Assert.Equal(Plain().CalcSize(new GUIContent("")), Plain().CalcSize(content));
        Assert.Equal(20f, Plain().CalcHeight(new GUIContent((string?)null), 40f));
    }

    [Fact]
    public void MeasuredSizesIncludePaddingWrapWhenAskedAndYieldToFixedSizes()
    {
        // Two characters are 20 wide and one line is 20 high; padding adds 3 + 3 across and 2 + 2
        // down, giving 26 x 24.
        var padded = new GUIStyle { fontSize = 20, padding = new RectOffset(3, 3, 2, 2) };
        Assert.Equal(new Vector2(26, 24), padded.CalcSize(new GUIContent("ab")));

        // Seven characters need 70, so at width 40 the text breaks at the space into two lines of
        // 20. Without wordWrap the same width leaves it on one line.
        var wrapping = new GUIStyle { fontSize = 20, wordWrap = true };
        Assert.Equal(40f, wrapping.CalcHeight(new GUIContent("aaa bbb"), 40f));
        Assert.Equal(20f, Plain().CalcHeight(new GUIContent("aaa bbb"), 40f));

        // Fixed sizes replace the measured 20 x 20 outright, even where the fixed height of 7 is
        // less than the text needs.
        var fixedSize = new GUIStyle { fontSize = 20, fixedWidth = 100, fixedHeight = 7 };
        Assert.Equal(new Vector2(100, 7), fixedSize.CalcSize(new GUIContent("ab")));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 200, 116)]
    [InlineData(TextAnchor.MiddleCenter, 180, 106)]
    [InlineData(TextAnchor.LowerRight, 160, 96)]
    [InlineData(TextAnchor.UpperRight, 160, 116)]
    [InlineData(TextAnchor.LowerCenter, 180, 96)]
    public void AZeroSizeRectangleHangsTheTextOffItsPointAsAligned(TextAnchor anchor, float x, float baselineFromTop)
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        // Clipping is switched on deliberately: a rectangle without area must not clip its text
        // away, which the last assertion checks.
        var style = new GUIStyle { fontSize = 20, alignment = anchor, clipping = TextClipping.Clip };
        probe.Draw = () => GUI.Label(new Rect(200, 100, 0, 0), "abcd", style);
        scope.Step();

        Assert.Equal("abcd", GuiProbe.DrawnText());
        var first = ImmediateGui.DrawList.Commands[0];
        // The text is 40 wide, so it starts at 200, 180 or 160 for left, centre and right
        // alignment.
        Assert.Equal(x, first.Baseline.X, 3);
        // The baseline lies 0.8 of the font size, here 16, below the top of the line. Upper gives
        // 100 + 16, middle 100 - 10 + 16 and lower 100 - 20 + 16.
        Assert.Equal(720 - baselineFromTop, first.Baseline.Y, 3);
        Assert.False(first.Clipped);
    }

    [Fact]
    public void AClippingStyleShowsOnlyWhatIsInsideItsRectangle()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        var style = new GUIStyle { fontSize = 20, clipping = TextClipping.Clip };
        probe.Draw = () => GUI.Label(new Rect(10, 10, 30, 20), "abcdef", style);
        scope.Step();
        // The first glyph lies wholly inside the rectangle and still carries the clip. The clip's
        // lower edge is GUI row 10 + 20 = 30, which becomes 720 - 30 with y up.
        var glyph = ImmediateGui.DrawList.Commands[0];
        Assert.True(glyph.Clipped);
        Assert.Equal(new Rect(10, 720 - 30, 30, 20), glyph.Clip);
    }

    [Fact]
    public void AnAreaStacksLabelsDownwardsAndFixedSizesKeepTheirRoom()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        var style = new GUIStyle { fontSize = 20, margin = new RectOffset(4, 4, 2, 2) };
        probe.Draw = () =>
        {
            GUILayout.BeginArea(new Rect(100, 50, 300, 400));
            GUILayout.Label("a", style);
            GUILayout.Label("b", style, GUILayout.Width(50), GUILayout.Height(40));
            GUILayout.Label("c", style);
            GUILayout.EndArea();
        };
        scope.Step();

        // Undoes the flip to y up and takes off the 16 from line top to baseline, leaving the top
        // of each label in GUI pixels.
        var tops = ImmediateGui.DrawList.Commands.ToArray().Select(c => 720 - c.Baseline.Y - 16f).ToArray();
        // The area's left edge at 100 plus the left margin of 4.
        Assert.Equal(new[] { 104f, 104f, 104f }, GuiProbe.GlyphXs());
        // a: 2 below the area's top, 20 high; b: 2 + 2 further, 40 high; c: 2 + 2 further.
        Assert.Equal(new[] { 52f, 76f, 120f }, tops);
    }

    [Fact]
    public void ARowPutsButtonsSideBySideAndTheNextElementBelowIt()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        probe.Draw = () =>
        {
            GUILayout.BeginArea(new Rect(100, 50, 300, 400));
            GUILayout.BeginHorizontal();
            GUILayout.Button("Set");
            GUILayout.Button("Cancel");
            GUILayout.EndHorizontal();
            GUILayout.Label("x", GUIStyle.none);
            GUILayout.EndArea();
        };
        scope.Step();

        // The row may also draw quads for its buttons, so glyphs are filtered out first; index 0
        // is then the "S" and index 3 the "C".
        var glyphs = ImmediateGui.DrawList.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Glyph).ToArray();
        // Buttons: 4 margin, 4 padding, 7 per character. "Set" spans 104 to 133; "Cancel" starts 8 later.
        Assert.Equal(108f, glyphs[0].Baseline.X);
        Assert.Equal(145f, glyphs[3].Baseline.X);
        // The row is 14 + 8 high plus its margins; the label follows it at the area's left edge.
        var label = glyphs[^1];
        // GUIStyle.none adds no margin or padding here, so the label starts exactly at the area's
        // edge.
        Assert.Equal(100f, label.Baseline.X);
        Assert.Equal(720 - (50 + 30 + 0.8f * 14), label.Baseline.Y, 3);
    }

    [Fact]
    public void ALayoutScrollViewLearnsItsContentAndScrollsByIt()
    {
        var (scope, probe, input) = GuiProbe.Start();
        using var __ = scope;
        var scroll = Vector2.Zero;
        bool lastClicked = false;
        var style = new GUIStyle { fontSize = 20 };
        probe.Draw = () =>
        {
            GUILayout.BeginArea(new Rect(0, 0, 200, 100));
            scroll = GUILayout.BeginScrollView(scroll);
            for (int i = 0; i < 19; i++) GUILayout.Label("line", style);
            // The result is accumulated because the click shows up in one pass only, and a later
            // pass would otherwise overwrite it with false.
            lastClicked |= GUILayout.Button("last", style);
            GUILayout.EndScrollView();
            GUILayout.EndArea();
        };
        GuiProbe.PointAt(input, 50, 50);
        // One pass runs before the wheel turns, so the view has already seen its content once and
        // has a range to scroll in.
        scope.Step();
        input.Scroll(new Vector2(0, -100));
        scope.Step(2);
        // Twenty rows of 20: 400 high in a view 100 high.
        Assert.Equal(300f, scroll.Y);

        // With 300 scrolled away, view row 90 is content row 390, inside the twentieth element at
        // 380 to 400.
        GuiProbe.PointAt(input, 10, 90);
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);
        scope.Step();
        Assert.True(lastClicked);
    }

    [Fact]
    public void UnbalancedEndsThrow()
    {
        var (scope, probe, _) = GuiProbe.Start();
        using var __ = scope;
        var errors = new List<Type>();
        probe.Draw = () =>
        {
            // Each call is caught separately so that one failure does not hide the next. The
            // comparison below expects exactly five entries, so it also relies on the handler
            // running once in the step.
            foreach (var end in new Action[] { GUILayout.EndArea, GUILayout.EndHorizontal, GUI.EndScrollView, GUILayout.EndScrollView, GUI.EndGroup })
            {
                try { end(); }
                catch (Exception ex) { errors.Add(ex.GetType()); }
            }
        };
        scope.Step();
        Assert.Equal(Enumerable.Repeat(typeof(InvalidOperationException), 5), errors);
    }
}
