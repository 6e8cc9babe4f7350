using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// Conversions between screen pixels (origin bottom left, y up) and UI rectangles. A camera of null stands for an
/// overlay canvas, whose world units are screen pixels.
/// </summary>
public static class UiGeometry
{
    /// <summary>The point of the rectangle's plane under a screen point, in the rectangle's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, ICanvasCamera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SyncChain();
        var ray = ScreenRay(screenPoint, camera, out bool wholeLine);
        return Intersect(rect.Transform, ray, wholeLine, out localPoint);
    }

    /// <summary>The point of the rectangle's plane under a screen point, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, ICanvasCamera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        worldPoint = rect.Transform.TransformPoint(new Vector3(local, 0f));
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, ICanvasCamera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && Contains(rect.Rect, local);

    /// <summary>Where a world point appears on screen; through no camera its x and y are taken as they are.</summary>
    public static Vector2 WorldToScreenPoint(ICanvasCamera? camera, Vector3 worldPoint)
    {
        if (camera is null || !EngineObject.IsAlive(camera)) return new Vector2(worldPoint.X, worldPoint.Y);
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The point under a screen point in the rectangle's local space, seen the way the rectangle's own canvas is
    /// drawn (its camera for world space), after a layout of that canvas.
    /// </summary>
    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = Vector2.Zero;
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>(true);
        if (canvas is null) return ScreenPointToLocalPointInRectangle(rect, screenPoint, null, out localPoint);
        rect.SyncChain();
        return canvas.RootCanvas.TryGetPointerRay(screenPoint, null, out var ray, out bool wholeLine) &&
               Intersect(rect.Transform, ray, wholeLine, out localPoint);
    }

    internal static Ray ScreenRay(Vector2 screenPoint, ICanvasCamera? camera, out bool wholeLine)
    {
        if (camera is not null && EngineObject.IsAlive(camera))
        {
            wholeLine = false;
            return camera.ScreenPointToRay(screenPoint);
        }
        wholeLine = true;
        return new Ray(new Vector3(screenPoint, 0f), VectorMath.Forward);
    }

    /// <summary>Where the ray meets the local z = 0 plane of <paramref name="transform"/>.</summary>
    internal static bool Intersect(Transform transform, in Ray ray, bool wholeLine, out Vector2 local)
    {
        var toLocal = transform.WorldToLocalMatrix;
        var o = toLocal.MultiplyPoint3x4(ray.origin);
        var d = toLocal.MultiplyVector(ray.direction);
        if (MathF.Abs(d.Z) < 1e-9f)
        {
            local = Vector2.Zero;
            return false;
        }
        float t = -o.Z / d.Z;
        if (!wholeLine && t < 0f)
        {
            local = Vector2.Zero;
            return false;
        }
        local = new Vector2(o.X + d.X * t, o.Y + d.Y * t);
        return true;
    }

    /// <summary>Inside or on the edge.</summary>
    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}
