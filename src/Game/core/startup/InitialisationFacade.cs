using Pravok.Engine;

/// <summary>
/// Owns the start-up <see cref="JobManager"/>: every <see cref="InitialisationObject"/> queues itself here when
/// created; the facade opens the queue before its first frame (queueing its direct children again, which hands the
/// manager the links made by number-prefix ordering), steps the jobs each frame for the whole run, and calls its
/// one-shot finished callbacks whenever the count of unfinished jobs falls to zero.
/// </summary>
public class InitialisationFacade : KelvorMonoSingleton<InitialisationFacade>, JobManager.IOwner
{
    /// <summary>Chain the objects whose names start with a number, in numeric order ("1.5 Scene" before "2 Sound").</summary>
    [Serialized] internal bool _orderByNumberPrefix;

    /// <summary>Real time at which the queue opened; 0 until then.</summary>
    internal float _queueStartTime;
    private bool _queueStarted;
    private JobManager? _jobManager;
    private List<InitialisationObject>? _objects;
    private Action? _onFinished;

    public string _pName => "InitialisationFacade";

    // A flag, not the stamp: real time can read 0 at the first frame, which would hold every job back.
    public bool _pCanStartJobs => _queueStarted;

    public bool _pHasFinished => _jobManager is null || _jobManager._pHasAllJobsFinished;

    /// <summary>Called once, the next time all start-up jobs have finished.</summary>
    public event Action? _pOnFinished
    {
        add => KelvorEngine.AtomicSubscription.Add(ref _onFinished, value);
        remove => KelvorEngine.AtomicSubscription.Remove(ref _onFinished, value);
    }

    protected override void OnInitialise()
    {
        base.OnInitialise();
        _jobManager = new JobManager(this);
        _jobManager._pOnAllJobsFinished += OnAllJobsFinished;
        _objects = new List<InitialisationObject>();
    }

    /// <summary>Queues the object, or queues it again to hand the manager dependencies added since.</summary>
    public void addToQueue(InitialisationObject? obj)
    {
        if (obj == null) return;
        if (_objects is not null && IndexOf(obj) < 0)
        {
            _objects.Add(obj);
            if (_orderByNumberPrefix) OrderByNumberPrefix();
        }
        if (_jobManager is null) return;

        _jobManager.RegisterJob(obj, false);
        var depends = obj._initDepends;
        for (int i = 0; i < depends.Count; i++)
        {
            var dep = depends[i];
            if (dep != null) _jobManager.AddDependency(obj, dep);
        }
        _jobManager.EnableJob(obj);
    }

    public void removeFromQueue(InitialisationObject? obj)
    {
        if (obj == null) return;
        _jobManager?.UnregisterJob(obj);
        if (_objects is null) return;
        int index = IndexOf(obj);
        if (index >= 0) _objects.RemoveAt(index);
    }

    protected override void OnBeforeFirstFrame()
    {
        _queueStartTime = Time.RealtimeSinceStartup;
        _queueStarted = true;
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var obj = transform.GetChild(i).SceneObject.GetComponent<InitialisationObject>();
            if (obj != null) addToQueue(obj);
        }
    }

    protected override void OnFrame() => _jobManager?.Update();

    private void OnAllJobsFinished()
    {
        var callbacks = _onFinished;
        try
        {
            callbacks?.Invoke();
        }
        finally
        {
            // Callbacks subscribed while these ran go with them.
            _onFinished = null;
        }
    }

    private int IndexOf(InitialisationObject obj)
    {
        for (int i = 0; i < _objects!.Count; i++)
            if (ReferenceEquals(_objects[i], obj)) return i;
        return -1;
    }

    /// <summary>
    /// Sorts the objects by number prefix (stable: equal names keep their registration order) and chains every
    /// object after the first numbered one to the object before it.
    /// </summary>
    private void OrderByNumberPrefix()
    {
        var list = _objects!;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && CompareByNumberPrefix(list[j].SceneObject.Name, item.SceneObject.Name) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }

        int first = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (IsNumbered(list[i].SceneObject.Name))
            {
                first = i;
                break;
            }
        }
        if (first < 0) return;
        for (int i = first + 1; i < list.Count; i++)
        {
            var previous = list[i - 1];
            if (!list[i].ContainsDependency(previous)) list[i]._initDepends.Add(previous);
        }
    }

    internal static bool IsNumbered(string? name) => !string.IsNullOrEmpty(name) && name[0] >= '0' && name[0] <= '9';

    /// <summary>
    /// Orders names as dotted numbers read from their start ("1.9" before "1.10", "1.2" before "1.2.1"); names
    /// that do not start with a digit come first and are equal among themselves.
    /// </summary>
    internal static int CompareByNumberPrefix(string? a, string? b)
    {
        bool aNumbered = IsNumbered(a), bNumbered = IsNumbered(b);
        if (!aNumbered || !bNumbered)
        {
            if (aNumbered == bNumbered) return 0;
            return aNumbered ? 1 : -1;
        }
        int i = 0, j = 0;
        while (true)
        {
            int va = ReadNumber(a!, ref i), vb = ReadNumber(b!, ref j);
            if (va != vb) return va < vb ? -1 : 1;
            bool aDot = i < a!.Length && a[i] == '.';
            bool bDot = j < b!.Length && b[j] == '.';
            if (aDot)
            {
                i++;
                if (bDot) j++;
            }
            else if (bDot)
            {
                j++;
            }
            else
            {
                return 0;
            }
        }
    }

    private static int ReadNumber(string s, ref int pos)
    {
        int value = 0;
        while (pos < s.Length && s[pos] >= '0' && s[pos] <= '9')
        {
            value = unchecked(value * 10 + (s[pos] - '0'));
            pos++;
        }
        return value;
    }
}
