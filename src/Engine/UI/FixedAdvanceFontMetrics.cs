namespace Pravok.Engine.UI;

/// <summary>
/// Measures without the font file: every glyph advances the same fraction of the size. Fonts start with it so that
/// headless runs lay text out the same way every time; the drawing back end replaces it with the file's metrics.
/// </summary>
public sealed class FixedAdvanceFontMetrics : IFontMetrics
{
    public static readonly FixedAdvanceFontMetrics Default = new(0.5f, 0.8f, 0.2f, 1f);

    public FixedAdvanceFontMetrics(float advance, float ascent, float descent, float lineHeight)
    {
        Advance = advance;
        Ascent = ascent;
        Descent = descent;
        LineHeight = lineHeight;
    }

    /// <summary>Fractions of the font size.</summary>
    public float Advance { get; }

    public float Ascent { get; }

    public float Descent { get; }

    public float LineHeight { get; }

    public float GetAdvance(int codepoint, float size) => Advance * size;

    public float GetAscent(float size) => Ascent * size;

    public float GetDescent(float size) => Descent * size;

    public float GetLineHeight(float size) => LineHeight * size;
}
