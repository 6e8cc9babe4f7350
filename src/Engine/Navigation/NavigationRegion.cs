using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>
/// Walkable ground for the <see cref="NavigationSurface"/> above it in the hierarchy: a rectangle of
/// <see cref="Size"/> (x by z) centred on the object, or, with three or more <see cref="Points"/>, that polygon
/// (x, z offsets in the object's space). The object's position, y rotation and scale place it; its height is the
/// ground's height. Read only when the surface bakes.
/// </summary>
public sealed class NavigationRegion : Component
{
    [Serialized] internal Vector2 _size = new(10f, 10f);
    [Serialized] internal List<Vector2> _points = new();

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>The polygon's corners in order (either winding); fewer than three means the rectangle is used.</summary>
    public List<Vector2> Points => _points;

    internal NavigationOutline ToOutline()
    {
        var t = Transform;
        Vector2[] corners;
        if (_points.Count >= 3)
        {
            corners = new Vector2[_points.Count];
            for (int i = 0; i < corners.Length; i++) corners[i] = Flatten(t, _points[i]);
        }
        else
        {
            var h = _size * 0.5f;
            corners = new[] { Flatten(t, new(-h.X, -h.Y)), Flatten(t, new(h.X, -h.Y)), Flatten(t, new(h.X, h.Y)), Flatten(t, new(-h.X, h.Y)) };
        }
        return NavigationOutline.Polygon(corners, t.Position.Y);
    }

    internal static Vector2 Flatten(Transform t, Vector2 local)
    {
        var w = t.TransformPoint(new Vector3(local.X, 0f, local.Y));
        return new Vector2(w.X, w.Z);
    }
}
