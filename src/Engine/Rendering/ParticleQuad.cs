using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>One live particle as drawn: a square of <see cref="Size"/> parallel to the screen, centred on <see cref="Position"/>.</summary>
public readonly struct ParticleQuad
{
    internal ParticleQuad(Vector3 position, float size, Color color)
    {
        Position = position;
        Size = size;
        Color = color;
    }

    /// <summary>In world space.</summary>
    public Vector3 Position { get; }

    /// <summary>Edge length in world units.</summary>
    public float Size { get; }

    public Color Color { get; }
}
