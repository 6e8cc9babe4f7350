/*
 * Turns a string into positioned glyphs in four steps that Build runs in a fixed order: parse into
 * runs, make glyphs, break lines, place. Each step reads the lists the one before has filled, and
 * all results are overwritten by the next Build. Runs index the source string while lines index
 * Glyphs, and the two numberings differ. Y grows upwards, so lines are placed from the top by
 * subtracting heights. Only glyphs below VisibleGlyphs receive a position, and FindLink searches
 * just those.
 */
using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// Lays a text out in a rectangle: styled runs, glyphs, lines broken greedily at spaces (spaces hang past the
/// edge), then aligned. Buffers are kept between layouts, so laying out the same kind of text again allocates
/// nothing.
/// </summary>
internal sealed class TextLayout
{
    private readonly RichTextParser _parser = new();

    public List<TextRun> Runs { get; } = new();

    public List<TextLink> Links { get; } = new();

    public List<TextGlyph> Glyphs { get; } = new();

    public List<TextLine> Lines { get; } = new();

    /// <summary>Lines that fit (all of them unless truncated).</summary>
    public int VisibleLines { get; private set; }

    /// <summary>Glyphs before this index lie on visible lines.</summary>
    public int VisibleGlyphs { get; private set; }

    /// <summary>The widest visible line.</summary>
    public float Width { get; private set; }

    /// <summary>The visible lines' heights together.</summary>
    public float Height { get; private set; }

    public void Build(string text, in TextSettings settings, Rect rect)
    {
        var metrics = settings.Font.Metrics;
        _parser.Parse(text, settings.RichText, settings.Size, settings.Style, Runs, Links);
        BuildGlyphs(text, metrics);
        BreakLines(settings, rect.width, metrics);
        Place(settings, rect);
    }

    /// <summary>
    /// Glyph indices drift from string indices, since carriage returns are dropped and a surrogate
    /// pair becomes one glyph.
    /// </summary>
    private void BuildGlyphs(string text, IFontMetrics metrics)
    {
        Glyphs.Clear();
        foreach (var run in Runs)
        {
            float size = run.Size;
            float ascent = metrics.GetAscent(size), descent = metrics.GetDescent(size), lineHeight = metrics.GetLineHeight(size);
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                char c = text[i];
                if (c == '\r') continue;
                int cp = c;
                // The increment inside the call skips the low half. A surrogate without its
                // partner in the same run keeps its raw value as the code point.
                if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
                bool newline = cp == '\n';
                bool space = cp is ' ' or '\t';
                float advance = newline ? 0f : cp == '\t' ? 4f * metrics.GetAdvance(' ', size) : metrics.GetAdvance(cp, size);
                // X and Baseline stay 0 until Place sets them.
                Glyphs.Add(new TextGlyph
                {
                    Codepoint = cp, Advance = advance, Size = size, Ascent = ascent, Descent = descent, LineHeight = lineHeight,
                    HasColor = run.HasColor, Color = run.Color, Bold = run.Bold, Italic = run.Italic, Link = run.Link,
                    IsSpace = space, IsNewline = newline,
                });
            }
        }
    }

    private void BreakLines(in TextSettings settings, float width, IFontMetrics metrics)
    {
        Lines.Clear();
        // A width of zero or less turns wrapping off instead of putting each glyph on its own
        // line.
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;
        int n = Glyphs.Count;
        // lastSpace is the glyph index of the latest space on the current line, or -1; x is the
        // pen position from the line's start.
        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        for (int g = 0; g < n; g++)
        {
            var glyph = Glyphs[g];
            if (glyph.IsNewline)
            {
                // The line feed belongs to the line it ends, which gives a blank line a glyph to
                // take its height from.
                AddLine(lineStart, g + 1, settings, metrics);
                lineStart = g + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (glyph.IsSpace)
            {
                if (settings.TabStops && glyph.Codepoint == '\t')
                {
                    float stop = 4f * metrics.GetAdvance(' ', glyph.Size);
                    if (stop > 0f)
                    {
                        // Stretches the tab to the next stop. With stops every 32 and x at 40, 40
                        // % 32 is 8 and the tab advances 24, to 64; exactly on a stop it advances
                        // a full 32.
                        glyph.Advance = stop - x % stop;
                        // TextGlyph is a struct, so the changed copy has to be written back.
                        Glyphs[g] = glyph;
                    }
                }
                // Spaces skip the width test below, so they never start a new line themselves.
                x += glyph.Advance;
                lastSpace = g;
                continue;
            }
            // The first glyph of a line is accepted however wide it is, otherwise a narrow
            // rectangle would yield empty lines. The small slack absorbs rounding in the summed
            // advances.
            if (wrap && g > lineStart && x + glyph.Advance > width + 1e-3f)
            {
                // Breaks after the last space, or right before this glyph when a single word fills
                // the line.
                int breakAt = lastSpace >= lineStart ? lastSpace + 1 : g;
                AddLine(lineStart, breakAt, settings, metrics);
                lineStart = breakAt;
                lastSpace = -1;
                x = 0f;
                // Re-measures the part of the word carried down. With width 50 and advances of 10,
                // "aaa bbb" overflows at the second b; the break falls after the space and x
                // restarts at 10 for the first b.
                for (int k = lineStart; k < g; k++) x += Glyphs[k].Advance;
            }
            x += glyph.Advance;
        }
        // Text ending in a line feed gets an empty last line, so "a\n" has two lines; empty text
        // has none.
        if (lineStart < n || (n > 0 && Glyphs[n - 1].IsNewline)) AddLine(lineStart, n, settings, metrics);
    }

    private void AddLine(int start, int end, in TextSettings settings, IFontMetrics metrics)
    {
        // Space widths wait in trailing and count only once a visible glyph follows. With advances
        // of 10, "a b " is 30 wide, so hanging spaces do not affect alignment.
        float width = 0f, trailing = 0f, height = 0f, ascent = 0f, descent = 0f;
        for (int i = start; i < end; i++)
        {
            var g = Glyphs[i];
            height = MathF.Max(height, g.LineHeight);
            ascent = MathF.Max(ascent, g.Ascent);
            descent = MathF.Max(descent, g.Descent);
            if (g.IsNewline) continue;
            if (g.IsSpace) trailing += g.Advance;
            else
            {
                width += trailing + g.Advance;
                trailing = 0f;
            }
        }
        if (end <= start)
        {
            // An empty last line after a line feed takes the feed's size.
            float size = start > 0 ? Glyphs[start - 1].Size : settings.Size;
            height = metrics.GetLineHeight(size);
            ascent = metrics.GetAscent(size);
            descent = metrics.GetDescent(size);
        }
        // Line spacing scales the height but not the ascent, so the extra room falls below the
        // baseline.
        Lines.Add(new TextLine { Start = start, Count = end - start, Width = width, Height = height * settings.LineSpacing, Ascent = ascent, Descent = descent });
    }

    private void Place(in TextSettings settings, Rect rect)
    {
        int visible = Lines.Count;
        float height = 0f;
        for (int i = 0; i < Lines.Count; i++)
        {
            float next = height + Lines[i].Height;
            // Stops at the first line that does not fit, even if a later one is shorter; no line
            // at all may be visible.
            if (settings.VerticalOverflow == VerticalWrapMode.Truncate && next > rect.height + 1e-3f)
            {
                visible = i;
                break;
            }
            height = next;
        }
        VisibleLines = visible;
        Height = height;
        // Lines cover the glyphs without gaps, so the end of the last visible line is also the
        // count of visible glyphs.
        VisibleGlyphs = visible == 0 ? 0 : Lines[visible - 1].Start + Lines[visible - 1].Count;

        // Reads the alignment as three rows of three: value 5 gives column 2 (right) and row 1
        // (middle).
        int column = (int)settings.Alignment % 3, row = (int)settings.Alignment / 3;
        // For the middle row, a rectangle from 0 to 100 with text 40 high puts the top at 70 and
        // the bottom at 30.
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + (rect.height + height) * 0.5f,
            _ => rect.yMin + height,
        };
        float widest = 0f;
        for (int l = 0; l < visible; l++)
        {
            var line = Lines[l];
            widest = MathF.Max(widest, line.Width);
            float x = column switch
            {
                0 => rect.xMin,
                1 => rect.x + (rect.width - line.Width) * 0.5f,
                _ => rect.xMax - line.Width,
            };
            // The line's largest ascent sets one baseline, so glyphs of different sizes stand
            // level.
            float baseline = top - line.Ascent;
            int end = line.Start + line.Count;
            for (int i = line.Start; i < end; i++)
            {
                var g = Glyphs[i];
                g.X = x;
                g.Baseline = baseline;
                Glyphs[i] = g;
                x += g.Advance;
            }
            top -= line.Height;
        }
        Width = widest;
    }

    /// <summary>The link whose visible glyph holds the local point, or -1.</summary>
    public int FindLink(Vector2 local)
    {
        for (int i = 0; i < VisibleGlyphs; i++)
        {
            var g = Glyphs[i];
            if (g.Link < 0 || g.IsNewline) continue;
            // The ranges are half open, so a point on the edge between two neighbours hits just
            // the right-hand one. The height tested is the glyph's own ascent and descent, not the
            // line's.
            if (local.X >= g.X && local.X < g.X + g.Advance && local.Y >= g.Baseline - g.Descent && local.Y < g.Baseline + g.Ascent)
                return g.Link;
        }
        return -1;
    }
}
