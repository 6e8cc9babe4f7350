/*
 * Checks how RichTextParser cuts tagged text into styled runs and which input it leaves as plain
 * text. The tests go through Describe, which parses with a base size of 10 and prints the runs on
 * one line, so an expected string pins run borders, order and style together. A call makes its own
 * parser and lists, so cases share no state.
 */
using System.Globalization;
using System.Text;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Each run as its text, then its style: b, i, #rrggbbaa, size when not 10, link index.</summary>
    private static string Describe(string text, bool rich = true, FontStyle style = FontStyle.Normal)
    {
        var runs = new List<TextRun>();
        var links = new List<TextLink>();
        new RichTextParser().Parse(text, rich, 10f, style, runs, links);
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            if (sb.Length > 0) sb.Append(" | ");
            // Runs hold positions in the source text, tags included, so the slice must come from
            // the string that was parsed.
            sb.Append(text, r.Start, r.Length);
            var flags = new List<string>();
            if (r.Bold) flags.Add("b");
            if (r.Italic) flags.Add("i");
            if (r.HasColor) flags.Add("#" + Hex(r.Color));
            if (r.Size != 10f) flags.Add(r.Size.ToString(CultureInfo.InvariantCulture));
            // A link's id is a slice of the source too, taken without its quotes.
            if (r.Link >= 0) flags.Add(string.Concat("link ", text.AsSpan(links[r.Link].IdStart, links[r.Link].IdLength)));
            if (flags.Count > 0) sb.Append(" [").Append(string.Join(' ', flags)).Append(']');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Rounds instead of truncating, so 128 / 255 held as a float still prints as 80 in hex.
    /// </summary>
    private static string Hex(Color c) =>
        string.Concat(new[] { c.r, c.g, c.b, c.a }.Select(v => ((int)MathF.Round(v * 255)).ToString("x2", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Closing a nested colour brings back the outer one: the last r is red again after the blue b.
    /// An unclosed tag holds to the end of the text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>bold</b>c", "a | bold [b] | c")]
    [InlineData("<i>x</i>", "x [i]")]
    [InlineData("<b><i>both</i> bold</b>", "both [b i] |  bold [b]")]
    [InlineData("<color=#ff8000>amber</color>", "amber [#ff8000ff]")]
    [InlineData("<COLOR=\"#00FF0080\">half</color>", "half [#00ff0080]")]
    [InlineData("<color=#ff0000>r<color=#0000ff>b</color>r</color>", "r [#ff0000ff] | b [#0000ffff] | r [#ff0000ff]")]
    [InlineData("<size=24>big</size> small", "big [24] |  small")]
    [InlineData("see <link=\"shop\">the shop</link>!", "see  | the shop [link shop] | !")]
    [InlineData("<link=a>x</link><link=b>y</link>", "x [link a] | y [link b]")]
    [InlineData("<b>never closed", "never closed [b]")]
    public void TagsSplitTheTextIntoStyledRuns(string text, string expected) => Assert.Equal(expected, Describe(text));

    /// <summary>
    /// Expected equals input with no separator, so refused text must also stay in one run. A
    /// refused opening tag leaves its closing tag as text as well.
    /// </summary>
    [Theory]
    [InlineData("stray </b> close", "stray </b> close")]
    [InlineData("<color=red>named</color>", "<color=red>named</color>")]
    [InlineData("<color=#12345>short</color>", "<color=#12345>short</color>")]
    [InlineData("<size=0>none</size>", "<size=0>none</size>")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>")]
    [InlineData("<foo>x</foo>", "<foo>x</foo>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<b", "<b")]
    [InlineData("<>", "<>")]
    public void AnythingThatIsNoKnownTagStaysAsText(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void WithoutRichTextTagsAreText()
    {
        Assert.Equal("<b>x</b>", Describe("<b>x</b>", rich: false));
        Assert.Equal("<b>x</b> [b]", Describe("<b>x</b>", rich: false, style: FontStyle.Bold));
        // Tags add to the base style: italic joins bold here and does not replace it.
        Assert.Equal("x [b i]", Describe("<i>x</i>", style: FontStyle.Bold));
    }
}
