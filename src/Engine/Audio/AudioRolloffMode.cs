namespace Pravok.Engine.Audio;

/// <summary>How a 3D sound fades with its distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full level up to the minimum distance, then min / distance, held from the maximum distance on.</summary>
    Logarithmic = 0,
    /// <summary>Full level up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear = 1,
    /// <summary>No authored curve exists here; behaves as <see cref="Linear"/>.</summary>
    Custom = 2,
}
