namespace Pravok.Engine.Physics;

/// <summary>Base of the physics shapes. The physics world arrives with the gameplay; this is its contact type.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    public bool IsTrigger { get; set; }
}
