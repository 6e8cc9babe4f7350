using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// Places the active child rectangles of its rectangle side by side, left to right in sibling order, at their own
/// sizes (it never resizes them), <see cref="Spacing"/> apart, the whole row aligned inside the padded rectangle by
/// <see cref="ChildAlignment"/>. Children waiting to be destroyed take no room, so a row rebuilt in the middle of a
/// frame does not keep a gap for the entries it dropped. The row is laid out after all updates of every frame and
/// whenever <see cref="LayoutChildren"/> is called; it moves the children's transforms, whose anchored positions
/// follow.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    [Serialized] internal TextAnchor _childAlignment = TextAnchor.UpperLeft;
    [Serialized] internal float _spacing;
    [Serialized] internal Vector4 _padding;

    private RectTransform? _rect;

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => _childAlignment = value;
    }

    /// <summary>The gap between two neighbours, in the rectangle's units.</summary>
    public float Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    /// <summary>Space kept free inside the edges: left, bottom, right, top (the order of a sprite's border).</summary>
    public Vector4 Padding
    {
        get => _padding;
        set => _padding = value;
    }

    private RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
                _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Places the children now.</summary>
    public void LayoutChildren()
    {
        var area = RectTransform.Rect;
        float xMin = area.xMin + _padding.X, yMin = area.yMin + _padding.Y;
        float xMax = area.xMax - _padding.Z, yMax = area.yMax - _padding.W;

        var children = Transform.ChildList;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var rect = LaidOut(children[i]);
            if (rect is null) continue;
            total += rect.Rect.width;
            count++;
        }
        if (count == 0) return;
        total += _spacing * (count - 1);

        int column = (int)_childAlignment % 3, row = (int)_childAlignment / 3;
        float x = column switch
        {
            0 => xMin,
            1 => (xMin + xMax - total) * 0.5f,
            _ => xMax - total,
        };
        for (int i = 0; i < children.Count; i++)
        {
            var rect = LaidOut(children[i]);
            if (rect is null) continue;
            var size = rect.Rect.size;
            var pivot = rect.Pivot;
            float y = row switch
            {
                0 => yMax - size.Y * (1f - pivot.Y),
                1 => (yMin + yMax) * 0.5f + size.Y * (pivot.Y - 0.5f),
                _ => yMin + size.Y * pivot.Y,
            };
            var t = children[i];
            var local = t.LocalPosition;
            var want = new Vector3(x + size.X * pivot.X, y, local.Z);
            if (want != local) t.LocalPosition = want;
            x += size.X + _spacing;
        }
    }

    private static RectTransform? LaidOut(Transform child)
    {
        var obj = child.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyPending || obj.IsDestroyed) return null;
        return obj.GetComponent<RectTransform>();
    }

    protected internal override void OnAfterUpdates() => LayoutChildren();
}
