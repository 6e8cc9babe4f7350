/*
 * Scans the string once from left to right and cuts it into runs at each accepted tag. TryParseTag
 * only reads the open-tag state to decide whether a candidate counts; Parse then calls Flush to
 * emit the text before the tag in the old style, and Apply to change the state for what follows.
 * Runs and links hold positions in the source string, tags included, so they are meaningful only
 * together with that string. The state lives in fields that Parse resets, so one instance can be
 * reused but not by two calls at once.
 */
using System.Globalization;

namespace Pravok.Engine.UI;

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; or #rrggbbaa,
/// &lt;size=n&gt; (pixels), &lt;link=id&gt;, each closed by its &lt;/name&gt;; names are case-insensitive and values
/// may be quoted. Tags nest; a tag left open lasts to the end. Anything else that looks like a tag (an unknown
/// name, a bad value, a closing tag with nothing open) is shown as it stands.
/// </summary>
internal sealed class RichTextParser
{
    private enum Tag { None, Bold, Italic, Color, Size, Link }

    /// <summary>
    /// The last entry is the one in force; closing a tag removes it and brings back the enclosing
    /// value.
    /// </summary>
    private readonly List<Color> _colors = new();
    private readonly List<float> _sizes = new();
    /// <summary>
    /// Holds indices into the caller's link list.
    /// </summary>
    private readonly List<int> _linkStack = new();
    /// <summary>
    /// Counts rather than flags, so in &lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt; the y is still
    /// bold.
    /// </summary>
    private int _bold, _italic;

    public void Parse(string text, bool rich, float baseSize, FontStyle baseStyle, List<TextRun> runs, List<TextLink> links)
    {
        runs.Clear();
        links.Clear();
        _colors.Clear();
        _sizes.Clear();
        _linkStack.Clear();
        _bold = 0;
        _italic = 0;
        bool baseBold = baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        if (!rich)
        {
            // Without rich text the whole string is one run, tags shown literally; an empty string
            // gives no run.
            if (text.Length > 0) runs.Add(new TextRun(0, text.Length, baseBold, baseItalic, false, Color.White, baseSize, -1));
            return;
        }

        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // Takes the nearest '>', even across another '<'. In "a < b <b>c" the first
                // candidate is " b <b", which is refused, and the scan then reaches the real tag
                // at its own '<'.
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryParseTag(text, i + 1, close, out var tag))
                {
                    // Flush must come before Apply, or the text ahead of the tag would take the
                    // style the tag brings in. "ab<b>cd</b>" gives runs (0, 2) and (5, 2).
                    Flush(runStart, i, baseBold, baseItalic, baseSize, runs);
                    Apply(tag, links);
                    i = close + 1;
                    runStart = i;
                    continue;
                }
            }
            i++;
        }
        Flush(runStart, text.Length, baseBold, baseItalic, baseSize, runs);
    }

    private void Flush(int from, int to, bool baseBold, bool baseItalic, float baseSize, List<TextRun> runs)
    {
        // Adjacent tags, or a tag at either end of the string, leave nothing between them; no
        // empty run is emitted.
        if (to <= from) return;
        bool hasColor = _colors.Count > 0;
        // The base style is combined with the tags, so a tag can add bold or italic but not take
        // the label's own away.
        runs.Add(new TextRun(from, to - from, baseBold || _bold > 0, baseItalic || _italic > 0,
            hasColor, hasColor ? _colors[^1] : Color.White, _sizes.Count > 0 ? _sizes[^1] : baseSize,
            _linkStack.Count > 0 ? _linkStack[^1] : -1));
    }

    /// <summary>A tag read but not yet applied.</summary>
    private readonly record struct Parsed(Tag Tag, bool Closing, Color Color, float Size, int ValueStart, int ValueLength);

    /// <summary>Reads the tag between <paramref name="from"/> and <paramref name="to"/> (brackets excluded); false when it is no tag.</summary>
    private bool TryParseTag(string text, int from, int to, out Parsed parsed)
    {
        parsed = default;
        var body = text.AsSpan(from, to - from);
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            var closing = NameOf(body[1..]);
            // A closing tag needs an open tag of its own kind, not the innermost one:
            // <b><i>x</b>y</i> makes x bold italic and y italic.
            bool open = closing switch
            {
                Tag.Bold => _bold > 0,
                Tag.Italic => _italic > 0,
                Tag.Color => _colors.Count > 0,
                Tag.Size => _sizes.Count > 0,
                Tag.Link => _linkStack.Count > 0,
                _ => false,
            };
            parsed = new Parsed(closing, true, default, 0f, 0, 0);
            return open;
        }

        int eq = body.IndexOf('=');
        // Only the first '=' separates name from value, so <link=a=b> has the id a=b.
        var tag = NameOf(eq < 0 ? body : body[..eq]);
        if (eq < 0)
        {
            parsed = new Parsed(tag, false, default, 0f, 0, 0);
            // Without a value just bold and italic are tags; with one, as in <b=1>, they fall to
            // the default case below and are refused.
            return tag is Tag.Bold or Tag.Italic;
        }

        int valueStart = from + eq + 1;
        int valueLength = to - valueStart;
        Unquote(text, ref valueStart, ref valueLength);
        var value = text.AsSpan(valueStart, valueLength);
        switch (tag)
        {
            case Tag.Color when TryParseColor(value, out var color):
                parsed = new Parsed(tag, false, color, 0f, 0, 0);
                return true;
            // The invariant culture keeps '.' as the decimal point on every system. NaN fails the
            // comparison with 0.
            case Tag.Size when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0f && !float.IsInfinity(size):
                parsed = new Parsed(tag, false, default, size, 0, 0);
                return true;
            // Checked after unquoting, so <link=""> is refused as well.
            case Tag.Link when valueLength > 0:
                parsed = new Parsed(tag, false, default, 0f, valueStart, valueLength);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// RemoveAt and the decrements rely on TryParseTag having just found a tag of this kind open,
    /// with no state change in between.
    /// </summary>
    private void Apply(in Parsed p, List<TextLink> links)
    {
        if (p.Closing)
        {
            switch (p.Tag)
            {
                case Tag.Bold: _bold--; break;
                case Tag.Italic: _italic--; break;
                case Tag.Color: _colors.RemoveAt(_colors.Count - 1); break;
                case Tag.Size: _sizes.RemoveAt(_sizes.Count - 1); break;
                case Tag.Link: _linkStack.RemoveAt(_linkStack.Count - 1); break;
            }
            return;
        }
        switch (p.Tag)
        {
            case Tag.Bold: _bold++; break;
            case Tag.Italic: _italic++; break;
            case Tag.Color: _colors.Add(p.Color); break;
            case Tag.Size: _sizes.Add(p.Size); break;
            case Tag.Link:
                // The entry stays in the list after the tag closes, so runs can refer to it by
                // index; two tags with the same id get separate entries.
                links.Add(new TextLink(p.ValueStart, p.ValueLength));
                _linkStack.Add(links.Count - 1);
                break;
        }
    }

    private static Tag NameOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return Tag.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return Tag.Italic;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return Tag.Color;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return Tag.Size;
        if (name.Equals("link", StringComparison.OrdinalIgnoreCase)) return Tag.Link;
        return Tag.None;
    }

    private static void Unquote(string text, ref int start, ref int length)
    {
        // Two characters are required so that a lone quote is not taken as both ends of a pair.
        if (length >= 2)
        {
            char first = text[start], last = text[start + length - 1];
            if ((first == '"' || first == '\'') && last == first)
            {
                start++;
                length -= 2;
            }
        }
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length > 0 && value[0] == '#') value = value[1..];
        if (value.Length != 6 && value.Length != 8) return false;
        // The hex specifier admits no sign, space or 0x prefix, and eight digits fill a uint
        // exactly.
        if (!uint.TryParse(value, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get full alpha: ff8000 becomes ff8000ff, giving the bytes 255, 128, 0, 255.
        if (value.Length == 6) v = (v << 8) | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
