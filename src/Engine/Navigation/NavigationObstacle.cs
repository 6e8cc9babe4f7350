using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>
/// Ground cut out of the walkable surface it belongs to (the <see cref="NavigationSurface"/> above it): a box of
/// <see cref="Size"/> (x by z) or a circle of <see cref="Radius"/>, around <see cref="Center"/> in the object's space.
/// Agents keep their own radius away from it. Baked once, like the regions: moving or deactivating it later changes
/// nothing (agents do not avoid one another either).
/// </summary>
public sealed class NavigationObstacle : Component
{
    [Serialized] internal NavigationObstacleShape _shape;
    [Serialized] internal Vector3 _center;
    [Serialized] internal Vector2 _size = Vector2.One;
    [Serialized] internal float _radius = 0.5f;

    public NavigationObstacleShape Shape
    {
        get => _shape;
        set => _shape = value;
    }

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    internal NavigationOutline ToOutline()
    {
        var t = Transform;
        if (_shape == NavigationObstacleShape.Circle)
        {
            var c = t.TransformPoint(_center);
            var s = t.LossyScale;
            return NavigationOutline.Circle(new Vector2(c.X, c.Z), _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), c.Y);
        }
        var h = _size * 0.5f;
        var o = new Vector2(_center.X, _center.Z);
        var corners = new[]
        {
            NavigationRegion.Flatten(t, o + new Vector2(-h.X, -h.Y)), NavigationRegion.Flatten(t, o + new Vector2(h.X, -h.Y)),
            NavigationRegion.Flatten(t, o + new Vector2(h.X, h.Y)), NavigationRegion.Flatten(t, o + new Vector2(-h.X, h.Y)),
        };
        return NavigationOutline.Polygon(corners, t.Position.Y);
    }
}
