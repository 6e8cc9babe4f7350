namespace Pravok.Engine.Audio;

/// <summary>
/// Drives sound once per frame, late among the frame systems (after animators and tweens have moved volumes and
/// objects): pushes the listener's pause and every playing source's mix to the device, then advances the device by
/// the frame's unscaled time. It joins the frame loop when the first source or listener is enabled.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    public const int FrameOrder = 900;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private FrameLoop? _loop;

    public static AudioSystem Instance { get; } = new();

    private AudioSystem() { }

    public int Order => FrameOrder;

    /// <summary>The listener sources are heard from: the oldest enabled one on an active object, or null.</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            AudioListener? best = null;
            foreach (var l in _listeners)
                if (best is null || l.InstanceId < best.InstanceId) best = l;
            return best;
        }
    }

    /// <summary>Sources enabled on active objects.</summary>
    public int SourceCount => _sources.Count;

    public void Advance()
    {
        var device = AudioSettings.Device;
        device.SetGlobalPause(AudioListener.Pause);
        var listener = ActiveListener;
        for (int i = 0; i < _sources.Count; i++) _sources[i].ApplyMix(listener);
        device.Advance(Time.UnscaledDeltaTime);
    }

    internal void PushMix(AudioSource source) => source.ApplyMix(ActiveListener);

    internal void EnsureRegistered()
    {
        var loop = EngineRuntime.Loop;
        if (ReferenceEquals(_loop, loop)) return;
        _loop = loop;
        loop.AddSystem(this);
    }

    internal void Add(AudioSource source)
    {
        EnsureRegistered();
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void Add(AudioListener listener)
    {
        EnsureRegistered();
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void Remove(AudioListener listener) => _listeners.Remove(listener);

    [StaticReset]
    internal static void ResetStatics() => Instance.ResetState();

    private void ResetState()
    {
        _sources.Clear();
        _listeners.Clear();
        _loop = null;
        AudioSettings.Device.ReleaseAll();
    }
}
