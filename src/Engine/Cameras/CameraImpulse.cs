using System.Numerics;

namespace Pravok.Engine.Cameras;

/// <summary>
/// One running shake: smooth seeded noise on three position and three rotation channels, faded by the square of the
/// time left, so it starts at full strength and settles to exactly nothing at its end.
/// </summary>
internal struct CameraImpulse
{
    public float Age;
    public float Duration;
    public float Amplitude;
    public float RotationAmplitude;
    public float Frequency;
    public uint Seed;
    public bool Unscaled;

    public readonly void AddTo(ref Vector3 position, ref Vector3 degrees)
    {
        if (Age >= Duration) return;
        float fade = 1f - Age / Duration;
        fade *= fade;
        float x = Age * Frequency;
        position += new Vector3(Noise(0u, x), Noise(1u, x), Noise(2u, x)) * (Amplitude * fade);
        degrees += new Vector3(Noise(3u, x), Noise(4u, x), Noise(5u, x)) * (RotationAmplitude * fade);
    }

    /// <summary>Value noise in [-1, 1]: seeded lattice values eased between whole steps of x.</summary>
    private readonly float Noise(uint channel, float x)
    {
        float floor = MathF.Floor(x);
        int i = (int)floor;
        float f = x - floor;
        float a = Lattice(channel, i), b = Lattice(channel, i + 1);
        return a + (b - a) * (f * f * (3f - 2f * f));
    }

    private readonly float Lattice(uint channel, int i)
    {
        uint h = Hash(Seed ^ (channel * 0x9E3779B9u) ^ ((uint)i * 0x85EBCA77u));
        return h / (float)uint.MaxValue * 2f - 1f;
    }

    public static uint Hash(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
