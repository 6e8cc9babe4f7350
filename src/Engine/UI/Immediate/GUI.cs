using System.Numerics;

namespace Pravok.Engine.UI.Immediate;

/// <summary>
/// Immediate-mode controls in fixed rectangles, called from GUI handlers (<see cref="Component.OnGuiPass"/>) during
/// the frame's GUI pass. Rectangles are GUI pixels: origin at the top left, y down, relative to the scroll view or
/// layout area they are drawn in. <see cref="color"/> tints everything, <see cref="backgroundColor"/> the
/// backgrounds and <see cref="contentColor"/> the text; with <see cref="enabled"/> off controls are drawn at half
/// alpha and ignore the pointer and the keys. All of these, and <see cref="skin"/>, start each pass at their
/// defaults (see <see cref="ImmediateGui"/>).
/// </summary>
public static class GUI
{
    internal static Color s_color = Color.White, s_backgroundColor = Color.White, s_contentColor = Color.White;
    internal static bool s_enabled = true;
    internal static GUISkin? s_skin;

    /// <summary>Default colours, enabled controls and the default skin: each pass starts so, and so does a run.</summary>
    [StaticReset]
    internal static void ResetStatics()
    {
        s_color = Color.White;
        s_backgroundColor = Color.White;
        s_contentColor = Color.White;
        s_enabled = true;
        s_skin = null;
    }

    public static Color color
    {
        get => s_color;
        set => s_color = value;
    }

    public static Color backgroundColor
    {
        get => s_backgroundColor;
        set => s_backgroundColor = value;
    }

    public static Color contentColor
    {
        get => s_contentColor;
        set => s_contentColor = value;
    }

    public static bool enabled
    {
        get => s_enabled;
        set => s_enabled = value;
    }

    /// <summary>The skin controls take their styles from; setting null goes back to <see cref="GUISkin.Default"/>.</summary>
    public static GUISkin skin
    {
        get => s_skin is not null && !s_skin.IsDestroyed ? s_skin : GUISkin.Default;
        set => s_skin = value;
    }

    // ---- Textures, boxes, labels ----

    /// <summary>The texture stretched over the rectangle, tinted by <see cref="color"/>.</summary>
    public static void DrawTexture(Rect position, Texture2D? image)
    {
        ImmediateGui.RequirePass(nameof(DrawTexture));
        if (image is null || image.IsDestroyed) return;
        ImmediateGui.AddQuad(ImmediateGui.ToScreen(position), image, s_color);
    }

    public static void Label(Rect position, string? text) => Label(position, text, skin.label);

    public static void Label(Rect position, GUIContent content) => Label(position, content, skin.label);

    public static void Label(Rect position, GUIContent content, GUIStyle style) => Draw(position, content.text, content.image, style, nameof(Label));

    public static void Label(Rect position, string? text, GUIStyle style) => Draw(position, text ?? string.Empty, null, style, nameof(Label));

    public static void Box(Rect position, string? text) => Box(position, text, skin.box);

    public static void Box(Rect position, GUIContent content) => Box(position, content, skin.box);

    public static void Box(Rect position, GUIContent content, GUIStyle style) => Draw(position, content.text, content.image, style, nameof(Box));

    public static void Box(Rect position, string? text, GUIStyle style) => Draw(position, text ?? string.Empty, null, style, nameof(Box));

    private static void Draw(Rect position, string text, Texture2D? image, GUIStyle style, string what)
    {
        ImmediateGui.RequirePass(what);
        ArgumentNullException.ThrowIfNull(style);
        ImmediateGui.DrawStyled(ImmediateGui.ToScreen(position), style, style.normal, text, image);
    }

    // ---- Buttons and text fields ----

    /// <summary>Draws a button; true in the pass in which it is clicked (pressed and released over it).</summary>
    public static bool Button(Rect position, string? text) => Button(position, text, skin.button);

    public static bool Button(Rect position, GUIContent content) => Button(position, content, skin.button);

    public static bool Button(Rect position, GUIContent content, GUIStyle style) => DoButton(position, content.text, content.image, style);

    public static bool Button(Rect position, string? text, GUIStyle style) => DoButton(position, text ?? string.Empty, null, style);

    private static bool DoButton(Rect position, string text, Texture2D? image, GUIStyle style)
    {
        ImmediateGui.RequirePass(nameof(Button));
        ArgumentNullException.ThrowIfNull(style);
        int id = ImmediateGui.NextId();
        var screen = ImmediateGui.ToScreen(position);
        bool clicked = ImmediateGui.ClickControl(id, screen, out bool hover, out bool pressed);
        var state = pressed ? style.active : hover ? style.hover : style.normal;
        ImmediateGui.DrawStyled(screen, style, state, text, image);
        return clicked;
    }

    /// <summary>
    /// A one-line text field: a click focuses it, typed characters are added at the end and backspace takes the last
    /// one away (held, it repeats); returns the text as edited in this pass.
    /// </summary>
    public static string TextField(Rect position, string? text) => TextField(position, text, skin.textField);

    public static string TextField(Rect position, string? text, GUIStyle style)
    {
        ImmediateGui.RequirePass(nameof(TextField));
        ArgumentNullException.ThrowIfNull(style);
        text ??= string.Empty;
        int id = ImmediateGui.NextId();
        var screen = ImmediateGui.ToScreen(position);
        text = ImmediateGui.EditText(id, screen, text);
        bool focused = ImmediateGui.KeyboardControl == id && s_enabled;
        var state = focused ? style.focused : style.normal;
        ImmediateGui.DrawStyled(screen, style, state, text, null);
        if (focused)
        {
            // The caret sits after the last character.
            var inner = style.padding.Remove(screen);
            float lineHeight = style.lineHeight;
            float x = inner.x + ImmediateGui.TextWidth(style, text);
            var caret = new Rect(MathF.Min(x, inner.xMax - 1f), inner.y + (inner.height - lineHeight) * 0.5f, 1f, lineHeight);
            ImmediateGui.AddQuad(caret, null, ImmediateGui.TextColor(state.textColor));
        }
        return text;
    }

    // ---- Scroll views ----

    /// <summary>
    /// Starts a clipped view over <paramref name="position"/> showing <paramref name="viewRect"/> (the content, in
    /// its own coordinates; its corner shows at the view's corner) scrolled by <paramref name="scrollPosition"/>.
    /// Bars appear on the right and at the bottom where the content is larger than the view, and the wheel scrolls
    /// the innermost view under the pointer. Returns the scroll position to keep for the next pass.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect) =>
        BeginScrollView(position, scrollPosition, viewRect, false, false);

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical)
    {
        ImmediateGui.RequirePass(nameof(BeginScrollView));
        var s = skin;
        return ImmediateGui.BeginScrollView(position, scrollPosition, viewRect, alwaysShowHorizontal, alwaysShowVertical,
            s.horizontalScrollbar, s.verticalScrollbar, isLayout: false);
    }

    public static void EndScrollView()
    {
        ImmediateGui.RequirePass(nameof(EndScrollView));
        if (ImmediateGui.TopScrollIsLayout) throw new InvalidOperationException("GUI.EndScrollView closes a GUILayout scroll view; use GUILayout.EndScrollView.");
        var s = skin;
        ImmediateGui.EndScrollView(null, s.horizontalScrollbar, s.verticalScrollbar);
    }

    /// <summary>Starts a group: what follows is placed relative to its corner and clipped to it.</summary>
    public static void BeginGroup(Rect position)
    {
        ImmediateGui.RequirePass(nameof(BeginGroup));
        var screen = ImmediateGui.ToScreen(position);
        ImmediateGui.PushClip(screen, screen.position);
    }

    public static void EndGroup()
    {
        ImmediateGui.RequirePass(nameof(EndGroup));
        if (ImmediateGui.ClipDepth == 0) throw new InvalidOperationException("GUI.EndGroup without a matching BeginGroup.");
        ImmediateGui.PopClip();
    }
}
