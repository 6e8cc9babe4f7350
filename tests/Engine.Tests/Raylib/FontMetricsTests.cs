/*
 * Checks the measures read from font files, which text layout uses as ratios of the font size.
 * FromFile loads a font at a base size for a set of code points, and GetAdvance then scales each
 * width to the size asked for. Font.MeasureWidth builds on those advances.
 */
using Pravok.Engine.Raylib;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.Raylib;

/// <summary>Reads the shipped font files; needs the native library but no window.</summary>
public class FontMetricsTests
{
    private static string FontFile(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", name);

    [Fact]
    public void TheProportionalFontHasItsOwnWidthsAndTheFilesVerticalMeasures()
    {
        var m = RaylibFontMetrics.FromFile(FontFile("DejaVuSans.ttf"), UiFontLoader.BaseSize, UiFontLoader.Codepoints);
        // The file's header: ascent 1901, descent 483 font units.
        Assert.Equal(1901f / 2384f, m.AscentRatio, 4);
        // The divisor 2384 is 1901 + 483, so ascent and descent are shares of the full line height
        // and add up to the ratio of 1 checked next.
        Assert.Equal(483f / 2384f, m.DescentRatio, 4);
        Assert.Equal(1f, m.LineHeightRatio, 4);
        Assert.True(m.GetAdvance('W', 20) > 2 * m.GetAdvance('i', 20));
        // Widths grow in proportion to size, so doubling the size doubles the advance.
        Assert.Equal(2 * m.GetAdvance('W', 20), m.GetAdvance('W', 40), 3);
        // A character the font was not read for measures as the question mark it is drawn as.
        Assert.Equal(m.GetAdvance('?', 20), m.GetAdvance(0x4E2D, 20));
    }

    [Fact]
    public void TheMonospaceFontAdvancesEvenly()
    {
        var m = RaylibFontMetrics.FromFile(FontFile("DejaVuSansMono.ttf"), UiFontLoader.BaseSize, UiFontLoader.Codepoints);
        float w = m.GetAdvance('W', 30);
        Assert.True(w > 0f);
        Assert.Equal(w, m.GetAdvance('i', 30), 3);
        Assert.Equal(w, m.GetAdvance('0', 30), 3);

        var font = new Font("mono", Font.DefaultMonospacePath) { Metrics = m };
        // Five characters of equal advance, with nothing added between them.
        Assert.Equal(5 * w, font.MeasureWidth("Wi0.,", 30), 3);
    }

    [Fact]
    public void AFileThatIsNoFontIsRefused()
    {
        string path = Path.Combine(Pravok.TestSupport.TempFolder.ForTests, "not-a-font.ttf");
        File.WriteAllText(path, "hello, this is text and no font at all");
        Assert.Throws<InvalidDataException>(() => RaylibFontMetrics.FromFile(path, 32, UiFontLoader.Codepoints));
        // Eight bytes are too few for a font header; the Try form reports that with false instead
        // of throwing.
        Assert.False(RaylibFontMetrics.TryReadVerticalMetrics(new byte[8], out _, out _, out _));
    }
}
