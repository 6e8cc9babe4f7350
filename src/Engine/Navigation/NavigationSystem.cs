namespace Pravok.Engine.Navigation;

/// <summary>
/// Walks every enabled agent once per frame on scaled time, in frame step 7 after the animators and before the
/// tweens, oldest agent first. Agents enabled during the walk start on the next frame; those disabled during it
/// are skipped.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    public const int FrameOrder = 100;

    private readonly IdOrderedComponents<NavigationAgent> _agents = new();
    private FrameLoop? _loop;

    static NavigationSystem() => EngineRuntime.OnReset(static () => Instance.ResetState());

    public static NavigationSystem Instance { get; } = new();

    private NavigationSystem() { }

    public int Order => FrameOrder;

    public int Count => _agents.Count;

    public void Advance()
    {
        var walk = _agents.BeginWalk(out int n);
        float dt = Time.DeltaTime;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var agent = walk[i];
                if (!agent.IsActiveAndEnabled) continue;
                try { agent.Step(dt); }
                catch (Exception ex) { Log.Exception(ex, agent); }
            }
        }
        finally
        {
            _agents.EndWalk(n);
        }
    }

    internal void Add(NavigationAgent agent)
    {
        var loop = EngineRuntime.Loop;
        if (!ReferenceEquals(_loop, loop))
        {
            _loop = loop;
            loop.AddSystem(this);
        }
        _agents.Add(agent);
    }

    internal void Remove(NavigationAgent agent)
    {
        _agents.Remove(agent);
    }

    private void ResetState()
    {
        _agents.Clear();
        _loop = null;
    }
}
