namespace Pravok.Engine.UI;

/// <summary>A laid-out line: its glyphs (a range of the layout's glyph list), width without trailing spaces, and height.</summary>
internal struct TextLine
{
    public int Start, Count;
    public float Width, Height, Ascent, Descent;
}
