using System.Buffers.Binary;
using Pravok.Engine.UI;
using Raylib_cs;

namespace Pravok.Engine.Raylib;

/// <summary>
/// A font file's own measures: glyph advances as the back end rasterises them at its base size, and the ascent,
/// descent and line gap from the file's horizontal header, in the back end's size convention (the size is the
/// ascent-to-descent height). Reading them needs no window.
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    private readonly float[] _latin = new float[256];
    private readonly Dictionary<int, float> _others = new();
    private readonly float _fallback;

    private RaylibFontMetrics(int baseSize, float ascent, float descent, float lineHeight)
    {
        BaseSize = baseSize;
        AscentRatio = ascent;
        DescentRatio = descent;
        LineHeightRatio = lineHeight;
        _fallback = 0.5f * baseSize;
    }

    public int BaseSize { get; }

    /// <summary>Fractions of the font size.</summary>
    public float AscentRatio { get; }

    public float DescentRatio { get; }

    public float LineHeightRatio { get; }

    public float GetAdvance(int codepoint, float size)
    {
        float baseAdvance;
        if ((uint)codepoint < 256u) baseAdvance = _latin[codepoint];
        else if (!_others.TryGetValue(codepoint, out baseAdvance)) baseAdvance = _latin['?'];
        if (baseAdvance <= 0f) baseAdvance = _fallback;
        return baseAdvance * size / BaseSize;
    }

    public float GetAscent(float size) => AscentRatio * size;

    public float GetDescent(float size) => DescentRatio * size;

    public float GetLineHeight(float size) => LineHeightRatio * size;

    /// <summary>Measures the font file for the given codepoints rasterised at <paramref name="baseSize"/>.</summary>
    public static unsafe RaylibFontMetrics FromFile(string path, int baseSize, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        var bytes = File.ReadAllBytes(path);
        if (!TryReadVerticalMetrics(bytes, out float ascent, out float descent, out float lineHeight))
            throw new InvalidDataException($"'{path}' is not a font file with a horizontal header.");
        var metrics = new RaylibFontMetrics(baseSize, ascent, descent, lineHeight);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) throw new InvalidDataException($"The glyphs of '{path}' could not be read.");
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                float advance = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width;
                if ((uint)g.Value < 256u) metrics._latin[g.Value] = advance;
                else metrics._others[g.Value] = advance;
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return metrics;
    }

    /// <summary>Ascent, descent and line height as fractions of the ascent-to-descent height, from the 'hhea' table.</summary>
    internal static bool TryReadVerticalMetrics(ReadOnlySpan<byte> file, out float ascent, out float descent, out float lineHeight)
    {
        ascent = descent = lineHeight = 0f;
        if (file.Length < 12) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > file.Length) return false;
            if (!file.Slice(record, 4).SequenceEqual("hhea"u8)) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            if (offset < 0 || offset + 10 > file.Length) return false;
            short asc = BinaryPrimitives.ReadInt16BigEndian(file[(offset + 4)..]);
            short desc = BinaryPrimitives.ReadInt16BigEndian(file[(offset + 6)..]);
            short gap = BinaryPrimitives.ReadInt16BigEndian(file[(offset + 8)..]);
            float height = asc - desc;
            if (height <= 0f) return false;
            ascent = asc / height;
            descent = -desc / height;
            lineHeight = (height + gap) / height;
            return true;
        }
        return false;
    }
}
