/*
 * Stores a position and a rotation by value and maps points and directions between its own space
 * and the outer one. The turning is left to the stored Rotation3d; this struct only adds or
 * subtracts the position. No scale takes part.
 */
using System.Globalization;
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;

/// <summary>A position and a rotation without a scene object, with point and direction transforms.</summary>
public struct SimpleTransform
{
    private Vector3 _position;
    private Rotation3d _rotation;

    public SimpleTransform(Vector3 position, Quaternion rotation)
    {
        _position = position;
        _rotation = new Rotation3d(rotation);
    }

    /// <summary>The transform's world position and rotation.</summary>
    public SimpleTransform(Transform transform)
        : this(transform.Position, transform.Rotation)
    {
    }

    /// <summary>
    /// Reads the transform once, so later movement of the scene object does not reach the copy.
    /// </summary>
    public static implicit operator SimpleTransform(Transform transform) => new(transform);

    public Vector3 position
    {
        readonly get => _position;
        set => _position = value;
    }

    public Quaternion rotation
    {
        readonly get => _rotation._pQuaternion;
        set => _rotation._pQuaternion = value;
    }

    public readonly Vector3 right => _rotation._pRight;
    public readonly Vector3 up => _rotation._pUp;
    public readonly Vector3 forward => _rotation._pForward;

    public readonly Vector3 this[int i] => _rotation[i];

    public readonly float this[int i, int j] => _rotation[i, j];

    public void SetIdentity()
    {
        _position = Vector3.Zero;
        _rotation.SetIdentity();
    }

    /// <summary>
    /// Rotates first and shifts second: with position (10,0,0), a point that rotates to (0,0,2)
    /// ends at (10,0,2).
    /// </summary>
    public readonly Vector3 TransformPoint(Vector3 p) => _position + _rotation.RotateVector(p);

    public readonly Vector3 TransformDirection(Vector3 d) => _rotation.RotateVector(d);

    /// <summary>
    /// Undoes TransformPoint in reverse order, so the position comes off first: with position
    /// (10,0,0), the point (12,0,0) enters the inverse rotation as (2,0,0).
    /// </summary>
    public readonly Vector3 InverseTransformPoint(Vector3 p) => _rotation.InverseRotateVector(p - _position);

    public readonly Vector3 InverseTransformDirection(Vector3 d) => _rotation.InverseRotateVector(d);

    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "[{0},{1},{2},{3}]", right, up, forward, _position);
}
