namespace Pravok.Engine.Effects;

/// <summary>Whether live particles move with their system's object or stay where they were emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles are carried along when the object moves, turns or scales.</summary>
    Local = 0,

    /// <summary>Particles keep their world position once emitted; moving the object leaves a trail.</summary>
    World = 1,
}
