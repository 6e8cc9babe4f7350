namespace Pravok.Engine.UI;

/// <summary>
/// Glyph measures of a font, in pixels for a font size in pixels: the size is the height from the lowest descent
/// to the highest ascent, the line height adds the font's gap between lines.
/// </summary>
public interface IFontMetrics
{
    float GetAdvance(int codepoint, float size);

    float GetAscent(float size);

    float GetDescent(float size);

    float GetLineHeight(float size);
}
