using Pravok.Engine.Rendering;

namespace Pravok.Engine.Effects;

/// <summary>The running particle systems, outlines and world billboards; each joins while it is enabled on an active object.</summary>
internal static class EffectsRegistry
{
    public static readonly CreationOrderedList<ParticleSystem> Particles = new();
    public static readonly CreationOrderedList<Outline> Outlines = new();
    public static readonly CreationOrderedList<WorldBillboard> Billboards = new();

    /// <summary>A reset marks every component destroyed without running its handlers, so the lists are dropped here.</summary>
    [StaticReset]
    internal static void ResetStatics()
    {
        Particles.Clear();
        Outlines.Clear();
        Billboards.Clear();
    }
}
