namespace Pravok.Engine;

/// <summary>
/// One named quality level: how many of the authored particles are emitted, whether outline highlights are drawn,
/// and the window's multisampling, the one change that is costly to make while running (it needs a new drawing
/// surface), so a level switch may leave it for later.
/// </summary>
public sealed class QualityLevel
{
    private static readonly int[] s_antiAliasingSteps = { 0, 2, 4, 8 };

    internal static bool IsAntiAliasingStep(int samples) => Array.IndexOf(s_antiAliasingSteps, samples) >= 0;

    public QualityLevel(string name, float particleDensity = 1f, bool outlineHighlights = true, int antiAliasing = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(particleDensity) || particleDensity < 0f || particleDensity > 1f)
            throw new ArgumentOutOfRangeException(nameof(particleDensity), particleDensity, "Particle density is a share from 0 to 1.");
        if (!IsAntiAliasingStep(antiAliasing))
            throw new ArgumentOutOfRangeException(nameof(antiAliasing), antiAliasing, "Anti-aliasing takes 0, 2, 4 or 8 samples.");
        Name = name;
        ParticleDensity = particleDensity;
        OutlineHighlights = outlineHighlights;
        AntiAliasing = antiAliasing;
    }

    public string Name { get; }

    /// <summary>The share of particles emitted, 0 to 1.</summary>
    public float ParticleDensity { get; }

    public bool OutlineHighlights { get; }

    /// <summary>Multisampling: 0 (off), 2, 4 or 8 samples.</summary>
    public int AntiAliasing { get; }

    public override string ToString() => Name;
}
