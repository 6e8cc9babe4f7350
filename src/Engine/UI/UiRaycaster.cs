using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// Finds the topmost graphic under a screen point: root canvases from last drawn to first, each tree from the last
/// drawn object back (children before their parent). A graphic counts when it is enabled, a raycast target, not
/// under a canvas group that lets rays pass, inside every mask above it, and its rectangle holds the point.
/// </summary>
public static class UiRaycaster
{
    public static bool Raycast(Vector2 screenPoint, out RaycastResult hit, ICanvasCamera? worldCamera = null)
    {
        var roots = Canvas.ActiveRootCanvases;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var canvas = roots[i];
            if (!canvas.TryGetPointerRay(screenPoint, worldCamera, out var ray, out bool wholeLine)) continue;
            if (Visit(canvas, canvas.Transform, true, screenPoint, ray, wholeLine, worldCamera, out hit)) return true;
        }
        hit = default;
        return false;
    }

    private static bool Visit(Canvas root, Transform node, bool blocks, Vector2 screenPoint, in Ray ray, bool wholeLine, ICanvasCamera? camera, out RaycastResult hit)
    {
        hit = default;
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy) return false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case Canvas nested when !ReferenceEquals(nested, root) && !nested.IsActiveAndEnabled:
                    return false;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case RectMask mask when mask.IsActiveAndEnabled:
                    if (!UiDrawList.TryScreenBounds(root, mask.RectTransform, camera, out var bounds) || !UiGeometry.Contains(bounds, screenPoint))
                        return false;
                    break;
            }
        }

        var children = node.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
            if (Visit(root, children[i], blocks, screenPoint, ray, wholeLine, camera, out hit)) return true;

        if (!blocks) return false;
        for (int i = obj.ComponentCount - 1; i >= 0; i--)
        {
            if (obj.GetComponentAt(i) is not Graphic graphic || !graphic.IsActiveAndEnabled || !graphic.RaycastTarget) continue;
            if (!UiGeometry.Intersect(node, ray, wholeLine, out var local) || !UiGeometry.Contains(graphic.RectTransform.Rect, local)) continue;
            hit = new RaycastResult(obj, graphic, root, screenPoint, node.TransformPoint(new Vector3(local, 0f)));
            return true;
        }
        return false;
    }
}
