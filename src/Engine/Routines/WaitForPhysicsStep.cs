namespace Pravok.Engine;

/// <summary>
/// Yielded from a routine: resume at the end of the next physics step, after its bodies moved and its contacts were
/// raised. Several steps can run in one frame, so such a routine may resume more than once a frame, or not at all in
/// a frame that runs no step.
/// </summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
}
