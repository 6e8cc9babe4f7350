namespace Pravok.Engine.Animation;

/// <summary>
/// Advances every enabled animator once per frame (step 7, first among the frame systems), oldest first, so the
/// order never depends on when an animator was last re-enabled. Animators enabled during the walk wait for the
/// next frame; those disabled during it are skipped.
/// </summary>
public sealed class AnimatorSystem : IFrameSystem
{
    public const int FrameOrder = 0;

    private readonly IdOrderedComponents<Animator> _animators = new();
    private FrameLoop? _loop;

    public static AnimatorSystem Instance { get; } = new();

    private AnimatorSystem() { }

    public int Order => FrameOrder;

    public int Count => _animators.Count;

    public void Advance()
    {
        var walk = _animators.BeginWalk(out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = walk[i];
                if (!a.IsActiveAndEnabled) continue;
                try { a.StepFrame(); }
                catch (Exception ex) { Log.Exception(ex, a); }
            }
        }
        finally
        {
            _animators.EndWalk(n);
        }
    }

    internal void Add(Animator animator)
    {
        var loop = EngineRuntime.Loop;
        if (!ReferenceEquals(_loop, loop))
        {
            _loop = loop;
            loop.AddSystem(this);
        }
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        _animators.Remove(animator);
    }

    [StaticReset]
    internal static void ResetStatics() => Instance.ResetState();

    private void ResetState()
    {
        _animators.Clear();
        _loop = null;
    }
}
