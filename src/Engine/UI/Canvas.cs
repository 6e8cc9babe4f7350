using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// The root of a UI tree: its rectangle, graphics, groups and masks below it are drawn and hit as one.
/// <para>
/// A screen-space root canvas covers the screen: its rectangle is the screen size divided by the scale of a
/// <see cref="CanvasScaler"/> on the same object (1 without one). As an overlay, or without a camera, world units
/// are screen pixels. With a camera it is placed <see cref="PlaneDistance"/> in front of the camera so that it
/// fills the view, which makes the camera's world-to-screen conversions agree with the layout. A world-space
/// canvas keeps its authored rectangle and is drawn and hit through its camera.
/// </para>
/// <para>
/// Root canvases are drawn world-space first, then screen-space by ascending <see cref="SortingOrder"/>, ties in
/// creation order; hit testing walks the same order backwards. A canvas below another canvas (a nested canvas) is
/// drawn in hierarchy order with its parent's tree; disabling it hides its subtree from drawing and hit testing.
/// </para>
/// <para>
/// A <see cref="DepthTested"/> canvas seen through a camera is instead drawn inside that camera's 3D pass, after the
/// opaque surfaces and hidden where they stand in front of it (see <see cref="DepthTestedCanvases"/>).
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private static readonly List<Canvas> s_running = new();
    private static readonly List<Canvas> s_roots = new();

    [Serialized] internal CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [Serialized] internal int _sortingOrder;
    [Serialized] internal float _planeDistance = 100f;
    [Serialized] internal ICanvasCamera? _worldCamera;
    [Serialized] internal bool _depthTested;

    private RectTransform? _rect;
    private float _scaleFactor = 1f;
    private Matrix4 _worldToCanvas = Matrix4.Identity;
    private Vector2 _screenCentre;

    static Canvas() => EngineRuntime.OnReset(static () =>
    {
        s_running.Clear();
        s_roots.Clear();
    });

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>Order among root canvases: higher is drawn later, on top, and hit first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Distance in front of the camera of a screen-space canvas with a camera.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    /// <summary>The UI camera of a screen-space canvas, or the event and drawing camera of a world-space one.</summary>
    public ICanvasCamera? WorldCamera
    {
        get => EngineObject.IsAlive(_worldCamera) ? _worldCamera : null;
        set => _worldCamera = value;
    }

    /// <summary>
    /// Drawn among the 3D surfaces of the camera that sees it rather than over the finished frame: a world-space
    /// canvas, or a screen-space canvas with a camera, is then hidden wherever an opaque surface stands in front of
    /// it. It does not hide anything itself (it writes no depth). An overlay ignores the setting. Off by default.
    /// </summary>
    public bool DepthTested
    {
        get => _depthTested;
        set => _depthTested = value;
    }

    /// <summary>Whether this root canvas is drawn in a camera's 3D pass: depth tested and seen through a camera.</summary>
    internal bool DrawsDepthTested =>
        _depthTested && (_renderMode == CanvasRenderMode.WorldSpace || (_renderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is not null));

    /// <summary>Canvas units to screen pixels, from the scaler at the last layout (1 for world space).</summary>
    public float ScaleFactor => _scaleFactor;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
                _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>No canvas above it.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var canvas = this;
            for (var parent = FindParentCanvas(); parent is not null; parent = parent.FindParentCanvas()) canvas = parent;
            return canvas;
        }
    }

    internal bool IsScreenSpace => _renderMode != CanvasRenderMode.WorldSpace;

    /// <summary>The enabled root canvases in drawing order. The list is reused: read it, do not keep it.</summary>
    public static IReadOnlyList<Canvas> ActiveRootCanvases
    {
        get
        {
            s_roots.Clear();
            for (int i = 0; i < s_running.Count; i++)
            {
                var c = s_running[i];
                if (c.IsDestroyed || !c.IsRootCanvas) continue;
                int at = s_roots.Count;
                while (at > 0 && DrawsAfter(s_roots[at - 1], c)) at--;
                s_roots.Insert(at, c);
            }
            return s_roots;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (a.IsScreenSpace != b.IsScreenSpace) return a.IsScreenSpace;
        if (a._sortingOrder != b._sortingOrder) return a._sortingOrder > b._sortingOrder;
        return a.InstanceId > b.InstanceId;
    }

    /// <summary>Lays out every enabled canvas for a screen of this size.</summary>
    public static void UpdateLayouts(int screenWidth, int screenHeight)
    {
        for (int i = 0; i < s_running.Count; i++)
        {
            var c = s_running[i];
            if (!c.IsDestroyed && !c.IsRootCanvas) c.RectTransform.ReleaseFromCanvas();
        }
        var roots = ActiveRootCanvases;
        for (int i = 0; i < roots.Count; i++) roots[i].UpdateLayout(screenWidth, screenHeight);
    }

    /// <summary>Places a root canvas and lays out its tree; a nested canvas is laid out with its root's tree.</summary>
    public void UpdateLayout(int screenWidth, int screenHeight)
    {
        if (!IsRootCanvas) return;
        var rect = RectTransform;
        if (!IsScreenSpace)
        {
            rect.ReleaseFromCanvas();
            _scaleFactor = 1f;
            var worldSize = rect.SyncChain();
            RectTransform.SyncTree(Transform, worldSize, rect._pivot);
            return;
        }

        var scaler = SceneObject.GetComponent<CanvasScaler>();
        float scale = scaler is not null && scaler.Enabled ? scaler.ComputeScaleFactor(screenWidth, screenHeight) : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        _scaleFactor = scale;
        var size = new Vector2(Math.Max(screenWidth, 0) / scale, Math.Max(screenHeight, 0) / scale);
        rect.SetCanvasRoot(size);
        _screenCentre = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);

        var camera = _renderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        bool placed = camera is not null && screenWidth > 0 && screenHeight > 0 && PlaceBeforeCamera(camera, screenWidth, screenHeight, scale);
        if (!placed) SetPose(new Vector3(_screenCentre, 0f), Quaternion.Identity, scale);

        _worldToCanvas = Transform.WorldToLocalMatrix;
        RectTransform.SyncTree(Transform, size, Half);
    }

    private bool PlaceBeforeCamera(ICanvasCamera camera, int width, int height, float scale)
    {
        float d = _planeDistance;
        var origin = camera.ScreenToWorldPoint(new Vector3(0f, 0f, d));
        var alongX = camera.ScreenToWorldPoint(new Vector3(width, 0f, d)) - origin;
        var alongY = camera.ScreenToWorldPoint(new Vector3(0f, height, d)) - origin;
        float worldPerPixel = alongX.Length() / width;
        var right = VectorMath.SafeNormalize(alongX);
        var up = VectorMath.SafeNormalize(alongY);
        if (worldPerPixel <= 0f || right == Vector3.Zero || up == Vector3.Zero) return false;
        var forward = Vector3.Cross(right, up);
        SetPose(origin + (alongX + alongY) * 0.5f, VectorMath.LookRotation(forward, up), scale * worldPerPixel);
        return true;
    }

    private void SetPose(Vector3 position, Quaternion rotation, float scale)
    {
        var t = Transform;
        if (t.Position != position) t.Position = position;
        if (t.Rotation != rotation) t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(scale, parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- Screen conversions, valid after a layout ----

    /// <summary>The camera that sees a world-space canvas: its own, else the given one.</summary>
    internal ICanvasCamera? ViewCamera(ICanvasCamera? fallback) => WorldCamera ?? (EngineObject.IsAlive(fallback) ? fallback : null);

    /// <summary>The screen pixel at which a world point of this root canvas's tree appears.</summary>
    internal bool TryWorldToScreen(Vector3 world, ICanvasCamera? fallback, out Vector2 screen)
    {
        if (IsScreenSpace)
        {
            var local = _worldToCanvas.MultiplyPoint3x4(world);
            screen = _screenCentre + new Vector2(local.X, local.Y) * _scaleFactor;
            return true;
        }
        var camera = ViewCamera(fallback);
        if (camera is null)
        {
            screen = default;
            return false;
        }
        var p = camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    /// <summary>The screen mapping of a graphic in this root canvas's tree whose local rectangle is <paramref name="rect"/>.</summary>
    internal bool TryGetMapping(Transform element, Rect rect, ICanvasCamera? fallback, out UiScreenMapping mapping)
    {
        if (!TryGetScreenMapping(element, rect, fallback, out mapping)) return false;
        if (DrawsDepthTested && ViewCamera(fallback) is { } camera)
        {
            // Depth in front of the camera is affine in the world point, so three points give it exactly.
            var m = element.LocalToWorldMatrix;
            float d0 = camera.WorldToScreenPoint(m.MultiplyPoint3x4(Vector3.Zero)).Z;
            float dx = camera.WorldToScreenPoint(m.MultiplyPoint3x4(VectorMath.Right)).Z - d0;
            float dy = camera.WorldToScreenPoint(m.MultiplyPoint3x4(VectorMath.Up)).Z - d0;
            mapping = mapping.WithDepth(d0, dx, dy);
        }
        return true;
    }

    private bool TryGetScreenMapping(Transform element, Rect rect, ICanvasCamera? fallback, out UiScreenMapping mapping)
    {
        var m = element.LocalToWorldMatrix;
        if (IsScreenSpace)
        {
            var c = _worldToCanvas * m;
            var o = c.MultiplyPoint3x4(Vector3.Zero);
            var x = c.MultiplyVector(VectorMath.Right);
            var y = c.MultiplyVector(VectorMath.Up);
            float s = _scaleFactor;
            mapping = new UiScreenMapping(_screenCentre + new Vector2(o.X, o.Y) * s, new Vector2(x.X, x.Y) * s, new Vector2(y.X, y.Y) * s);
            return true;
        }
        // Perspective is linearised over the rectangle: project its corner and the ends of its two edges.
        float w = MathF.Abs(rect.width) > 1e-6f ? rect.width : 1f;
        float h = MathF.Abs(rect.height) > 1e-6f ? rect.height : 1f;
        var corner = new Vector3(rect.xMin, rect.yMin, 0f);
        if (!TryWorldToScreen(m.MultiplyPoint3x4(corner), fallback, out var s0) ||
            !TryWorldToScreen(m.MultiplyPoint3x4(corner + new Vector3(w, 0f, 0f)), fallback, out var sx) ||
            !TryWorldToScreen(m.MultiplyPoint3x4(corner + new Vector3(0f, h, 0f)), fallback, out var sy))
        {
            mapping = default;
            return false;
        }
        var ax = (sx - s0) / w;
        var ay = (sy - s0) / h;
        mapping = new UiScreenMapping(s0 - ax * rect.xMin - ay * rect.yMin, ax, ay);
        return true;
    }

    /// <summary>The line through a screen pixel into this root canvas's tree; <paramref name="wholeLine"/> when
    /// points behind its origin count too.</summary>
    internal bool TryGetPointerRay(Vector2 screen, ICanvasCamera? fallback, out Ray ray, out bool wholeLine)
    {
        if (IsScreenSpace)
        {
            var local = (screen - _screenCentre) / _scaleFactor;
            var m = Transform.LocalToWorldMatrix;
            ray = new Ray(m.MultiplyPoint3x4(new Vector3(local, 0f)), m.MultiplyVector(VectorMath.Forward));
            wholeLine = true;
            return true;
        }
        wholeLine = false;
        var camera = ViewCamera(fallback);
        if (camera is null)
        {
            ray = default;
            return false;
        }
        ray = camera.ScreenPointToRay(screen);
        return true;
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running)
        {
            _ = RectTransform;
            if (!s_running.Contains(this)) s_running.Add(this);
        }
        else
        {
            s_running.Remove(this);
            _rect?.ReleaseFromCanvas();
        }
    }
}
