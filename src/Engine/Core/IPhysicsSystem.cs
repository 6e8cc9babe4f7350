using System.Diagnostics.CodeAnalysis;

namespace Pravok.Engine;

/// <summary>The physics world as the frame loop drives it: one call per fixed step, after the step handlers.</summary>
public interface IPhysicsSystem
{
    /// <summary>Moves bodies by one fixed step, then raises trigger and collision events.</summary>
    [SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "The plain verb for a fixed step; the physics world is written in C#.")]
    void Step(float fixedDelta);
}
