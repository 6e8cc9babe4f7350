namespace Pravok.Engine.UI;

/// <summary>A laid-out character: its left edge and baseline in the text's local space, and its style.</summary>
internal struct TextGlyph
{
    public int Codepoint;
    public float X, Baseline, Advance;
    public float Size, Ascent, Descent, LineHeight;
    public bool HasColor;
    public Color Color;
    public bool Bold, Italic;
    public int Link;
    public bool IsSpace, IsNewline;
}
