using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>A sphere: centre in local space, radius scaled by the largest axis of the object's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] internal Vector3 _center;
    [Serialized] internal float _radius = 0.5f;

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

    internal override WorldShape ComputeShape()
    {
        var t = SceneObject.Transform;
        return WorldShape.Sphere(t.TransformPoint(_center), MathF.Abs(_radius) * MaxAbs(t.LossyScale));
    }
}
