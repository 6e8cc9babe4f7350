namespace Pravok.Engine;

/// <summary>The physics world as the frame loop drives it: one call per fixed step, after the step handlers.</summary>
public interface IPhysicsSystem
{
    /// <summary>Moves bodies by one fixed step, then raises trigger and collision events.</summary>
    void Step(float fixedDelta);
}
