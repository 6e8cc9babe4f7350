using RlFont = Raylib_cs.Font;

namespace Pravok.Engine.Raylib;

/// <summary>
/// A loaded font's glyph index by codepoint, worked out once: the native lookup walks the font's glyph list for
/// every character. Codepoints the font lacks give the index the native lookup gives them (its '?', else 0).
/// </summary>
internal sealed class GlyphTable
{
    private readonly int[] _index;
    private readonly int _fallback;

    public unsafe GlyphTable(RlFont font)
    {
        Font = font;
        int max = 0;
        for (int i = 0; i < font.GlyphCount; i++) max = Math.Max(max, font.Glyphs[i].Value);
        // Glyph ranges stay small in practice; a font reaching far into the planes keeps its table to the first ones.
        _index = new int[Math.Min(max, 0xFFFF) + 1];
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == '?') { _fallback = i; break; }
        Array.Fill(_index, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int value = font.Glyphs[i].Value;
            if ((uint)value < (uint)_index.Length && _index[value] < 0) _index[value] = i;
        }
        for (int c = 0; c < _index.Length; c++)
            if (_index[c] < 0) _index[c] = _fallback;
    }

    public RlFont Font { get; }

    public int IndexOf(int codepoint) => (uint)codepoint < (uint)_index.Length ? _index[codepoint] : _fallback;
}
