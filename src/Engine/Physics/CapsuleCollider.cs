using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/> 0 = x, 1 = y, 2 = z): total height end to end, radius
/// of the round. The height scales with that axis, the radius with the larger of the other two; a height below
/// twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] internal Vector3 _center;
    [Serialized] internal float _radius = 0.5f;
    [Serialized] internal float _height = 2f;
    [Serialized] internal int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value < 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction must be 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = SceneObject.Transform;
        var s = Vector3.Abs(t.LossyScale);
        float along = ShapeMath.Get(s, _direction);
        float across = MathF.Max(ShapeMath.Get(s, (_direction + 1) % 3), ShapeMath.Get(s, (_direction + 2) % 3));
        float radius = MathF.Abs(_radius) * across;
        float halfSegment = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - radius);
        var localAxis = _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var axis = Vector3.Transform(localAxis, t.Rotation);
        var c = t.TransformPoint(_center);
        return WorldShape.Capsule(c - axis * halfSegment, c + axis * halfSegment, radius);
    }
}
