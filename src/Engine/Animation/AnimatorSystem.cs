namespace Pravok.Engine.Animation;

/// <summary>
/// Advances every enabled animator once per frame (step 7, first among the frame systems), oldest first, so the
/// order never depends on when an animator was last re-enabled. Animators enabled during the walk wait for the
/// next frame; those disabled during it are skipped.
/// </summary>
public sealed class AnimatorSystem : IFrameSystem
{
    public const int FrameOrder = 0;

    private readonly List<Animator> _animators = new();
    private Animator[] _walk = Array.Empty<Animator>();
    private FrameLoop? _loop;

    public static AnimatorSystem Instance { get; } = new();

    private AnimatorSystem() { }

    public int Order => FrameOrder;

    public int Count => _animators.Count;

    public void Advance()
    {
        int n = _animators.Count;
        if (_walk.Length < n) _walk = new Animator[Math.Max(n, _walk.Length * 2)];
        _animators.CopyTo(_walk);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = _walk[i];
                if (!a.IsActiveAndEnabled) continue;
                try { a.StepFrame(); }
                catch (Exception ex) { Log.Exception(ex, a); }
            }
        }
        finally
        {
            Array.Clear(_walk, 0, n);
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
        int i = _animators.BinarySearch(animator, ById.Instance);
        if (i < 0) _animators.Insert(~i, animator);
    }

    internal void Remove(Animator animator)
    {
        int i = _animators.BinarySearch(animator, ById.Instance);
        if (i >= 0) _animators.RemoveAt(i);
    }

    [StaticReset]
    internal static void ResetStatics() => Instance.ResetState();

    private void ResetState()
    {
        _animators.Clear();
        _loop = null;
    }

    private sealed class ById : IComparer<Animator>
    {
        public static readonly ById Instance = new();

        public int Compare(Animator? x, Animator? y) => x!.InstanceId.CompareTo(y!.InstanceId);
    }
}
