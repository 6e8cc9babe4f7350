namespace Pravok.Engine.Effects;

/// <summary>A value drawn for each new particle between <see cref="Min"/> and <see cref="Max"/>; a constant when they are equal.</summary>
[Serializable]
public struct ParticleRange
{
    public float Min;
    public float Max;

    public ParticleRange(float value) : this(value, value) { }

    public ParticleRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator ParticleRange(float value) => new(value);

    /// <summary>The value for a random fraction <paramref name="t"/> in [0, 1).</summary>
    public readonly float At(float t) => Min + (Max - Min) * t;
}
