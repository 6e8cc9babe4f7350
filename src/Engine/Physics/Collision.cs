using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// A contact between two solid colliders, as reported to collision handlers. The world keeps one per side of a
/// touching pair and refreshes it every step, so read it inside the handler rather than keeping it.
/// </summary>
public sealed class Collision
{
    private Vector3 _point, _normal;
    private float _separation;

    public Collision(Collider collider, Collider other)
    {
        Collider = other;
        ThisCollider = collider;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Collider ThisCollider { get; }

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider ? Collider.AttachedRigidbody : null;

    /// <summary>The other side's body transform, or its collider's when it has no body.</summary>
    public Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;

    /// <summary>The other side's object: its body's object, or its collider's when it has no body.</summary>
    public SceneObject SceneObject => Rigidbody is { } rb ? rb.SceneObject : Collider.SceneObject;

    /// <summary>The world reports one contact point per pair: where the two surfaces are nearest.</summary>
    public int ContactCount => 1;

    public ContactPoint GetContact(int index)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), index, "A collision has one contact point.");
        return new ContactPoint(_point, _normal, _separation, ThisCollider, Collider);
    }

    internal void SetContact(Vector3 point, Vector3 normal, float separation)
    {
        _point = point;
        _normal = normal;
        _separation = separation;
    }
}
