using System.Numerics;

namespace Pravok.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = VectorMath.SafeNormalize(direction);
    }

    /// <summary>Always unit length, or zero when set from a near-zero vector.</summary>
    public Vector3 direction { readonly get => _direction; set => _direction = VectorMath.SafeNormalize(value); }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
