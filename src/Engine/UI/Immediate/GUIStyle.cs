using System.Numerics;

namespace Pravok.Engine.UI.Immediate;

/// <summary>
/// How a control looks and measures: font and size (0 takes the skin's font and <see cref="DefaultFontSize"/>),
/// alignment in nine ways, colours and backgrounds per state, rich text, word wrap, clipping, padding inside and
/// margin outside (layout), and fixed sizes (0 for none). Text follows the GUI's rules: "\r" shows nothing and a
/// tab moves to the next stop every four spaces. A rectangle of zero size never clips: the text is placed against
/// its corner point as the alignment says, so a label can hang off a point.
/// </summary>
public sealed class GUIStyle
{
    public const int DefaultFontSize = 14;

    public GUIStyle() { }

    /// <summary>A copy of <paramref name="other"/>, states and offsets included.</summary>
    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        font = other.font;
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        richText = other.richText;
        clipping = other.clipping;
        normal = other.normal.Clone();
        hover = other.hover.Clone();
        active = other.active.Clone();
        focused = other.focused.Clone();
        padding = other.padding.Clone();
        margin = other.margin.Clone();
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
    }

    /// <summary>A style that draws plain text with nothing around it; one shared instance, not to be changed.</summary>
    public static GUIStyle none { get; } = new() { name = "none" };

    public string name { get; set; } = string.Empty;

    public Font? font { get; set; }

    public int fontSize { get; set; }

    public FontStyle fontStyle { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool wordWrap { get; set; }

    /// <summary>Tags such as &lt;b&gt; and &lt;color=#ff0000&gt; style the text (see the UI's rich text).</summary>
    public bool richText { get; set; } = true;

    public TextClipping clipping { get; set; } = TextClipping.Overflow;

    public GUIStyleState normal { get; set; } = new();

    public GUIStyleState hover { get; set; } = new();

    public GUIStyleState active { get; set; } = new();

    public GUIStyleState focused { get; set; } = new();

    public RectOffset padding { get; set; } = new();

    public RectOffset margin { get; set; } = new();

    public float fixedWidth { get; set; }

    public float fixedHeight { get; set; }

    /// <summary>In a vertical layout the element takes the group's whole width.</summary>
    public bool stretchWidth { get; set; } = true;

    public bool stretchHeight { get; set; }

    /// <summary>The height of one line of this style's text.</summary>
    public float lineHeight => ImmediateGui.FontOf(this).Metrics.GetLineHeight(ImmediateGui.SizeOf(this));

    /// <summary>The size the content needs on one line per line feed, padding included; fixed sizes win.</summary>
    public Vector2 CalcSize(GUIContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return ImmediateGui.Measure(this, content.text, content.image, wrapWidth: 0f);
    }

    /// <summary>The height the content needs at this width (wrapped when the style wraps), padding included.</summary>
    public float CalcHeight(GUIContent content, float width)
    {
        ArgumentNullException.ThrowIfNull(content);
        return ImmediateGui.Measure(this, content.text, content.image, wrapWidth: MathF.Max(width, 0f)).Y;
    }

    public override string ToString() => name;
}
