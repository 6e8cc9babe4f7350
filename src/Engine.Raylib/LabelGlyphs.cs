namespace Pravok.Engine.Raylib;

/// <summary>
/// A world label's line as one font lays it out: the glyph index of each character and the line's width in font
/// pixels. Kept on the label and worked out again only when its text or the font's atlas changes.
/// </summary>
internal sealed class LabelGlyphs
{
    private int[] _indices = new int[16];

    public string Text { get; private set; } = string.Empty;

    /// <summary>The font atlas it was worked out for.</summary>
    public uint TextureId { get; private set; }

    public float Width { get; private set; }

    public ReadOnlySpan<int> Indices => new(_indices, 0, Text.Length);

    public bool Fits(string text, uint textureId) => TextureId == textureId && string.Equals(Text, text, StringComparison.Ordinal);

    public unsafe void Lay(string text, GlyphTable glyphs)
    {
        if (_indices.Length < text.Length) _indices = new int[Math.Max(text.Length, _indices.Length * 2)];
        var font = glyphs.Font;
        float width = 0f;
        for (int c = 0; c < text.Length; c++)
        {
            int index = glyphs.IndexOf(text[c] is '\n' or '\r' ? ' ' : text[c]);
            _indices[c] = index;
            width += Advance(font, index);
        }
        Text = text;
        TextureId = font.Texture.Id;
        Width = width;
    }

    public static unsafe float Advance(in Raylib_cs.Font font, int index)
    {
        int advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }
}
