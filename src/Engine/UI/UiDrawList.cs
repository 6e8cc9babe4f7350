using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// What the UI looks like this frame, as a flat list of quads and glyphs in drawing order, ready for a back end.
/// <see cref="Build(IReadOnlyList{Canvas}, int, int, ICanvasCamera?)"/> lays each canvas out and walks its tree in hierarchy order: inactive objects and disabled
/// nested canvases are skipped with everything below them, canvas groups multiply the alpha, masks clip. The
/// buffer is kept between builds, so a steady UI allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];
    private int _count;
    private bool _clipped;
    private Rect _clip;

    public int Count => _count;

    public ReadOnlySpan<UiDrawCommand> Commands => new(_commands, 0, _count);

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[index];
        }
    }

    /// <summary>
    /// Rebuilds the list for these root canvases (in drawing order) on a screen of this size. World-space
    /// canvases without a camera of their own are seen through <paramref name="worldCamera"/>, or left out.
    /// Depth-tested canvases are left out too: they are drawn inside the 3D pass (<see cref="BuildDepthTested"/>).
    /// </summary>
    public void Build(IReadOnlyList<Canvas> canvases, int screenWidth, int screenHeight, ICanvasCamera? worldCamera = null) =>
        Build(canvases, screenWidth, screenHeight, worldCamera, depthTested: false);

    /// <summary>
    /// As <see cref="Build(IReadOnlyList{Canvas}, int, int, ICanvasCamera?)"/>, but for the depth-tested canvases
    /// among them (those that one skips), with the depth of every corner.
    /// </summary>
    public void BuildDepthTested(IReadOnlyList<Canvas> canvases, int screenWidth, int screenHeight, ICanvasCamera? worldCamera = null) =>
        Build(canvases, screenWidth, screenHeight, worldCamera, depthTested: true);

    private void Build(IReadOnlyList<Canvas> canvases, int screenWidth, int screenHeight, ICanvasCamera? worldCamera, bool depthTested)
    {
        ArgumentNullException.ThrowIfNull(canvases);
        _count = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas is null || canvas.IsDestroyed || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            if (canvas.DrawsDepthTested != depthTested) continue;
            canvas.UpdateLayout(screenWidth, screenHeight);
            if (!canvas.IsScreenSpace && canvas.ViewCamera(worldCamera) is null) continue;
            Visit(canvas, canvas.Transform, 1f, false, default, worldCamera);
        }
        _clipped = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Clipping for what is added next, for lists filled by hand rather than built from canvases.</summary>
    internal void SetClip(bool clipped, Rect clip)
    {
        _clipped = clipped;
        _clip = clip;
    }

    private void Visit(Canvas root, Transform node, float alpha, bool clipped, Rect clip, ICanvasCamera? camera)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        RectMask? mask = null;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case Canvas nested when !ReferenceEquals(nested, root) && !nested.IsActiveAndEnabled:
                    return;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    mask = m;
                    break;
            }
        }
        if (mask is not null)
        {
            if (!TryScreenBounds(root, mask.RectTransform, camera, out var bounds)) return;
            clip = clipped ? Intersect(clip, bounds) : bounds;
            clipped = true;
            if (clip.width <= 0f || clip.height <= 0f) return;
        }

        if (alpha > 0f)
        {
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.GetComponentAt(i) is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
                var rect = graphic.RectTransform.Rect;
                if (!root.TryGetMapping(node, rect, camera, out var mapping)) continue;
                var tint = graphic.Tint;
                _clipped = clipped;
                _clip = clip;
                graphic.Emit(this, mapping, rect, new Color(tint.r, tint.g, tint.b, tint.a * alpha));
            }
        }

        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(root, children[i], alpha, clipped, clip, camera);
    }

    /// <summary>The screen bounding box of a rectangle in <paramref name="root"/>'s tree.</summary>
    internal static bool TryScreenBounds(Canvas root, RectTransform rect, ICanvasCamera? camera, out Rect bounds)
    {
        var r = rect.Rect;
        if (!root.TryGetMapping(rect.Transform, r, camera, out var m))
        {
            bounds = default;
            return false;
        }
        var a = m.Map(r.xMin, r.yMin);
        var b = m.Map(r.xMin, r.yMax);
        var c = m.Map(r.xMax, r.yMax);
        var d = m.Map(r.xMax, r.yMin);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        bounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        return true;
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    // ---- Emitters ----

    internal void AddRect(in UiScreenMapping m, Rect local, Rect uv, Color color, Texture2D? texture) =>
        AddQuad(m,
            new Vector2(local.xMin, local.yMin), new Vector2(local.xMin, local.yMax), new Vector2(local.xMax, local.yMax), new Vector2(local.xMax, local.yMin),
            new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMin, uv.yMax), new Vector2(uv.xMax, uv.yMax), new Vector2(uv.xMax, uv.yMin),
            color, texture);

    internal void AddQuad(in UiScreenMapping m, Vector2 l0, Vector2 l1, Vector2 l2, Vector2 l3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, Texture2D? texture)
    {
        ref var c = ref Next();
        c.Kind = UiDrawKind.Quad;
        c.P0 = m.Map(l0);
        c.P1 = m.Map(l1);
        c.P2 = m.Map(l2);
        c.P3 = m.Map(l3);
        c.Depth0 = m.Depth(l0);
        c.Depth1 = m.Depth(l1);
        c.Depth2 = m.Depth(l2);
        c.Depth3 = m.Depth(l3);
        c.Uv0 = uv0;
        c.Uv1 = uv1;
        c.Uv2 = uv2;
        c.Uv3 = uv3;
        c.Color = color;
        c.Texture = texture;
        c.Font = null;
    }

    internal void AddGlyph(in UiScreenMapping m, Vector2 localBaseline, int codepoint, float localSize, Font font, Color color, bool bold, bool italic)
    {
        ref var c = ref Next();
        c.Kind = UiDrawKind.Glyph;
        c.Baseline = m.Map(localBaseline);
        c.Depth0 = c.Depth1 = c.Depth2 = c.Depth3 = m.Depth(localBaseline);
        c.Codepoint = codepoint;
        c.FontSize = localSize * m.VerticalScale;
        c.Font = font;
        c.Color = color;
        c.Bold = bold;
        c.Italic = italic;
        c.Texture = null;
    }

    private ref UiDrawCommand Next()
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c.Clipped = _clipped;
        c.Clip = _clip;
        return ref c;
    }
}
