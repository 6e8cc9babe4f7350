namespace Pravok.Engine.Physics;

/// <summary>A contact between two solid colliders, as reported to collision handlers.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other)
    {
        Collider = other;
        ThisCollider = collider;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Collider ThisCollider { get; }

    public SceneObject SceneObject => Collider.SceneObject;
}
