using Pravok.Engine.Effects;

namespace Pravok.Engine.Rendering;

/// <summary>
/// One running particle system as one camera sees it this frame: its live particles, in the system's own order, are
/// <see cref="Count"/> quads of <see cref="RenderWorld.ParticleQuads"/> from <see cref="Start"/> on, all with one texture.
/// </summary>
public readonly struct ParticleDraw : IDepthOrdered
{
    internal ParticleDraw(ParticleSystem system, Texture2D? texture, int start, int count, float depth, int sequence)
    {
        System = system;
        Texture = texture;
        Start = start;
        Count = count;
        Depth = depth;
        Sequence = sequence;
    }

    /// <summary>The system this was gathered from.</summary>
    public ParticleSystem System { get; }

    /// <summary>The system's live texture; null for plain coloured squares.</summary>
    public Texture2D? Texture { get; }

    public int Start { get; }

    /// <summary>Above 0.</summary>
    public int Count { get; }

    /// <summary>Depth of the centre of the box around its particles in front of the camera.</summary>
    public float Depth { get; }

    internal int Sequence { get; }

    int IDepthOrdered.Sequence => Sequence;
}
