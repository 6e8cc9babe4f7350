using Pravok.Engine;
using Pravok.Engine.Audio;

/// <summary>
/// Of all the listeners that carry one of these, only the one of highest priority that is enabled on an active
/// object listens (the earliest registered of equals); every other is switched off, all of them when none qualifies.
/// </summary>
public class AudioListenerPriority : Component
{
    [Serialized] internal int _priority;

    private static readonly List<AudioListenerPriority> _instances = new();
    private static int _noRefreshCounter;

    private AudioListener? _listener;

    protected override void OnCreated()
    {
        _listener = GetComponent<AudioListener>();
        if (!_instances.Contains(this)) _instances.Add(this);
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnDisabled() => Refresh();

    protected override void OnDestroyed() => _instances.Remove(this);

    private static void Refresh()
    {
        if (_noRefreshCounter > 0) return;
        _noRefreshCounter++;
        try
        {
            AudioListenerPriority? best = null;
            foreach (var instance in _instances)
                if (instance.IsActiveAndEnabled && (best is null || instance._priority > best._priority)) best = instance;
            foreach (var instance in _instances)
                if (instance._listener != null) instance._listener.Enabled = ReferenceEquals(instance, best);
        }
        finally
        {
            _noRefreshCounter--;
        }
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _instances.Clear();
        _noRefreshCounter = 0;
    }
}
