namespace Pravok.Engine.Effects;

/// <summary>What happens to a particle system's object once the system has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None = 0,

    /// <summary>The object is deactivated.</summary>
    Disable = 1,

    /// <summary>The object is destroyed at the end of the frame: the usual ending of a one-shot effect.</summary>
    Destroy = 2,
}
