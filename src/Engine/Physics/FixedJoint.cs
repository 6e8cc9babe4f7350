namespace Pravok.Engine.Physics;

/// <summary>
/// Welds its body to the connected body as they stood when the joint first took hold: after each step the body is
/// put back at that relative pose and given the connected body's motion. The connected body does not feel the weld.
/// </summary>
public sealed class FixedJoint : Joint
{
}
