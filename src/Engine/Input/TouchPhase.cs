namespace Pravok.Engine;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began = 0,
    /// <summary>It moved since the last frame.</summary>
    Moved = 1,
    /// <summary>It stayed where it was.</summary>
    Stationary = 2,
    /// <summary>It was lifted this frame; reported once, at its last position.</summary>
    Ended = 3,
    /// <summary>The system took it away (not a lift); reported once.</summary>
    Canceled = 4,
}
