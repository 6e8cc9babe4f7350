using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

/// <summary>Scrolls a scroll view so that an element sits in the middle of its viewport.</summary>
public static class UIExtensions
{
    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>The smallest box in <paramref name="target"/>'s local space around <paramref name="source"/>'s
    /// four corners; an empty box at the origin without a target.</summary>
    public static Bounds TransformBoundsTo(this RectTransform source, SceneObject? target)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (target == null) return new Bounds(Vector3.Zero, Vector3.Zero);
        source.GetWorldCorners(corners);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < corners.Length; i++)
        {
            var local = target.Transform.InverseTransformPoint(corners[i]);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        return bounds;
    }

    /// <summary>
    /// <paramref name="distance"/> as a fraction of the part of the content that does not fit the viewport along
    /// <paramref name="axis"/> (0 = x, 1 = y). 0 when the content fits, since there is nothing to scroll.
    /// </summary>
    public static float NormalizeScrollDistance(this ScrollRect scrollRect, int axis, float distance)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        ArgumentOutOfRangeException.ThrowIfNegative(axis);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(axis, 1);
        var viewport = ViewportOf(scrollRect);
        var content = scrollRect.Content;
        var contentBounds = content != null ? content.TransformBoundsTo(viewport.SceneObject) : new Bounds(Vector3.Zero, Vector3.Zero);
        var viewSize = viewport.Rect.size;
        float hidden = (axis == 0 ? contentBounds.size.X : contentBounds.size.Y) - (axis == 0 ? viewSize.X : viewSize.Y);
        if (!(hidden > 0f)) return 0f;
        float normalized = distance / hidden;
        return float.IsFinite(normalized) ? normalized : 0f;
    }

    public static void ScrollToCenterVertical(this ScrollRect scrollRect, RectTransform target) => ScrollToCenter(scrollRect, target, 1);

    public static void ScrollToCenterHorizontal(this ScrollRect scrollRect, RectTransform target) => ScrollToCenter(scrollRect, target, 0);

    private static void ScrollToCenter(ScrollRect scrollRect, RectTransform target, int axis)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        ArgumentNullException.ThrowIfNull(target);
        var viewport = ViewportOf(scrollRect);
        var viewCentre = viewport.Rect.center;
        var targetCentre = target.TransformBoundsTo(viewport.SceneObject).center;
        float offset = axis == 0 ? viewCentre.X - targetCentre.X : viewCentre.Y - targetCentre.Y;
        float step = scrollRect.NormalizeScrollDistance(axis, offset);
        if (axis == 0) scrollRect.HorizontalNormalizedPosition = Math.Clamp(scrollRect.HorizontalNormalizedPosition - step, 0f, 1f);
        else scrollRect.VerticalNormalizedPosition = Math.Clamp(scrollRect.VerticalNormalizedPosition - step, 0f, 1f);
    }

    private static RectTransform ViewportOf(ScrollRect scrollRect)
    {
        var viewport = scrollRect.Viewport;
        if (viewport != null) return viewport;
        return scrollRect.SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("The scroll view has no rectangle to scroll in.");
    }
}
