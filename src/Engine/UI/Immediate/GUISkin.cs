/*
 * Builds the set of styles that controls fall back on, from eight one-pixel textures shared
 * through static fields. The constructor first makes sure those textures exist, then derives each
 * style through two helpers: one fills all four states alike, the other builds on it and fixes the
 * thickness of bars and thumbs. Single states and layout values are adjusted afterwards, so that
 * order matters. Every style stays replaceable, and ImmediateGui reads the scroll bar styles and
 * the font back from the current skin while it measures and draws.
 */
namespace Pravok.Engine.UI.Immediate;

/// <summary>
/// The styles the GUI's controls use when none is given, and the font of styles that name none. A new skin starts
/// with the engine's own looks: dark boxes, grey buttons that lighten under the pointer, a light text field, and
/// scroll bars and sliders 15 pixels thick (their fixed width or height).
/// </summary>
public sealed class GUISkin : EngineObject
{
    // One set of plain textures for every skin; rebuilt after an engine reset destroyed them.
    [SurvivesReset] private static Texture2D? s_boxBack;
    [SurvivesReset] private static Texture2D? s_buttonBack;
    [SurvivesReset] private static Texture2D? s_buttonHover;
    [SurvivesReset] private static Texture2D? s_buttonActive;
    [SurvivesReset] private static Texture2D? s_fieldBack;
    [SurvivesReset] private static Texture2D? s_fieldFocused;
    [SurvivesReset] private static Texture2D? s_barBack;
    [SurvivesReset] private static Texture2D? s_thumbBack;

    /// <summary>
    /// One shared instance that outlives a reset, so a change made to its styles stays for later
    /// users until the skin is destroyed and the next read builds a new one.
    /// </summary>
    [SurvivesReset] private static GUISkin? s_default;

    public GUISkin()
    {
        Name = "GUISkin";
        // Must come before the styles: they take the field's value at that moment, and a null
        // background draws nothing.
        EnsureTextures();
        box = Styled("box", s_boxBack, new Color(0.9f, 0.9f, 0.9f), TextAnchor.UpperCenter, 4);
        button = Styled("button", s_buttonBack, new Color(0.95f, 0.95f, 0.95f), TextAnchor.MiddleCenter, 4);
        // Replaces the background of this state only; the text colour set by the helper stays.
        button.hover.background = s_buttonHover;
        button.active.background = s_buttonActive;
        button.margin = new RectOffset(4, 4, 4, 4);
        // Styles stretch by default, which would make a button as wide as its vertical group.
        button.stretchWidth = false;
        label = Styled("label", null, new Color(0.9f, 0.9f, 0.9f), TextAnchor.UpperLeft, 2);
        // Takes effect only where there is a width to wrap to; on a rectangle of zero width the
        // text stays on one line.
        label.wordWrap = true;
        label.margin = new RectOffset(4, 4, 2, 2);
        textField = Styled("textfield", s_fieldBack, Color.Black, TextAnchor.MiddleLeft, 3);
        textField.focused.background = s_fieldFocused;
        textField.focused.textColor = Color.Black;
        textField.clipping = TextClipping.Clip;
        // Typed tags such as <b> must show as the characters they are, not style the text.
        textField.richText = false;
        textField.margin = new RectOffset(4, 4, 2, 2);
        scrollView = new GUIStyle { name = "scrollview" };
        horizontalScrollbar = Bar("horizontalscrollbar", s_barBack, horizontal: true);
        horizontalScrollbarThumb = Bar("horizontalscrollbarthumb", s_thumbBack, horizontal: true);
        verticalScrollbar = Bar("verticalscrollbar", s_barBack, horizontal: false);
        verticalScrollbarThumb = Bar("verticalscrollbarthumb", s_thumbBack, horizontal: false);
        horizontalSlider = Bar("horizontalslider", s_barBack, horizontal: true);
        horizontalSliderThumb = Bar("horizontalsliderthumb", s_thumbBack, horizontal: true);
        verticalSlider = Bar("verticalslider", s_barBack, horizontal: false);
        verticalSliderThumb = Bar("verticalsliderthumb", s_thumbBack, horizontal: false);
    }

    /// <summary>The skin in use when the game sets none.</summary>
    public static GUISkin Default => s_default is not null && !s_default.IsDestroyed ? s_default : s_default = new GUISkin { Name = "DefaultGUISkin" };

    /// <summary>The font of styles that name none; null takes the engine's proportional font.</summary>
    public Font? font { get; set; }

    public GUIStyle box { get; set; }

    public GUIStyle button { get; set; }

    public GUIStyle label { get; set; }

    public GUIStyle textField { get; set; }

    public GUIStyle scrollView { get; set; }

    /// <summary>
    /// ImmediateGui compares the bar style it was given with this one by reference: on a match it
    /// draws the thumb from horizontalScrollbarThumb, otherwise it uses the given bar style for the
    /// thumb too. The vertical pair works the same way.
    /// </summary>
    public GUIStyle horizontalScrollbar { get; set; }

    public GUIStyle horizontalScrollbarThumb { get; set; }

    public GUIStyle verticalScrollbar { get; set; }

    public GUIStyle verticalScrollbarThumb { get; set; }

    public GUIStyle horizontalSlider { get; set; }

    public GUIStyle horizontalSliderThumb { get; set; }

    public GUIStyle verticalSlider { get; set; }

    public GUIStyle verticalSliderThumb { get; set; }

    /// <summary>
    /// Gives all four states the same look, because drawing reads just the current state: one left
    /// unset would lose its background and turn its text white.
    /// </summary>
    private static GUIStyle Styled(string name, Texture2D? background, Color text, TextAnchor alignment, int pad)
    {
        var style = new GUIStyle { name = name, alignment = alignment, padding = new RectOffset(pad, pad, pad, pad) };
        style.normal.background = background;
        style.normal.textColor = text;
        style.hover.background = background;
        style.hover.textColor = text;
        style.active.background = background;
        style.active.textColor = text;
        style.focused.background = background;
        style.focused.textColor = text;
        return style;
    }

    private static GUIStyle Bar(string name, Texture2D? background, bool horizontal)
    {
        var style = Styled(name, background, Color.White, TextAnchor.UpperLeft, 0);
        // Only the thickness is fixed; the length comes from the rectangle the bar is drawn in.
        if (horizontal) style.fixedHeight = 15f;
        else style.fixedWidth = 15f;
        return style;
    }

    private static void EnsureTextures()
    {
        Plain(ref s_boxBack, new Color(0.1f, 0.1f, 0.12f, 0.85f));
        Plain(ref s_buttonBack, new Color(0.32f, 0.33f, 0.36f, 1f));
        Plain(ref s_buttonHover, new Color(0.42f, 0.43f, 0.47f, 1f));
        Plain(ref s_buttonActive, new Color(0.22f, 0.23f, 0.26f, 1f));
        Plain(ref s_fieldBack, new Color(0.85f, 0.85f, 0.85f, 1f));
        Plain(ref s_fieldFocused, new Color(1f, 1f, 1f, 1f));
        Plain(ref s_barBack, new Color(0.15f, 0.15f, 0.17f, 0.9f));
        Plain(ref s_thumbBack, new Color(0.55f, 0.56f, 0.6f, 1f));
    }

    /// <summary>
    /// Takes the field by reference so that a replacement is stored for later skins; styles built
    /// earlier keep the texture they were given.
    /// </summary>
    private static void Plain(ref Texture2D? texture, Color color)
    {
        // A destroyed texture still leaves a non-null reference, so both checks are needed.
        if (texture is not null && !texture.IsDestroyed) return;
        // One pixel is enough, as a background is stretched over its whole rectangle.
        texture = new Texture2D(1, 1) { Name = "GUISkinPixel" };
        texture.Fill(color);
        texture.Apply();
    }
}
