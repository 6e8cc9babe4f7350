using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>What a ray or sphere cast met.</summary>
public struct RaycastHit
{
    /// <summary>Where the cast touched the collider's surface (for a sphere cast overlapping at its start: the sphere's centre).</summary>
    public Vector3 Point { readonly get; set; }

    /// <summary>The surface normal at the point, facing the cast (the reverse cast direction for a start overlap).</summary>
    public Vector3 Normal { readonly get; set; }

    /// <summary>How far the ray or sphere travelled to the hit; 0 for a sphere cast overlapping at its start.</summary>
    public float Distance { readonly get; set; }

    public Collider? Collider { readonly get; set; }

    public readonly Transform? Transform => Collider is { } c && c ? c.Transform : null;

    public readonly Rigidbody? Rigidbody => Collider is { } c && c ? c.AttachedRigidbody : null;
}
