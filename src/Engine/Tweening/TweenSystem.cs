namespace Pravok.Engine.Tweening;

/// <summary>
/// Advances every running tween once per frame in step 7, before the camera rig, so the view sees this frame's
/// tweened poses. It joins the frame loop with the first tween and starts empty after <see cref="EngineRuntime.Reset"/>.
/// Tweens made during a pass (from a callback) run from the next one.
/// </summary>
internal sealed class TweenSystem : IFrameSystem
{
    public const int FrameOrder = 200;


    private readonly List<Tween> _running = new(64);
    private readonly List<Tween> _added = new(16);

    private TweenSystem() { }

    public int Order => FrameOrder;

    /// <summary>The system of the current frame loop, attached on first use.</summary>
    public static TweenSystem Current => EngineRuntime.Loop.GetOrAddSystem(static () => new TweenSystem());

    /// <summary>The system of the current frame loop if one is attached; queries by target need no new one.</summary>
    public static TweenSystem? Existing => EngineRuntime.Loop.GetSystem<TweenSystem>();


    public void Add(Tween tween) => _added.Add(tween);

    public void Advance()
    {
        if (_added.Count > 0)
        {
            foreach (var t in _added)
                if (t.IsActive && t._owner is null) _running.Add(t);
            _added.Clear();
        }

        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.IsActive && t._owner is null)
            {
                if (t.IsTargetGone) t.Drop();
                else t.Advance(t._unscaled ? unscaled : scaled);
            }
            if (t.IsActive && t._owner is null) _running[kept++] = t;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    public int KillTarget(object target)
    {
        int n = 0;
        int running = _running.Count, added = _added.Count;
        for (int i = 0; i < running && i < _running.Count; i++)
            if (Matches(_running[i], target)) { _running[i].Kill(); n++; }
        for (int i = 0; i < added && i < _added.Count; i++)
            if (Matches(_added[i], target)) { _added[i].Kill(); n++; }
        return n;
    }

    public int CompleteTarget(object target)
    {
        int n = 0;
        // Only the tweens there now: a completion callback that starts a new tween on the target keeps it.
        int running = _running.Count, added = _added.Count;
        for (int i = 0; i < running && i < _running.Count; i++)
            if (Matches(_running[i], target)) { _running[i].Complete(); n++; }
        for (int i = 0; i < added && i < _added.Count; i++)
            if (Matches(_added[i], target)) { _added[i].Complete(); n++; }
        return n;
    }

    public bool HasTarget(object target)
    {
        foreach (var t in _running) if (Matches(t, target)) return true;
        foreach (var t in _added) if (Matches(t, target)) return true;
        return false;
    }

    private static bool Matches(Tween t, object target) => t.IsActive && t._owner is null && ReferenceEquals(t._target, target);
}
