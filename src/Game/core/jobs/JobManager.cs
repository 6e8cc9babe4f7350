using KelvorEngine;
using Pravok.Engine;

/// <summary>
/// Runs jobs that depend on each other, one step per call from its owner. A job starts once all it depends on have
/// finished (and the owner allows starts), is updated every step until it reports its work done, and finishes once
/// its dependencies are finished too. Every step visits the jobs in registration order and changes states at once,
/// so a job placed after its last dependency starts in the step in which that dependency finishes.
/// </summary>
public class JobManager
{
    public const string LOG_TAG = "[JobManager] ";

    public enum EJobState
    {
        NULL = 0,
        WAITING_TO_START = 1,
        RUNNING = 2,
        WAITING_TO_FINISH = 3,
        FINISHED = 4,
    }

    public interface IJob
    {
        string _pName { get; }

        /// <summary>True when the job has begun; false asks again at the next step.</summary>
        bool Start();

        void Update();

        bool _pIsFinished { get; }
    }

    public interface IOwner
    {
        string _pName { get; }

        bool _pCanStartJobs { get; }
    }

    public class JobData
    {
        public EJobState _state = EJobState.NULL;
        public readonly List<JobData> _dependencies = new();

        public bool _pHasUnfinishedDependencies
        {
            get
            {
                for (int i = 0; i < _dependencies.Count; i++)
                    if (_dependencies[i]._state != EJobState.FINISHED) return true;
                return false;
            }
        }
    }

    private readonly IOwner? _owner;
    private readonly List<IJob> _jobs = new();
    private readonly Dictionary<IJob, JobData> _jobDataDict = new(ReferenceEqualityComparer.Instance);
    private int _numUnfinishedJobs;
    private int _removalsDuringStep;
    private bool _stepping;

    private Action<IJob>? _onJobStarting;
    private Action<IJob>? _onJobStarted;
    private Action<IJob>? _onJobFinished;
    private Action? _onAllJobsFinished;

    public JobManager(IOwner? owner)
    {
        _owner = owner;
    }

    public event Action<IJob>? _pOnJobStarting
    {
        add => AtomicSubscription.Add(ref _onJobStarting, value);
        remove => AtomicSubscription.Remove(ref _onJobStarting, value);
    }

    public event Action<IJob>? _pOnJobStarted
    {
        add => AtomicSubscription.Add(ref _onJobStarted, value);
        remove => AtomicSubscription.Remove(ref _onJobStarted, value);
    }

    public event Action<IJob>? _pOnJobFinished
    {
        add => AtomicSubscription.Add(ref _onJobFinished, value);
        remove => AtomicSubscription.Remove(ref _onJobFinished, value);
    }

    public event Action? _pOnAllJobsFinished
    {
        add => AtomicSubscription.Add(ref _onAllJobsFinished, value);
        remove => AtomicSubscription.Remove(ref _onAllJobsFinished, value);
    }

    public bool _pHasAllJobsFinished => _numUnfinishedJobs == 0;

    public void RegisterJob(IJob? job, bool enable)
    {
        if (job is null) return;
        if (!_jobDataDict.ContainsKey(job))
        {
            _jobs.Add(job);
            _jobDataDict.Add(job, new JobData());
        }
        if (enable) EnableJob(job);
    }

    public void EnableJob(IJob? job)
    {
        if (job is null || !_jobDataDict.TryGetValue(job, out var data) || data._state != EJobState.NULL) return;
        data._state = EJobState.WAITING_TO_START;
        _numUnfinishedJobs++;
    }

    /// <summary>Makes <paramref name="job"/> wait for <paramref name="dep"/>; an unknown dep is registered, not enabled.</summary>
    public void AddDependency(IJob? job, IJob? dep)
    {
        if (job is null || dep is null || !_jobDataDict.TryGetValue(job, out var data)) return;
        if (!_jobDataDict.ContainsKey(dep)) RegisterJob(dep, false);
        var depData = _jobDataDict[dep];
        if (!data._dependencies.Contains(depData)) data._dependencies.Add(depData);
    }

    public void RemoveDependency(IJob? job, IJob? dep)
    {
        if (job is null || dep is null) return;
        if (!_jobDataDict.TryGetValue(job, out var data) || !_jobDataDict.TryGetValue(dep, out var depData)) return;
        data._dependencies.Remove(depData);
    }

    /// <summary>Removes the job in any state; jobs that waited for it no longer do. The next step recounts.</summary>
    public void UnregisterJob(IJob? job)
    {
        if (job is null) return;
        if (_jobDataDict.TryGetValue(job, out var data))
        {
            foreach (var other in _jobDataDict.Values) other._dependencies.Remove(data);
            _jobDataDict.Remove(job);
        }
        for (int i = 0; i < _jobs.Count; i++)
        {
            if (!ReferenceEquals(_jobs[i], job)) continue;
            _jobs.RemoveAt(i);
            if (_stepping) _removalsDuringStep++;
            break;
        }
    }

    /// <summary>One step: every job not finished is started, updated or finished as far as it can go.</summary>
    public void Update()
    {
        int before = _numUnfinishedJobs;
        int unfinished = 0;
        bool outerStep = !_stepping;
        _stepping = true;
        if (outerStep) _removalsDuringStep = 0;
        try
        {
            for (int i = 0; i < _jobs.Count; i++)
            {
                var job = _jobs[i];
                if (!_jobDataDict.TryGetValue(job, out var data) || data._state == EJobState.FINISHED) continue;
                UpdateJob(job, data);
                if (data._state != EJobState.FINISHED) unfinished++;
            }
        }
        finally
        {
            if (outerStep) _stepping = false;
        }

        // A removal during the walk shifts a later job past the cursor unvisited; it must still count.
        if (_removalsDuringStep > 0) unfinished = CountUnfinished();

        _numUnfinishedJobs = unfinished;
        if (before != 0 && unfinished == 0) _onAllJobsFinished?.Invoke();
    }

    private int CountUnfinished()
    {
        int count = 0;
        foreach (var data in _jobDataDict.Values)
            if (data._state != EJobState.FINISHED) count++;
        return count;
    }

    private void UpdateJob(IJob job, JobData data)
    {
        bool canStart = !EngineObject.IsAlive(_owner) || _owner!._pCanStartJobs;
        if (canStart && data._state == EJobState.WAITING_TO_START && !data._pHasUnfinishedDependencies)
        {
            _onJobStarting?.Invoke(job);
            if (job.Start())
            {
                data._state = EJobState.RUNNING;
                _onJobStarted?.Invoke(job);
            }
        }

        if (data._state == EJobState.RUNNING)
        {
            job.Update();
            if (job._pIsFinished) FinishCheck(job, data);
        }
        else if (data._state == EJobState.WAITING_TO_FINISH)
        {
            FinishCheck(job, data);
        }
    }

    private void FinishCheck(IJob job, JobData data)
    {
        if ((data._state == EJobState.RUNNING || data._state == EJobState.WAITING_TO_FINISH) && !data._pHasUnfinishedDependencies)
        {
            data._state = EJobState.FINISHED;
            _onJobFinished?.Invoke(job);
        }
        else
        {
            data._state = EJobState.WAITING_TO_FINISH;
        }
    }
}
