using System.Numerics;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.UI.Immediate;

/// <summary>
/// The machinery under <see cref="GUI"/> and <see cref="GUILayout"/>. Each frame has one GUI pass (the frame loop's
/// GUI step): it starts with an empty <see cref="DrawList"/>, default colours, enabled controls and the default skin,
/// runs every GUI handler, and keeps the list for the host to draw over the screen UI (headless runs keep it too,
/// so tests read what would be drawn). Positions are GUI pixels, origin at the top left, y down; the list itself is
/// in the UI's screen pixels (origin bottom left), flipped once here.
/// <para>Controls are told apart by the order in which the pass meets them, as in any immediate GUI: a button is
/// clicked when the left mouse button went down over it and came up over it again, in the same pass or a later
/// one. Only what is inside the current clip can be hit. After each handler the open groups, areas and scroll views
/// it left are closed, and when it threw, the colours, the enabled flag and the skin go back to their defaults,
/// so one faulty handler cannot spoil the others.</para>
/// </summary>
public static class ImmediateGui
{
    /// <summary>Pixels a scroll view moves per unit of wheel.</summary>
    public const float WheelStep = 20f;

    /// <summary>Real seconds before a held backspace starts repeating, and between repeats.</summary>
    public const float BackspaceDelay = 0.5f, BackspaceInterval = 0.05f;

    private const float MinThumb = 10f;

    private static readonly UiDrawList s_list = new();
    private static readonly TextLayout s_layout = new();

    private struct ClipEntry
    {
        public Rect Clip;
        public Vector2 Offset;
    }

    private static ClipEntry[] s_clips = new ClipEntry[16];
    private static int s_clipDepth;
    private static Rect s_clip;
    private static Vector2 s_offset;

    private static LayoutGroup[] s_groups = new LayoutGroup[16];
    private static int s_groupDepth;
    // How many groups each open area or layout scroll view sits on, so its end closes what its inside left open.
    private static int[] s_groupMarks = new int[16];
    private static int s_markDepth;

    private static ScrollViewState[] s_scrolls = new ScrollViewState[8];
    private static int s_scrollDepth;
    // Per scroll view (by control id): scrolling asked for by the wheel or a bar, taken at its next begin.
    private static Vector2[] s_pendingScroll = new Vector2[16];
    private static bool[] s_pendingSet = new bool[16];
    private static Vector2[] s_layoutContent = new Vector2[16];
    private static bool s_wheelTaken;

    private static int s_nextId;
    private static int s_hotControl, s_keyboardControl;
    private static bool s_pressed, s_released, s_held, s_releaseFirst, s_keyboardHitThisPass;
    private static Vector2 s_wheel;
    private static float s_backspaceRepeatAt;
    private static int s_screenHeight;

    internal static bool InPass { get; private set; }

    internal static Vector2 PointerPosition { get; private set; }

    /// <summary>What the latest GUI pass drew, in drawing order.</summary>
    public static UiDrawList DrawList => s_list;

    /// <summary>The control that has the keyboard (a focused text field), 0 for none.</summary>
    public static int KeyboardControl
    {
        get => s_keyboardControl;
        set => s_keyboardControl = value;
    }

    /// <summary>The control the pointer pressed and still holds, 0 for none.</summary>
    public static int HotControl => s_hotControl;

    // ---- The pass ----

    /// <summary>Starts the frame's GUI pass; the frame loop calls it before the GUI handlers.</summary>
    public static void BeginPass()
    {
        s_list.Clear();
        s_list.SetClip(false, default);
        s_screenHeight = Screen.Height;
        var mouse = Input.MousePosition;
        PointerPosition = new Vector2(mouse.X, s_screenHeight - mouse.Y);
        s_pressed = Input.GetMouseButtonDown(0);
        s_released = Input.GetMouseButtonUp(0);
        s_held = Input.GetMouseButton(0);
        // Both in one frame: a held button came up and went down again, a free one went down and up.
        s_releaseFirst = s_pressed && s_released && s_held;
        s_wheel = Input.MouseScrollDelta;
        s_wheelTaken = false;
        s_nextId = 0;
        s_clipDepth = 0;
        s_clip = new Rect(0, 0, Screen.Width, s_screenHeight);
        s_offset = Vector2.Zero;
        s_scrollDepth = 0;
        s_groupDepth = 0;
        s_markDepth = 0;
        PushGroup(false, 0f, 0f, Screen.Width, s_screenHeight);
        GUI.ResetStatics();
        InPass = true;
    }

    /// <summary>Ends the pass: what is still open closes, and a release over nothing lets go of the pressed control.</summary>
    public static void EndPass()
    {
        Unwind(0, 1, 0, 0);
        if (s_released && !s_held) s_hotControl = 0;
        // A press that no text field took moves the keyboard away from the focused one.
        if (s_pressed && !s_keyboardHitThisPass) s_keyboardControl = 0;
        s_keyboardHitThisPass = false;
        InPass = false;
    }

    /// <summary>Runs one GUI handler of the pass (see the class remarks for what is put right after it).</summary>
    public static void CallHandler<T>(T target, Action<T> handler)
    {
        int clips = s_clipDepth, groups = s_groupDepth, marks = s_markDepth, scrolls = s_scrollDepth;
        try
        {
            handler(target);
        }
        catch
        {
            GUI.ResetStatics();
            throw;
        }
        finally
        {
            Unwind(clips, groups, marks, scrolls);
        }
    }

    private static void Unwind(int clips, int groups, int marks, int scrolls)
    {
        while (s_scrollDepth > scrolls) s_scrollDepth--;
        while (s_clipDepth > clips) PopClip();
        s_groupDepth = groups;
        s_markDepth = marks;
    }

    internal static void RequirePass(string what)
    {
        if (!InPass) throw new InvalidOperationException($"{what} can only be called from a GUI handler, during the GUI pass.");
    }

    internal static int NextId() => ++s_nextId;

    // ---- Clipping and offsets ----

    /// <summary>A rectangle of the current coordinates in screen GUI pixels.</summary>
    internal static Rect ToScreen(Rect local) => new(local.x + s_offset.X, local.y + s_offset.Y, local.width, local.height);

    internal static void PushClip(Rect screenClip, Vector2 offset)
    {
        if (s_clipDepth == s_clips.Length) Array.Resize(ref s_clips, s_clips.Length * 2);
        s_clips[s_clipDepth++] = new ClipEntry { Clip = s_clip, Offset = s_offset };
        s_clip = UiDrawList.Intersect(s_clip, screenClip);
        s_offset = offset;
    }

    internal static void PopClip()
    {
        if (s_clipDepth == 0) return;
        var entry = s_clips[--s_clipDepth];
        s_clip = entry.Clip;
        s_offset = entry.Offset;
    }

    internal static int ClipDepth => s_clipDepth;

    /// <summary>The pointer is over this screen rectangle and inside the current clip.</summary>
    internal static bool IsPointerOver(Rect screen) => screen.Contains(PointerPosition) && s_clip.Contains(PointerPosition);

    // ---- Controls ----

    /// <summary>Press and release handling of a clickable control; true on the pass it is clicked.</summary>
    internal static bool ClickControl(int id, Rect screen, out bool hover, out bool pressedNow)
    {
        hover = GUI.s_enabled && IsPointerOver(screen);
        bool clicked = false;
        if (GUI.s_enabled)
        {
            if (s_releaseFirst) clicked = Release(id, hover);
            if (s_pressed && hover) s_hotControl = id;
            if (s_released && !s_releaseFirst) clicked = Release(id, hover);
        }
        pressedNow = GUI.s_enabled && s_hotControl == id && s_held;
        return clicked;
    }

    private static bool Release(int id, bool hover)
    {
        if (s_hotControl != id) return false;
        s_hotControl = 0;
        return hover;
    }

    internal static string EditText(int id, Rect screen, string text)
    {
        if (GUI.s_enabled && s_pressed && IsPointerOver(screen))
        {
            s_keyboardControl = id;
            s_keyboardHitThisPass = true;
            s_backspaceRepeatAt = float.MaxValue;
        }
        if (s_keyboardControl != id || !GUI.s_enabled) return text;

        var typed = Input.TypedCharacters;
        int printable = 0;
        foreach (char c in typed) if (!char.IsControl(c)) printable++;
        if (printable > 0)
        {
            Span<char> buffer = printable <= 64 ? stackalloc char[printable] : new char[printable];
            int n = 0;
            foreach (char c in typed) if (!char.IsControl(c)) buffer[n++] = c;
            text = string.Concat(text.AsSpan(), buffer);
        }

        float now = Time.UnscaledTime;
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            text = RemoveLast(text);
            s_backspaceRepeatAt = now + BackspaceDelay;
        }
        else if (Input.GetKey(KeyCode.Backspace))
        {
            while (now >= s_backspaceRepeatAt && text.Length > 0)
            {
                text = RemoveLast(text);
                s_backspaceRepeatAt += BackspaceInterval;
            }
        }
        return text;
    }

    private static string RemoveLast(string text)
    {
        if (text.Length == 0) return text;
        int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
        return text[..^cut];
    }

    // ---- Drawing ----

    /// <summary>The colour a control's text is drawn in: its state's colour tinted by the GUI's colours.</summary>
    internal static Color TextColor(Color state) => Dim(state * GUI.s_contentColor * GUI.s_color);

    internal static Color BackgroundColor() => Dim(GUI.s_backgroundColor * GUI.s_color);

    // Disabled controls show at half their alpha.
    private static Color Dim(Color c) => GUI.s_enabled ? c : c.WithAlpha(c.a * 0.5f);

    /// <summary>Background, image and text of a control in a screen rectangle.</summary>
    internal static void DrawStyled(Rect screen, GUIStyle style, GUIStyleState state, string text, Texture2D? image)
    {
        if (state.background is { } background && screen.width > 0f && screen.height > 0f)
            AddQuad(screen, background, BackgroundColor());
        var inner = screen.width > 0f || screen.height > 0f ? style.padding.Remove(screen) : screen;
        if (image is not null)
        {
            float w = MathF.Min(image.Width, inner.width), h = MathF.Min(image.Height, inner.height);
            AddQuad(new Rect(inner.x, inner.y + (inner.height - h) * 0.5f, w, h), image, Dim(GUI.s_color));
            if (text.Length > 0) inner = new Rect(inner.x + w, inner.y, MathF.Max(0f, inner.width - w), inner.height);
        }
        if (text.Length > 0) DrawText(inner, screen, style, text, TextColor(state.textColor));
    }

    internal static void AddQuad(Rect screen, Texture2D? texture, Color color)
    {
        if (color.a <= 0f) return;
        ApplyClip(s_clip);
        var mapping = new UiScreenMapping(new Vector2(screen.x, s_screenHeight - screen.yMax), Vector2.UnitX, Vector2.UnitY);
        s_list.AddRect(mapping, new Rect(0, 0, screen.width, screen.height), new Rect(0, 0, 1, 1), color, texture);
    }

    /// <summary>Lays the text out in <paramref name="inner"/> and adds its glyphs; a clipping style clips to <paramref name="outer"/>.</summary>
    internal static void DrawText(Rect inner, Rect outer, GUIStyle style, string text, Color color)
    {
        if (color.a <= 0f) return;
        var font = FontOf(style);
        bool zeroSize = outer.width <= 0f && outer.height <= 0f;
        var settings = Settings(style, font, wrap: style.wordWrap && inner.width > 0f);
        s_layout.Build(text, settings, new Rect(0, 0, inner.width, inner.height));
        var clip = style.clipping == TextClipping.Clip && !zeroSize ? UiDrawList.Intersect(s_clip, outer) : s_clip;
        ApplyClip(clip);
        var mapping = new UiScreenMapping(new Vector2(inner.x, s_screenHeight - inner.yMax), Vector2.UnitX, Vector2.UnitY);
        var glyphs = s_layout.Glyphs;
        for (int i = 0; i < s_layout.VisibleGlyphs; i++)
        {
            var g = glyphs[i];
            if (g.IsSpace || g.IsNewline) continue;
            var c = g.HasColor ? new Color(g.Color.r, g.Color.g, g.Color.b, g.Color.a * color.a) : color;
            if (c.a <= 0f) continue;
            s_list.AddGlyph(mapping, new Vector2(g.X, g.Baseline), g.Codepoint, g.Size, font, c, g.Bold, g.Italic);
        }
    }

    /// <summary>The width of a text on one line in this style.</summary>
    internal static float TextWidth(GUIStyle style, string text)
    {
        if (text.Length == 0) return 0f;
        var font = FontOf(style);
        s_layout.Build(text, Settings(style, font, wrap: false), default);
        return s_layout.Width;
    }

    private static void ApplyClip(Rect guiClip)
    {
        // The screen-wide clip at the bottom of the stack clips nothing.
        bool clipped = s_clipDepth > 0 || guiClip != new Rect(0, 0, Screen.Width, s_screenHeight);
        s_list.SetClip(clipped, new Rect(guiClip.x, s_screenHeight - guiClip.yMax, guiClip.width, guiClip.height));
    }

    // ---- Measuring ----

    internal static Font FontOf(GUIStyle style)
    {
        var font = style.font ?? GUI.skin.font;
        return font is not null && !font.IsDestroyed ? font : Font.Default;
    }

    internal static int SizeOf(GUIStyle style) => style.fontSize > 0 ? style.fontSize : GUIStyle.DefaultFontSize;

    private static TextSettings Settings(GUIStyle style, Font font, bool wrap) =>
        new(font, SizeOf(style), style.fontStyle, style.richText, style.alignment,
            wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, TabStops: true);

    /// <summary>Content size plus padding; a wrap width above 0 wraps a wrapping style's text to it; fixed sizes win.</summary>
    internal static Vector2 Measure(GUIStyle style, string? text, Texture2D? image, float wrapWidth)
    {
        text ??= string.Empty;
        var font = FontOf(style);
        float lineHeight = font.Metrics.GetLineHeight(SizeOf(style));
        float w = 0f, h = lineHeight;
        if (text.Length > 0)
        {
            bool wrap = style.wordWrap && wrapWidth > 0f;
            float textWidth = MathF.Max(0f, wrapWidth - style.padding.horizontal - (image?.Width ?? 0));
            s_layout.Build(text, Settings(style, font, wrap), new Rect(0, 0, wrap ? textWidth : 0f, 0f));
            w = s_layout.Width;
            h = MathF.Max(s_layout.Height, lineHeight);
        }
        if (image is not null)
        {
            w += image.Width;
            h = text.Length > 0 ? MathF.Max(h, image.Height) : image.Height;
        }
        var size = new Vector2(w + style.padding.horizontal, h + style.padding.vertical);
        if (style.fixedWidth > 0f) size.X = style.fixedWidth;
        if (style.fixedHeight > 0f) size.Y = style.fixedHeight;
        return size;
    }

    // ---- Scroll views ----

    internal static Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect content, bool alwaysHorizontal, bool alwaysVertical,
        GUIStyle horizontalBar, GUIStyle verticalBar, bool isLayout)
    {
        int id = NextId();
        var outer = ToScreen(position);
        float barW = BarThickness(verticalBar, vertical: true), barH = BarThickness(horizontalBar, vertical: false);
        bool vertical = alwaysVertical || content.height > outer.height;
        bool horizontal = alwaysHorizontal || content.width > outer.width - (vertical ? barW : 0f);
        if (!vertical && horizontal && content.height > outer.height - barH) vertical = true;
        var visible = new Rect(outer.x, outer.y, MathF.Max(0f, outer.width - (vertical ? barW : 0f)), MathF.Max(0f, outer.height - (horizontal ? barH : 0f)));

        EnsureScrollSlot(id);
        if (s_pendingSet[id]) scroll = s_pendingScroll[id];
        else scroll += s_pendingScroll[id];
        s_pendingScroll[id] = Vector2.Zero;
        s_pendingSet[id] = false;
        scroll.X = Math.Clamp(scroll.X, 0f, MathF.Max(0f, content.width - visible.width));
        scroll.Y = Math.Clamp(scroll.Y, 0f, MathF.Max(0f, content.height - visible.height));

        if (s_scrollDepth == s_scrolls.Length) Array.Resize(ref s_scrolls, s_scrolls.Length * 2);
        s_scrolls[s_scrollDepth++] = new ScrollViewState
        {
            Id = id, Outer = outer, Visible = visible, Content = content, Scroll = scroll,
            HorizontalBar = horizontal, VerticalBar = vertical, IsLayout = isLayout,
        };
        // The content's own corner shows at the view's corner when nothing is scrolled.
        PushClip(visible, new Vector2(visible.x - content.x - scroll.X, visible.y - content.y - scroll.Y));
        return scroll;
    }

    internal static bool TopScrollIsLayout => s_scrollDepth > 0 && s_scrolls[s_scrollDepth - 1].IsLayout;

    internal static void EndScrollView(Vector2? measuredContent, GUIStyle horizontalBar, GUIStyle verticalBar)
    {
        if (s_scrollDepth == 0) throw new InvalidOperationException("EndScrollView without a matching BeginScrollView.");
        var view = s_scrolls[--s_scrollDepth];
        PopClip();
        var content = view.Content;
        if (measuredContent is { } size)
        {
            content.width = size.X;
            content.height = size.Y;
            s_layoutContent[view.Id] = size;
        }

        if (!s_wheelTaken && s_wheel != Vector2.Zero && IsPointerOver(view.Outer))
        {
            // Innermost first: the first view to end under the pointer takes the wheel, seen at its next begin.
            s_wheelTaken = true;
            s_pendingScroll[view.Id] += new Vector2(s_wheel.X * WheelStep, -s_wheel.Y * WheelStep);
        }

        if (view.VerticalBar)
        {
            var bar = new Rect(view.Visible.xMax, view.Outer.y, view.Outer.width - view.Visible.width, view.Visible.height);
            DrawBar(view, bar, content.height, view.Visible.height, view.Scroll.Y, vertical: true, verticalBar,
                verticalBar == GUI.skin.verticalScrollbar ? GUI.skin.verticalScrollbarThumb : verticalBar);
        }
        if (view.HorizontalBar)
        {
            var bar = new Rect(view.Outer.x, view.Visible.yMax, view.Visible.width, view.Outer.height - view.Visible.height);
            DrawBar(view, bar, content.width, view.Visible.width, view.Scroll.X, vertical: false, horizontalBar,
                horizontalBar == GUI.skin.horizontalScrollbar ? GUI.skin.horizontalScrollbarThumb : horizontalBar);
        }
    }

    /// <summary>A bar with its thumb; pressing the bar drags the thumb's middle to the pointer.</summary>
    private static void DrawBar(in ScrollViewState view, Rect bar, float contentSize, float visibleSize, float scroll, bool vertical,
        GUIStyle barStyle, GUIStyle thumbStyle)
    {
        int id = NextId();
        float length = vertical ? bar.height : bar.width;
        float thumb = contentSize > 0f ? Math.Clamp(length * visibleSize / contentSize, MathF.Min(MinThumb, length), length) : length;
        float range = MathF.Max(0f, contentSize - visibleSize);
        float at = range > 0f ? (length - thumb) * scroll / range : 0f;

        ClickControl(id, bar, out _, out bool dragging);
        if (dragging && range > 0f && length > thumb)
        {
            float pointer = vertical ? PointerPosition.Y - bar.y : PointerPosition.X - bar.x;
            float wanted = Math.Clamp((pointer - thumb * 0.5f) / (length - thumb), 0f, 1f) * range;
            var set = vertical ? new Vector2(view.Scroll.X, wanted) : new Vector2(wanted, view.Scroll.Y);
            s_pendingScroll[view.Id] = set;
            s_pendingSet[view.Id] = true;
        }

        if (barStyle.normal.background is { } back) AddQuad(bar, back, BackgroundColor());
        var thumbRect = vertical ? new Rect(bar.x, bar.y + at, bar.width, thumb) : new Rect(bar.x + at, bar.y, thumb, bar.height);
        if (thumbStyle.normal.background is { } front) AddQuad(thumbRect, front, BackgroundColor());
    }

    private static float BarThickness(GUIStyle style, bool vertical)
    {
        float fixedSize = vertical ? style.fixedWidth : style.fixedHeight;
        return fixedSize > 0f ? fixedSize : 15f;
    }

    private static void EnsureScrollSlot(int id)
    {
        if (id < s_pendingScroll.Length) return;
        int size = Math.Max(id + 1, s_pendingScroll.Length * 2);
        Array.Resize(ref s_pendingScroll, size);
        Array.Resize(ref s_pendingSet, size);
        Array.Resize(ref s_layoutContent, size);
    }

    /// <summary>The content size a layout scroll view measured the last time it ended.</summary>
    internal static Vector2 RememberedContent(int nextId) => nextId < s_layoutContent.Length ? s_layoutContent[nextId] : Vector2.Zero;

    internal static int PeekNextId => s_nextId + 1;

    // ---- Layout groups ----

    internal static LayoutGroup TopGroup => s_groups[s_groupDepth - 1];

    internal static LayoutGroup PushGroup(bool horizontal, float x, float y, float width, float height)
    {
        if (s_groupDepth == s_groups.Length) Array.Resize(ref s_groups, s_groups.Length * 2);
        var group = s_groups[s_groupDepth] ??= new LayoutGroup();
        s_groupDepth++;
        group.Start(horizontal, x, y, width, height);
        return group;
    }

    internal static LayoutGroup PopGroup(string what)
    {
        if (s_groupDepth <= MarkedGroups + 1) throw new InvalidOperationException($"{what} without a matching begin.");
        return s_groups[--s_groupDepth];
    }

    /// <summary>Opens an area or layout scroll view: the groups below it are out of reach of what is inside.</summary>
    internal static void Mark()
    {
        if (s_markDepth == s_groupMarks.Length) Array.Resize(ref s_groupMarks, s_groupMarks.Length * 2);
        s_groupMarks[s_markDepth++] = s_groupDepth;
    }

    /// <summary>Closes an area or layout scroll view with every group its inside left open.</summary>
    internal static LayoutGroup Unmark(string what)
    {
        if (s_markDepth == 0) throw new InvalidOperationException($"{what} without a matching begin.");
        int groups = s_groupMarks[--s_markDepth];
        s_groupDepth = groups + 1;
        return s_groups[--s_groupDepth];
    }

    private static int MarkedGroups => s_markDepth > 0 ? s_groupMarks[s_markDepth - 1] : 0;

    [StaticReset]
    internal static void ResetStatics()
    {
        s_list.Clear();
        s_clipDepth = 0;
        s_groupDepth = 0;
        s_markDepth = 0;
        s_scrollDepth = 0;
        Array.Clear(s_pendingScroll);
        Array.Clear(s_pendingSet);
        Array.Clear(s_layoutContent);
        s_nextId = 0;
        s_hotControl = 0;
        s_keyboardControl = 0;
        s_keyboardHitThisPass = false;
        s_pressed = s_released = s_held = s_releaseFirst = false;
        s_wheel = Vector2.Zero;
        s_backspaceRepeatAt = 0f;
        PointerPosition = Vector2.Zero;
        InPass = false;
        GUI.ResetStatics();
    }
}
