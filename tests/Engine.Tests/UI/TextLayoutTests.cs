/*
 * Checks text measuring, line breaking, alignment, link hits and layout refresh against fixed
 * glyph metrics, so expected numbers can be worked out by hand. Label builds a size-20 text in a
 * box of a given size, and Lines turns its layout back into strings. Tests change a property of
 * the text or its font and ask for the layout again, without telling the text that it is stale.
 */
using System.Numerics;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

/// <summary>Headless metrics: a size-20 glyph advances 10, rises 16, drops 4, and lines are 20 apart.</summary>
public class TextLayoutTests
{
    private static Text Label(Transform parent, string value, float w, float h, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = UiKit.Box("label", parent, 0, 0, w, h).SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    private static List<string> Lines(Text text)
    {
        var layout = text.Layout();
        var result = new List<string>();
        // Stops at VisibleLines, so lines cut off by truncation are left out of the result.
        for (int l = 0; l < layout.VisibleLines; l++)
        {
            var line = layout.Lines[l];
            var chars = new System.Text.StringBuilder();
            // A newline takes up a glyph in its line, so it is skipped here; a blank line then
            // comes out as an empty string.
            for (int i = line.Start; i < line.Start + line.Count; i++)
                if (!layout.Glyphs[i].IsNewline) chars.Append(char.ConvertFromUtf32(layout.Glyphs[i].Codepoint));
            result.Add(chars.ToString());
        }
        return result;
    }

    /// <summary>
    /// The mixed case is four glyphs of 10 plus one size-40 glyph of 20, which makes 60, and the
    /// largest size sets the height. Trailing spaces add no width: eight letters give 80. With
    /// several lines the widest one counts.
    /// </summary>
    [Theory]
    [InlineData("hello", 50, 20)]
    [InlineData("<b>he</b>l<size=40>l</size>o", 60, 40)]
    [InlineData("two\nlines!", 60, 40)]
    [InlineData("trailing   ", 80, 20)]
    [InlineData("", 0, 0)]
    public void PreferredSizesMeasureTheText(string value, float width, float height)
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("c");
        var text = Label(canvas.Transform, value, 1000, 1000);
        Assert.Equal(width, text.PreferredWidth, 3);
        Assert.Equal(height, text.PreferredHeight, 3);
        Assert.Equal(50f, text.Font.MeasureWidth("hello", 20), 3);
    }

    /// <summary>
    /// Spaces at a break stay on the upper line and may hang past the edge: "aaa bbb " is 80 wide
    /// but fits 75, as only its first 70 count. A word wider than the box is cut where the next
    /// glyph would not fit, so 45 holds four letters.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75, new[] { "aaa bbb ", "ccc" })]
    [InlineData("aaa bbb ccc", 1000, new[] { "aaa bbb ccc" })]
    [InlineData("abcdefghij", 45, new[] { "abcd", "efgh", "ij" })]
    [InlineData("aa    bb", 35, new[] { "aa    ", "bb" })]
    [InlineData("one\n\nthree", 1000, new[] { "one", "", "three" })]
    public void LinesBreakAtSpacesAndInsideWordsTooLongForTheWidth(string value, float width, string[] expected)
    {
        using var kit = new UiKit();
        var text = Label(UiKit.NewCanvas("c").Transform, value, width, 1000);
        Assert.Equal(expected, Lines(text));
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFitAndOverflowKeepsThem()
    {
        using var kit = new UiKit();
        // Three lines need 60 and the box has 45, so only two fit whole.
        var text = Label(UiKit.NewCanvas("c").Transform, "a\nb\nc", 100, 45);
        Assert.Equal(new[] { "a", "b" }, Lines(text));
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(new[] { "a", "b", "c" }, Lines(text));
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Value = "a long line";
        // The text is 110 wide in a box of 20, yet overflow keeps it on one line.
        text.RectTransform.SizeDelta = new Vector2(20, 45);
        Assert.Equal(new[] { "a long line" }, Lines(text));
    }

    /// <summary>
    /// The baseline is the top of the block minus the rise of 16. Centred, the 20-high block has
    /// its top at (60 + 20) / 2 = 40 and its left edge at (100 - 40) / 2 = 30.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> Alignments => new()
    {
        // A 40-wide, 20-high word in a 100 x 60 box at the origin: its left edge and baseline.
        { TextAnchor.UpperLeft, 0, 60 - 16 },
        { TextAnchor.UpperRight, 60, 60 - 16 },
        { TextAnchor.MiddleCenter, 30, 40 - 16 },
        { TextAnchor.LowerCenter, 30, 20 - 16 },
        { TextAnchor.LowerRight, 60, 4 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor alignment, float left, float baseline)
    {
        using var kit = new UiKit();
        var text = Label(UiKit.NewCanvas("c").Transform, "word", 100, 60, alignment);
        var layout = text.Layout();
        var rect = text.RectTransform.Rect;
        Assert.Equal(rect.xMin + left, layout.Glyphs[0].X, 3);
        Assert.Equal(rect.yMin + baseline, layout.Glyphs[0].Baseline, 3);
    }

    [Fact]
    public void LinksAreFoundUnderThePointer()
    {
        using var kit = new UiKit();
        var canvas = UiKit.NewCanvas("c");
        // Glyphs 10 wide from x = 100; "<link=shop>" covers characters 4 to 7, the second link 9 to 10.
        var text = UiKit.Box("label", canvas.Transform, 100, 100, 400, 40).SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "see <link=shop>shop</link> <link=\"faq\">qa</link>";
        // No frame has run yet, so the canvas must be laid out before screen points can be matched
        // to glyphs.
        kit.Layout();

        Assert.Equal(2, text.LinkCount);
        Assert.Equal("shop", text.GetLinkId(0));
        Assert.Equal("faq", text.GetLinkId(1));
        // The first line's glyphs run from 4 below to 16 above the baseline at 140 - 16.
        Assert.Equal(-1, text.FindIntersectingLink(new Vector3(115, 130, 0), null));
        // (145 - 100) / 10 falls in character 4, the s of shop; tags take up no place in this
        // count.
        Assert.Equal(0, text.FindIntersectingLink(new Vector3(145, 130, 0), null));
        Assert.Equal(-1, text.FindIntersectingLink(new Vector3(185, 130, 0), null)); // the space between
        Assert.Equal(1, text.FindIntersectingLink(new Vector3(195, 130, 0), null));
        Assert.Equal(-1, text.FindIntersectingLink(new Vector3(145, 105, 0), null)); // below the line
    }

    [Fact]
    public void TheLayoutIsKeptUntilSomethingItDependsOnChanges()
    {
        using var kit = new UiKit();
        var text = Label(UiKit.NewCanvas("c").Transform, "abc", 100, 100);
        var first = text.Layout();
        // Kept as a number, so the comparison holds even if a later layout reuses the same glyph
        // storage.
        float x = first.Glyphs[2].X;
        text.Color = Color.Red;
        Assert.Equal(x, text.Layout().Glyphs[2].X);

        // The advance is now a full font size, 20 instead of 10, so the third glyph starts at 2 x
        // 20 = 40.
        text.Font.Metrics = new FixedAdvanceFontMetrics(1f, 0.8f, 0.2f, 1f);
        try
        {
            Assert.Equal(text.RectTransform.Rect.xMin + 40, text.Layout().Glyphs[2].X, 3);
        }
        finally
        {
            // The metrics belong to the font, not to this label, so leaving them changed would
            // shift other texts that use it.
            text.Font.Metrics = FixedAdvanceFontMetrics.Default;
        }
    }
}
