namespace Pravok.Engine.Effects;

/// <summary>Where new particles start and which way they fly, in the system's own space.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere inside a ball of the system's radius, flying outwards from its centre.</summary>
    Sphere = 0,

    /// <summary>From a disc of the system's radius facing forward (+z), flying forward and spreading by up to the cone's angle at the rim.</summary>
    Cone = 1,

    /// <summary>Anywhere inside a box of the system's box size, flying forward (+z).</summary>
    Box = 2,
}
