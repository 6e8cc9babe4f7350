namespace Pravok.Engine;

/// <summary>
/// An engine system advanced once per frame after the routines (animators, tweens, particles, the camera rig).
/// Systems run in the order of their <see cref="Order"/>, then of registration.
/// </summary>
public interface IFrameSystem
{
    int Order { get; }

    void Advance();
}
