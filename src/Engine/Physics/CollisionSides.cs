namespace Pravok.Engine.Physics;

/// <summary>Where a character controller's capsule was touched during its last move.</summary>
[Flags]
public enum CollisionSides
{
    None = 0,
    /// <summary>Something on the round of the capsule, between its two caps.</summary>
    Sides = 1,
    /// <summary>Something against the top cap.</summary>
    Above = 2,
    /// <summary>Something under the bottom cap: the character stands on it.</summary>
    Below = 4,
}
