using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// A UI rectangle placed in its parent rectangle by anchors, pivot and offsets.
/// <para>
/// It sits beside the object's <see cref="Engine.Transform"/> and drives that transform's local x and y; rotation,
/// scale and local z stay the transform's own. The anchored position is the pivot's offset from the anchor
/// reference point (the point between the anchors at the pivot's fractions) in the parent rectangle. When the
/// parent rectangle changes, the anchored position is kept and the transform moves. When someone else moves the
/// transform (a tween, a drag, a reparent that keeps the world pose), the anchored position follows the transform:
/// the rectangle remembers the local position it last wrote, and a different one counts as such a move. A reparent
/// that leaves the local position as it was therefore keeps the anchored position, as a reparent without keeping
/// the world pose should; one between two parents at the very same world pose cannot be told apart from it.
/// </para>
/// <para>
/// Layout runs top-down: setters bring this rectangle and everything below it in line at once, reads bring the
/// chain above in line, and each canvas passes over its whole tree once per frame before input and before drawing,
/// which covers screen resizes, reparenting and activation. Nothing here allocates.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public enum Edge { Left = 0, Right = 1, Bottom = 2, Top = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [Serialized] internal Vector2 _anchorMin = Half;
    [Serialized] internal Vector2 _anchorMax = Half;
    [Serialized] internal Vector2 _pivot = Half;
    [Serialized] internal Vector2 _sizeDelta = new(100f, 100f);
    [Serialized] internal Vector2 _anchoredPosition;

    /// <summary>Local x and y as last written by the layout.</summary>
    [Serialized] internal Vector2 _drivenLocal;

    /// <summary>A screen-space root canvas places this transform itself.</summary>
    internal bool _drivenByCanvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangePlacement(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangePlacement(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle turns and scales about, as fractions of its size; the anchored position is kept.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangePlacement(ref _pivot, value);
    }

    /// <summary>The size minus the span between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            var parentSize = SyncParent(out var parentPivot);
            SyncWith(parentSize, parentPivot);
            _sizeDelta = value;
            SyncTree(Transform, SizeIn(parentSize), _pivot);
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var parentSize = SyncParent(out var parentPivot);
            SyncWith(parentSize, parentPivot);
            return _anchoredPosition;
        }
        set
        {
            var parentSize = SyncParent(out var parentPivot);
            SyncWith(parentSize, parentPivot);
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            SyncWith(parentSize, parentPivot);
        }
    }

    /// <summary>The anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            var p = AnchoredPosition;
            return new Vector3(p, Transform.LocalPosition.Z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var local = Transform.LocalPosition;
            if (local.Z != value.Z) Transform.LocalPosition = new Vector3(local.X, local.Y, value.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            var p = AnchoredPosition;
            return p - _sizeDelta * _pivot;
        }
        set
        {
            var delta = value - OffsetMin;
            SetSizeAndPosition(_sizeDelta - delta, _anchoredPosition + delta * (Vector2.One - _pivot));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            var p = AnchoredPosition;
            return p + _sizeDelta * (Vector2.One - _pivot);
        }
        set
        {
            var delta = value - OffsetMax;
            SetSizeAndPosition(_sizeDelta + delta, _anchoredPosition + delta * _pivot);
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = SizeIn(SyncParentSizeOnly());
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>Writes the corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four points.", nameof(corners));
        var size = SyncChain();
        var rect = new Rect(-_pivot * size, size);
        var m = Transform.LocalToWorldMatrix;
        corners[0] = m.MultiplyPoint3x4(new Vector3(rect.xMin, rect.yMin, 0f));
        corners[1] = m.MultiplyPoint3x4(new Vector3(rect.xMin, rect.yMax, 0f));
        corners[2] = m.MultiplyPoint3x4(new Vector3(rect.xMax, rect.yMax, 0f));
        corners[3] = m.MultiplyPoint3x4(new Vector3(rect.xMax, rect.yMin, 0f));
    }

    /// <summary>Writes the corners in local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("GetLocalCorners needs an array of four points.", nameof(corners));
        var rect = Rect;
        corners[0] = new Vector3(rect.xMin, rect.yMin, 0f);
        corners[1] = new Vector3(rect.xMin, rect.yMax, 0f);
        corners[2] = new Vector3(rect.xMax, rect.yMax, 0f);
        corners[3] = new Vector3(rect.xMax, rect.yMin, 0f);
    }

    /// <summary>
    /// Anchors the rectangle to one edge of its parent and places it <paramref name="inset"/> units in from that
    /// edge with the given size along the edge's axis; the other axis is left alone.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool far = edge is Edge.Top or Edge.Right;
        float anchor = far ? 1f : 0f;
        float pivot = Get(_pivot, axis);
        float position = far ? -inset - size * (1f - pivot) : inset + size * pivot;

        var parentSize = SyncParent(out var parentPivot);
        SyncWith(parentSize, parentPivot);
        _anchorMin = With(_anchorMin, axis, anchor);
        _anchorMax = With(_anchorMax, axis, anchor);
        _sizeDelta = With(_sizeDelta, axis, size);
        _anchoredPosition = With(_anchoredPosition, axis, position);
        SyncWith(parentSize, parentPivot);
        SyncTree(Transform, SizeIn(parentSize), _pivot);
    }

    /// <summary>Gives the rectangle this size along the axis without moving its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        var parentSize = SyncParentSizeOnly();
        float span = Get(parentSize, a) * (Get(_anchorMax, a) - Get(_anchorMin, a));
        SizeDelta = With(_sizeDelta, a, size - span);
    }

    // ---- Layout ----

    internal RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? null : parent.SceneObject.GetComponent<RectTransform>();
        }
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Brings this rectangle and those above it in line; returns its size.</summary>
    internal Vector2 SyncChain()
    {
        var parentSize = SyncParent(out var parentPivot);
        SyncWith(parentSize, parentPivot);
        return SizeIn(parentSize);
    }

    /// <summary>Places the transform for a parent rectangle of this size and pivot.</summary>
    internal void SyncWith(Vector2 parentSize, Vector2 parentPivot)
    {
        if (_drivenByCanvas) return;
        var transform = Transform;
        var local = transform.LocalPosition;
        var reference = -parentPivot * parentSize + Lerp(_anchorMin, _anchorMax, _pivot) * parentSize;
        if (local.X != _drivenLocal.X || local.Y != _drivenLocal.Y)
            _anchoredPosition = new Vector2(local.X, local.Y) - reference;
        var want = reference + _anchoredPosition;
        if (want.X != local.X || want.Y != local.Y) transform.LocalPosition = new Vector3(want, local.Z);
        _drivenLocal = want;
    }

    /// <summary>Lays out the active objects below <paramref name="node"/>, whose rectangle has this size and pivot.</summary>
    internal static void SyncTree(Transform node, Vector2 size, Vector2 pivot)
    {
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.SceneObject;
            if (!obj.ActiveSelf) continue;
            var rect = obj.GetComponent<RectTransform>();
            if (rect is null)
            {
                SyncTree(child, Vector2.Zero, Half);
                continue;
            }
            rect.SyncWith(size, pivot);
            SyncTree(child, rect.SizeIn(size), rect._pivot);
        }
    }

    /// <summary>Set by a screen-space root canvas: the canvas places the transform, this only holds the size.</summary>
    internal void SetCanvasRoot(Vector2 size)
    {
        _drivenByCanvas = true;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = Half;
        _sizeDelta = size;
    }

    internal void ReleaseFromCanvas()
    {
        if (!_drivenByCanvas) return;
        _drivenByCanvas = false;
        _drivenLocal = new Vector2(float.NaN, float.NaN); // the next sync adopts wherever the canvas left it
    }

    private Vector2 SyncParent(out Vector2 parentPivot)
    {
        var parent = ParentRect;
        if (parent is null)
        {
            parentPivot = Half;
            return Vector2.Zero;
        }
        parentPivot = parent._pivot;
        return parent.SyncChain();
    }

    /// <summary>The parent's size, computed without moving anything.</summary>
    private Vector2 SyncParentSizeOnly()
    {
        var parent = ParentRect;
        return parent is null ? Vector2.Zero : parent.SizeIn(parent.SyncParentSizeOnly());
    }

    private void ChangePlacement(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        var parentSize = SyncParent(out var parentPivot);
        SyncWith(parentSize, parentPivot);
        field = value;
        SyncWith(parentSize, parentPivot);
        SyncTree(Transform, SizeIn(parentSize), _pivot);
    }

    private void SetSizeAndPosition(Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var parentSize = SyncParent(out var parentPivot);
        SyncWith(parentSize, parentPivot);
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        SyncWith(parentSize, parentPivot);
        SyncTree(Transform, SizeIn(parentSize), _pivot);
    }

    internal override void EngineRemoved() => _drivenByCanvas = false;

    private static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => new(a.X + (b.X - a.X) * t.X, a.Y + (b.Y - a.Y) * t.Y);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
