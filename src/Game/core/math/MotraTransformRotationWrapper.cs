/*
 * Holds no rotation of its own: getters read the transform live, and each axis setter rebuilds the
 * whole rotation from the new axis and one current axis.
 */
using System.Numerics;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>A scene object's world rotation seen through <see cref="IRotation3D"/>.</summary>
public class MotraTransformRotationWrapper : IRotation3D
{
    private readonly Transform _transform;

    public MotraTransformRotationWrapper(Transform transform) => _transform = transform;

    public virtual Quaternion _pQuaternion
    {
        get => _transform.Rotation;
        set => _transform.Rotation = value;
    }

    public virtual Vector3 _pRight
    {
        get => _transform.Right;
        set
        {
            // Right × up gives forward: value (1,0,0) with up (0,1,0) yields (0,0,1). A value
            // parallel to up yields zero.
            var f = Vector3.Cross(value, _transform.Up);
            _transform.Rotation = VectorMath.LookRotation(f, Vector3.Cross(f, value));
        }
    }

    public virtual Vector3 _pUp
    {
        get => _transform.Up;
        // The current right is read before the write and fixes the turn about the new up.
        set => _transform.Rotation = VectorMath.LookRotation(Vector3.Cross(_transform.Right, value), value);
    }

    public virtual Vector3 _pForward
    {
        get => _transform.Forward;
        set => _transform.Rotation = VectorMath.LookRotation(value, _transform.Up);
    }
}
