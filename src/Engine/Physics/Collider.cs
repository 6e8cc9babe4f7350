using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// Base of the physics shapes. A collider takes part in the physics world while it is enabled on an object active
/// in the hierarchy; its shape follows the object's world transform, scaled by the lossy scale. A collider with a
/// <see cref="Rigidbody"/> on its object or an ancestor moves with that body; one without is static (it may still be
/// moved by code, and the world notices). A trigger blocks nothing and reports overlaps.
/// </summary>
public abstract class Collider : Component
{
    [Serialized] internal bool _isTrigger;

    // World bookkeeping, owned by PhysicsWorld.
    internal bool _inWorld;
    internal bool _shapeDirty = true;
    internal WorldShape _shape;
    internal int _syncedVersion;
    internal Transform? _syncedParent;
    internal int _bodyGeneration = -1;
    internal Rigidbody? _body;
    internal int _queryStamp;
    internal bool _inGrid, _inLarge;
    internal int _cellMinX, _cellMinZ, _cellMaxX, _cellMaxZ;

    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The running body this collider moves with: on its own object or the nearest ancestor that has one (never for a character controller).</summary>
    public Rigidbody? AttachedRigidbody => IsCharacter ? null : Rigidbody.FindFor(SceneObject.Transform);

    /// <summary>The world-aligned box around the shape as it stands now.</summary>
    public Bounds Bounds => ComputeShape().Bounds;

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(ComputeShape(), position);

    /// <summary>The shape placed by the object's current world transform.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>The body whose solver and contacts this collider belongs to: a character controller stands for itself.</summary>
    internal virtual bool IsCharacter => false;

    /// <summary>Geometry changed without the transform moving (centre, size, radius).</summary>
    internal void MarkShapeDirty()
    {
        _shapeDirty = true;
        if (_inWorld) PhysicsWorld.Current?.ShapeChanged();
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running) PhysicsWorld.Get().AddCollider(this);
        else PhysicsWorld.Current?.RemoveCollider(this);
    }

    internal override void EngineRemoved() => PhysicsWorld.Current?.RemoveCollider(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
