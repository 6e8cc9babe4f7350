namespace Pravok.Engine.Effects;

/// <summary>
/// Advances every running <see cref="ParticleSystem"/> once per frame, in creation order, with the scaled frame
/// time. It joins the frame loop when the first system starts running; a reset starts a new loop, which gets its
/// own simulator the same way.
/// </summary>
internal sealed class ParticleSimulator : IFrameSystem
{
    /// <summary>After animators and tweens (which may move emitters), before audio and the camera rig.</summary>
    public const int FrameOrder = 300;

    // A stop action may deactivate objects, which leave the registry while it is walked.
    private ParticleSystem[] _snapshot = new ParticleSystem[16];

    private ParticleSimulator() { }

    public int Order => FrameOrder;

    /// <summary>The simulator of the current frame loop, attached on first use.</summary>
    public static ParticleSimulator Current => EngineRuntime.Loop.GetOrAddSystem(static () => new ParticleSimulator());

    public void Advance()
    {
        var systems = EffectsRegistry.Particles;
        int n = systems.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) Array.Resize(ref _snapshot, Math.Max(n, _snapshot.Length * 2));
        for (int i = 0; i < n; i++) _snapshot[i] = systems[i];
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var system = _snapshot[i];
            _snapshot[i] = null!;
            if (!system.IsActiveAndEnabled) continue;
            try { system.Simulate(dt); }
            catch (Exception ex) { Log.Exception(ex, system); }
        }
    }
}
