using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

/// <summary>A headless engine with a screen of a given size, scripted touches and helpers that build UI trees.</summary>
[SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A fixture's members are used through the fixture, which sets up the engine they work in.")]
internal sealed class UiKit : IDisposable
{
    private readonly int _oldWidth, _oldHeight;
    private readonly Rect _oldSafeArea;
    private readonly ITouchSource _oldTouches;

    public UiKit(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        _oldWidth = Screen.Width;
        _oldHeight = Screen.Height;
        _oldSafeArea = Screen.SafeArea;
        _oldTouches = InputSource.TouchSource;
        Screen.SetSize(width, height);
        Screen.SetSafeArea(new Rect(0, 0, width, height));
        InputSource.TouchSource = Touches;
    }

    public HeadlessHost Host { get; }

    public ScriptedTouches Touches { get; } = new();

    public static Canvas NewCanvas(string name, int sortingOrder = 0, bool scaled = false)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (scaled) obj.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static RectTransform NewRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        obj.Transform.SetParent(parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>A rectangle with its lower-left corner at (<paramref name="x"/>, <paramref name="y"/>) of a full-screen parent, in parent units.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h) =>
        NewRect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));

    public static Image ImageBox(string name, Transform parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();

    /// <summary>An event system with its input module, as the boot scene builds it.</summary>
    public static EventSystem NewEventSystem()
    {
        var obj = new SceneObject("EventSystem");
        var system = obj.AddComponent<EventSystem>();
        obj.AddComponent<PointerInputModule>();
        return system;
    }

    public void Layout() => Canvas.UpdateLayouts(Screen.Width, Screen.Height);

    /// <summary>Runs one frame with these touches; ended ones are gone afterwards, as a real finger would be.</summary>
    public void Frame(params PointerTouch[] touches)
    {
        Touches.Set(touches);
        Host.Step();
        Touches.Current.RemoveAll(t => t.Phase is PointerPhase.Ended or PointerPhase.Canceled);
    }

    public void Dispose()
    {
        Screen.SetSize(_oldWidth, _oldHeight);
        Screen.SetSafeArea(_oldSafeArea);
        InputSource.TouchSource = _oldTouches;
        Host.Dispose();
    }
}

/// <summary>Touches set by a test for the next frames.</summary>
internal sealed class ScriptedTouches : ITouchSource
{
    public List<PointerTouch> Current { get; } = new();

    public Vector2? Hover { get; set; }

    public int TouchCount => Current.Count;

    public PointerTouch GetTouch(int index) => Current[index];

    public bool TryGetHoverPosition(out Vector2 position)
    {
        position = Hover ?? default;
        return Hover.HasValue;
    }

    public void Set(params PointerTouch[] touches)
    {
        Current.Clear();
        Current.AddRange(touches);
    }

    public static PointerTouch At(float x, float y, PointerPhase phase, int finger = 0) => new(finger, new Vector2(x, y), phase);
}

/// <summary>An orthographic camera looking along +z from (cx, cy, -distance), showing the screen-sized area
/// around its axis at <c>worldPerPixel</c> world units per pixel.</summary>
internal sealed class OrthoCamera : ICanvasCamera
{
    private readonly Vector3 _position;
    private readonly float _worldPerPixel;
    private readonly int _width, _height;

    public OrthoCamera(Vector3 position, float worldPerPixel, int width, int height)
    {
        _position = position;
        _worldPerPixel = worldPerPixel;
        _width = width;
        _height = height;
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var d = worldPoint - _position;
        return new Vector3(d.X / _worldPerPixel + _width * 0.5f, d.Y / _worldPerPixel + _height * 0.5f, d.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) =>
        _position + new Vector3((screenPoint.X - _width * 0.5f) * _worldPerPixel, (screenPoint.Y - _height * 0.5f) * _worldPerPixel, screenPoint.Z);

    public Ray ScreenPointToRay(Vector2 screenPoint) => new(ScreenToWorldPoint(new Vector3(screenPoint, 0f)), VectorMath.Forward);
}
