using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>An oriented box: centre and size in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] internal Vector3 _center;
    [Serialized] internal Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>Full size along the local axes; negative components count as their magnitude.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override WorldShape ComputeShape()
    {
        var t = SceneObject.Transform;
        var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(_center), t.Rotation, half);
    }
}
