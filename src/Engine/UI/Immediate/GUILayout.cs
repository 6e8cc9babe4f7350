using System.Numerics;

namespace Pravok.Engine.UI.Immediate;

/// <summary>
/// Controls placed one after another instead of in given rectangles. The screen, an area
/// (<see cref="BeginArea"/>) and a scroll view's content are vertical groups: each element goes below the last,
/// as wide as the group when its style stretches, else as wide as its content. A row
/// (<see cref="BeginHorizontal"/>) puts its elements side by side at their own widths. Styles' margins keep
/// elements apart; <see cref="Width"/> and <see cref="Height"/> fix an element's size. Placement happens as the
/// elements arrive, in the one GUI pass, so a layout scroll view learns its content's size when it ends and
/// scrolls by it from the next pass on.
/// </summary>
public static class GUILayout
{
    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.Width, width);

    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.Height, height);

    public static GUILayoutOption MinWidth(float width) => new(GUILayoutOption.Kind.MinWidth, width);

    public static GUILayoutOption MinHeight(float height) => new(GUILayoutOption.Kind.MinHeight, height);

    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1f : 0f);

    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.ExpandHeight, expand ? 1f : 0f);

    // ---- Elements ----

    public static void Label(string? text, params ReadOnlySpan<GUILayoutOption> options) => Label(text, GUI.skin.label, options);

    public static void Label(string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        var rect = GetRect(text ?? string.Empty, style, options, nameof(Label));
        GUI.Label(rect, text, style);
    }

    public static void Label(GUIContent content, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        var rect = GetRect(content.text, style, options, nameof(Label));
        GUI.Label(rect, content, style);
    }

    public static void Box(string? text, params ReadOnlySpan<GUILayoutOption> options) => Box(text, GUI.skin.box, options);

    public static void Box(string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        var rect = GetRect(text ?? string.Empty, style, options, nameof(Box));
        GUI.Box(rect, text, style);
    }

    public static bool Button(string? text, params ReadOnlySpan<GUILayoutOption> options) => Button(text, GUI.skin.button, options);

    public static bool Button(string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        var rect = GetRect(text ?? string.Empty, style, options, nameof(Button));
        return GUI.Button(rect, text, style);
    }

    public static string TextField(string? text, params ReadOnlySpan<GUILayoutOption> options) => TextField(text, GUI.skin.textField, options);

    public static string TextField(string? text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        // A field is one line high whatever its text, and stretches in a column.
        var rect = GetRect(string.Empty, style, options, nameof(TextField), forceStretch: true);
        return GUI.TextField(rect, text, style);
    }

    /// <summary>Empty room of this many pixels along the group.</summary>
    public static void Space(float pixels)
    {
        ImmediateGui.RequirePass(nameof(Space));
        var group = ImmediateGui.TopGroup;
        var none = s_noMargin;
        if (group.Horizontal) group.Place(pixels, 0f, none);
        else group.Place(0f, pixels, none);
    }

    private static readonly RectOffset s_noMargin = new();

    // ---- Groups ----

    public static void BeginHorizontal(params ReadOnlySpan<GUILayoutOption> options) => BeginGroup(true, options, nameof(BeginHorizontal));

    public static void EndHorizontal() => EndGroup(true, nameof(EndHorizontal));

    public static void BeginVertical(params ReadOnlySpan<GUILayoutOption> options) => BeginGroup(false, options, nameof(BeginVertical));

    public static void EndVertical() => EndGroup(false, nameof(EndVertical));

    private static void BeginGroup(bool horizontal, ReadOnlySpan<GUILayoutOption> options, string what)
    {
        ImmediateGui.RequirePass(what);
        var parent = ImmediateGui.TopGroup;
        float width = Option(options, GUILayoutOption.Kind.Width) ?? parent.RoomX;
        float height = Option(options, GUILayoutOption.Kind.Height) ?? parent.RoomY;
        float x = parent.Horizontal ? parent.Cursor : parent.X;
        float y = parent.Horizontal ? parent.Y : parent.Cursor;
        ImmediateGui.PushGroup(horizontal, x, y, width, height);
    }

    private static void EndGroup(bool horizontal, string what)
    {
        ImmediateGui.RequirePass(what);
        var group = ImmediateGui.PopGroup(what);
        if (group.Horizontal != horizontal) throw new InvalidOperationException($"{what} closes a group of the other direction.");
        ImmediateGui.TopGroup.Place(group.MaxX - group.X, group.MaxY - group.Y, s_noMargin);
    }

    /// <summary>Starts a layout area: a vertical group over the rectangle, clipped to it, placed from its corner.</summary>
    public static void BeginArea(Rect screenRect)
    {
        ImmediateGui.RequirePass(nameof(BeginArea));
        var screen = ImmediateGui.ToScreen(screenRect);
        ImmediateGui.PushClip(screen, screen.position);
        ImmediateGui.Mark();
        ImmediateGui.PushGroup(false, 0f, 0f, screenRect.width, screenRect.height);
    }

    public static void EndArea()
    {
        ImmediateGui.RequirePass(nameof(EndArea));
        ImmediateGui.Unmark(nameof(EndArea));
        ImmediateGui.PopClip();
    }

    /// <summary>
    /// Starts a scroll view that takes the group's remaining room (or the given size) and lays its content out in a
    /// vertical group; returns the scroll position to keep.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GUILayoutOption> options)
    {
        ImmediateGui.RequirePass(nameof(BeginScrollView));
        var parent = ImmediateGui.TopGroup;
        var remembered = ImmediateGui.RememberedContent(ImmediateGui.PeekNextId);
        float width = Option(options, GUILayoutOption.Kind.Width) ?? (float.IsInfinity(parent.RoomX) ? remembered.X : parent.RoomX);
        float height = Option(options, GUILayoutOption.Kind.Height) ?? (float.IsInfinity(parent.RoomY) ? remembered.Y : parent.RoomY);
        var rect = parent.Place(MathF.Max(0f, width), MathF.Max(0f, height), s_noMargin);
        var s = GUI.skin;
        var content = new Rect(0, 0, remembered.X, remembered.Y);
        var scroll = ImmediateGui.BeginScrollView(rect, scrollPosition, content, false, false, s.horizontalScrollbar, s.verticalScrollbar, isLayout: true);
        ImmediateGui.Mark();
        // The content is laid out as wide as the view shows it once a vertical bar takes its room.
        bool vertical = remembered.Y > rect.height;
        float bar = s.verticalScrollbar.fixedWidth > 0f ? s.verticalScrollbar.fixedWidth : 15f;
        ImmediateGui.PushGroup(false, 0f, 0f, MathF.Max(0f, rect.width - (vertical ? bar : 0f)), float.PositiveInfinity);
        return scroll;
    }

    public static void EndScrollView()
    {
        ImmediateGui.RequirePass(nameof(EndScrollView));
        if (!ImmediateGui.TopScrollIsLayout) throw new InvalidOperationException("GUILayout.EndScrollView without a matching GUILayout.BeginScrollView.");
        var group = ImmediateGui.Unmark(nameof(EndScrollView));
        var s = GUI.skin;
        ImmediateGui.EndScrollView(new Vector2(group.MaxX - group.X, group.MaxY - group.Y), s.horizontalScrollbar, s.verticalScrollbar);
    }

    // ---- Placement ----

    /// <summary>The next element's rectangle for this text in this style.</summary>
    public static Rect GetRect(string text, GUIStyle style, ReadOnlySpan<GUILayoutOption> options) => GetRect(text, style, options, nameof(GetRect));

    private static Rect GetRect(string text, GUIStyle style, ReadOnlySpan<GUILayoutOption> options, string what, bool forceStretch = false)
    {
        ImmediateGui.RequirePass(what);
        ArgumentNullException.ThrowIfNull(style);
        var group = ImmediateGui.TopGroup;
        var margin = style.margin;
        float? width = Option(options, GUILayoutOption.Kind.Width);
        float? height = Option(options, GUILayoutOption.Kind.Height);
        bool stretch = (Option(options, GUILayoutOption.Kind.ExpandWidth) is { } expand ? expand > 0f : style.stretchWidth || forceStretch)
            && !group.Horizontal && !float.IsInfinity(group.RoomX);
        float w;
        if (width is { } fixedW) w = fixedW;
        else if (style.fixedWidth > 0f) w = style.fixedWidth;
        else if (stretch) w = MathF.Max(0f, group.RoomX - margin.horizontal);
        else
        {
            w = ImmediateGui.Measure(style, text, null, 0f).X;
            if (!float.IsInfinity(group.RoomX) && !group.Horizontal) w = MathF.Min(w, MathF.Max(0f, group.RoomX - margin.horizontal));
        }
        if (Option(options, GUILayoutOption.Kind.MinWidth) is { } minW) w = MathF.Max(w, minW);
        float h;
        if (height is { } fixedH) h = fixedH;
        else if (style.fixedHeight > 0f) h = style.fixedHeight;
        else h = ImmediateGui.Measure(style, text, null, style.wordWrap ? w : 0f).Y;
        if (Option(options, GUILayoutOption.Kind.MinHeight) is { } minH) h = MathF.Max(h, minH);
        return group.Place(w, h, margin);
    }

    private static float? Option(ReadOnlySpan<GUILayoutOption> options, GUILayoutOption.Kind kind)
    {
        float? found = null;
        foreach (var option in options)
            if (option.OptionKind == kind) found = option.Value;
        return found;
    }
}
