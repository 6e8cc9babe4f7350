using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// A text label laid out in its rectangle, with rich-text tags when <see cref="SupportRichText"/> is set (see
/// <see cref="RichTextParser"/>). A colour tag replaces the label's colour but keeps its alpha as a factor, so
/// fading the label fades coloured words too. The layout is kept until the string, a setting, the rectangle or the
/// font's metrics change.
/// </summary>
public sealed class Text : Graphic
{
    [Serialized] internal string _text = string.Empty;
    [Serialized] internal Font? _font;
    [Serialized] internal int _fontSize = 14;
    [Serialized] internal FontStyle _fontStyle = FontStyle.Normal;
    [Serialized] internal TextAnchor _alignment = TextAnchor.UpperLeft;
    [Serialized] internal bool _supportRichText = true;
    [Serialized] internal HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [Serialized] internal VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [Serialized] internal float _lineSpacing = 1f;

    private readonly TextLayout _layout = new();
    private TextLayout? _measure;
    private bool _hasLayout;
    private string? _layoutText;
    private TextSettings _layoutSettings;
    private Rect _layoutRect;
    private int _layoutMetricsVersion;

    /// <summary>The string shown, tags included.</summary>
    public string Value
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The font; <see cref="UI.Font.Default"/> when none is set.</summary>
    public Font Font
    {
        get => _font is not null && !_font.IsDestroyed ? _font : Font.Default;
        set => _font = value;
    }

    /// <summary>In canvas units; at least 1.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => _fontStyle = value;
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public bool SupportRichText
    {
        get => _supportRichText;
        set => _supportRichText = value;
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => _horizontalOverflow = value;
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => _verticalOverflow = value;
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    /// <summary>The width the text needs on one line per line feed.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = _measure ??= new TextLayout();
            var settings = Settings with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow };
            m.Build(_text, settings, new Rect(0f, 0f, 0f, 0f));
            return m.Width;
        }
    }

    /// <summary>The height the text needs when wrapped to the rectangle's width.</summary>
    public float PreferredHeight
    {
        get
        {
            var m = _measure ??= new TextLayout();
            var rect = RectTransform.Rect;
            m.Build(_text, Settings with { VerticalOverflow = VerticalWrapMode.Overflow }, rect);
            return m.Height;
        }
    }

    /// <summary>Link tags in the text.</summary>
    public int LinkCount => Layout().Links.Count;

    /// <summary>The id of a link tag, as written in the text.</summary>
    public string GetLinkId(int index)
    {
        var links = Layout().Links;
        if ((uint)index >= (uint)links.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The text has {links.Count} links.");
        return _text.Substring(links[index].IdStart, links[index].IdLength);
    }

    /// <summary>
    /// The index of the link under a screen point, or -1. The camera is the one the label's canvas is seen
    /// through (null for an overlay).
    /// </summary>
    public int FindIntersectingLink(Vector3 screenPosition, ICanvasCamera? camera)
    {
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(RectTransform, new Vector2(screenPosition.X, screenPosition.Y), camera, out var local))
            return -1;
        return Layout().FindLink(local);
    }

    private TextSettings Settings => new(Font, _fontSize, _fontStyle, _supportRichText, _alignment, _horizontalOverflow, _verticalOverflow, _lineSpacing);

    internal TextLayout Layout() => Layout(RectTransform.Rect);

    internal TextLayout Layout(Rect rect)
    {
        var settings = Settings;
        if (_hasLayout && ReferenceEquals(_layoutText, _text) && rect == _layoutRect && settings == _layoutSettings &&
            _layoutMetricsVersion == settings.Font.MetricsVersion)
            return _layout;
        _layout.Build(_text, settings, rect);
        _hasLayout = true;
        _layoutText = _text;
        _layoutRect = rect;
        _layoutSettings = settings;
        _layoutMetricsVersion = settings.Font.MetricsVersion;
        return _layout;
    }

    internal override void Emit(UiDrawList list, in UiScreenMapping mapping, Rect rect, Color multiplier)
    {
        var layout = Layout(rect);
        var font = _layoutSettings.Font;
        var own = _color;
        for (int i = 0; i < layout.VisibleGlyphs; i++)
        {
            var g = layout.Glyphs[i];
            if (g.IsSpace || g.IsNewline) continue;
            var color = g.HasColor ? new Color(g.Color.r, g.Color.g, g.Color.b, g.Color.a * own.a) : own;
            color *= multiplier;
            if (color.a <= 0f) continue;
            list.AddGlyph(mapping, new Vector2(g.X, g.Baseline), g.Codepoint, g.Size, font, color, g.Bold, g.Italic);
        }
    }
}
