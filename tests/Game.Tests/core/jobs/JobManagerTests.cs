/*
 * Drives JobManager through whole steps and pins down when jobs start, update and finish. Each
 * test builds a manager, registers TestJob objects, adds dependencies or event handlers, then
 * calls Update, where one call is one step that visits the jobs in registration order. TestJob
 * counts the calls it receives and derives its finished state from its update count, while Owner
 * supplies the permission to start. The tests compare those counts with the manager's events and
 * its _pHasAllJobsFinished flag.
 */
namespace Pravok.Game.Tests.Core.Jobs;

public sealed class JobManagerTests
{
    /// <summary>A job that starts when its start answers allow and finishes after a number of updates.</summary>
    private sealed class TestJob : JobManager.IJob
    {
        private readonly Queue<bool> _startAnswers;
        private readonly List<string>? _trace;

        public TestJob(string name, int updatesToFinish = 1, List<string>? trace = null, params bool[] startAnswers)
        {
            _pName = name;
            UpdatesToFinish = updatesToFinish;
            _trace = trace;
            _startAnswers = new Queue<bool>(startAnswers);
        }

        public string _pName { get; }

        /// <summary>
        /// Settable so that a test can finish a job in mid-run without another update; int.MaxValue
        /// keeps a job unfinished for the whole test.
        /// </summary>
        public int UpdatesToFinish { get; set; }

        /// <summary>
        /// Counts refused starts too, so zero proves that the manager did not even ask.
        /// </summary>
        public int StartCalls { get; private set; }

        public int Updates { get; private set; }

        public bool _pIsFinished => Updates >= UpdatesToFinish;

        public bool Start()
        {
            StartCalls++;
            // With no answers left the start is accepted, so a job built without startAnswers
            // starts at the first call. Each call uses up one answer: false, false, true refuses
            // twice and then starts.
            bool started = _startAnswers.Count == 0 || _startAnswers.Dequeue();
            if (started) _trace?.Add("start " + _pName);
            return started;
        }

        public void Update() => Updates++;
    }

    private sealed class Owner : JobManager.IOwner
    {
        public string _pName => "Test owner";

        public bool _pCanStartJobs { get; set; }
    }

    /// <summary>
    /// B depends on A, and C on B. With ABC each job finds its dependency already finished, so one
    /// step is enough. With BAC, step 1 passes over B, finishes A and passes over C; step 2
    /// finishes B, then C. With CBA a step finishes just one job: A, then B, then C.
    /// </summary>
    [Theory]
    [InlineData("ABC", 1)]
    [InlineData("CBA", 3)]
    [InlineData("BAC", 2)]
    public void ChainNeedsOneStepPerJobPlacedBeforeItsDependency(string registrationOrder, int expectedSteps)
    {
        var manager = new JobManager(null);
        var jobs = new Dictionary<char, TestJob> { ['A'] = new("A"), ['B'] = new("B"), ['C'] = new("C") };
        foreach (char c in registrationOrder) manager.RegisterJob(jobs[c], true);
        manager.AddDependency(jobs['B'], jobs['A']);
        manager.AddDependency(jobs['C'], jobs['B']);
        int allFinished = 0;
        manager._pOnAllJobsFinished += () => allFinished++;

        int steps = 0;
        // The cap of 10 turns a chain that does not finish into a failed assertion instead of an
        // endless loop.
        while (!manager._pHasAllJobsFinished && steps < 10)
        {
            manager.Update();
            steps++;
        }

        Assert.Equal(expectedSteps, steps);
        Assert.Equal(1, allFinished);
        Assert.All(jobs.Values, j => Assert.Equal(1, j.Updates));
    }

    [Fact]
    public void RefusedStartIsRetriedAndRaisesStartingEachTime()
    {
        var manager = new JobManager(null);
        var job = new TestJob("Sound", 1, null, false, false, true);
        manager.RegisterJob(job, true);
        int starting = 0, started = 0, finished = 0;
        manager._pOnJobStarting += _ => starting++;
        manager._pOnJobStarted += _ => started++;
        manager._pOnJobFinished += _ => finished++;

        manager.Update();
        manager.Update();
        // Both starts so far were refused, and a job that has not started gets no update. The
        // third step starts, updates and finishes it in one go.
        Assert.Equal(0, job.Updates);
        manager.Update();

        Assert.Equal(3, starting);
        Assert.Equal(1, started);
        Assert.Equal(1, finished);
        Assert.True(manager._pHasAllJobsFinished);
    }

    [Fact]
    public void UnregisteredDependencyKeepsTheJobWaitingUntilItIsEnabledAndFinishes()
    {
        var manager = new JobManager(null);
        var job = new TestJob("Screens");
        var dep = new TestJob("Scene");
        manager.RegisterJob(job, true);
        // The manager learns of dep only through this call, and dep is not enabled, so neither job
        // starts in the five steps below.
        manager.AddDependency(job, dep);

        for (int i = 0; i < 5; i++) manager.Update();
        Assert.Equal(0, job.StartCalls);
        Assert.Equal(0, dep.StartCalls);
        Assert.False(manager._pHasAllJobsFinished);

        manager.EnableJob(dep);
        // Two steps are needed because job stands before dep: the first finishes dep after job was
        // passed over, the second runs job.
        manager.Update();
        manager.Update();

        Assert.Equal(1, job.Updates);
        Assert.True(manager._pHasAllJobsFinished);
    }

    [Fact]
    public void UnregisteringTheLastUnfinishedJobRaisesAllFinishedAtTheNextStep()
    {
        var manager = new JobManager(null);
        var done = new TestJob("Done");
        var stuck = new TestJob("Stuck", int.MaxValue);
        manager.RegisterJob(done, true);
        manager.RegisterJob(stuck, true);
        int allFinished = 0;
        manager._pOnAllJobsFinished += () => allFinished++;
        manager.Update();

        // Only the finished job remains after this, yet the event waits for the next Update and is
        // not raised from inside UnregisterJob.
        manager.UnregisterJob(stuck);
        Assert.Equal(0, allFinished);
        manager.Update();

        Assert.Equal(1, allFinished);
        // A step that starts and ends at zero raises nothing.
        manager.Update();
        Assert.Equal(1, allFinished);
    }

    [Fact]
    public void RemovingAJobDuringAStepDoesNotReportAllFinishedWhileOneIsUnfinished()
    {
        var manager = new JobManager(null);
        var quick = new TestJob("Quick");
        var slow = new TestJob("Slow", 3);
        manager.RegisterJob(quick, true);
        manager.RegisterJob(slow, true);
        int allFinished = 0;
        manager._pOnAllJobsFinished += () => allFinished++;
        // Removing the current job shifts the next one past the walk for this step.
        manager._pOnJobFinished += job => manager.UnregisterJob(job);

        // Quick finishes at index 0 and is removed by the handler, so Slow moves to index 0 while
        // the walk goes on to index 1. Slow misses this step and is still unfinished, so the event
        // must stay silent.
        manager.Update();

        Assert.Equal(0, slow.Updates);
        Assert.Equal(0, allFinished);
        Assert.False(manager._pHasAllJobsFinished);

        for (int i = 0; i < 3; i++) manager.Update();
        Assert.Equal(3, slow.Updates);
        Assert.Equal(1, allFinished);
    }

    [Fact]
    public void JobsAddedDuringAStepAreVisitedInIt()
    {
        var manager = new JobManager(null);
        var first = new TestJob("First");
        var added = new TestJob("Added");
        manager.RegisterJob(first, true);
        // The handler registers Added behind First while the step is still running. The walk
        // reaches it, and the check at the end of the step then sees both jobs finished, so the
        // event fires once.
        manager._pOnJobFinished += job =>
        {
            if (ReferenceEquals(job, first)) manager.RegisterJob(added, true);
        };
        int allFinished = 0;
        manager._pOnAllJobsFinished += () => allFinished++;

        manager.Update();

        Assert.Equal(1, added.Updates);
        Assert.Equal(1, allFinished);
    }

    [Fact]
    public void DependencyAddedWhileRunningHoldsTheFinishAndStopsTheUpdates()
    {
        var manager = new JobManager(null);
        var job = new TestJob("Sessions", 2);
        var late = new TestJob("Time", int.MaxValue);
        manager.RegisterJob(job, true);
        manager.RegisterJob(late, true);
        manager.Update();

        // At this point job has had 1 of its 2 updates. It still gets the second, is then finished
        // by its own account but held by late, and further steps leave its count at 2.
        manager.AddDependency(job, late);
        manager.Update();
        manager.Update();
        manager.Update();

        Assert.Equal(2, job.Updates);
        Assert.False(manager._pHasAllJobsFinished);

        // The held job stands before its new dependency, so it sees that finish one step later.
        late.UpdatesToFinish = 0;
        manager.Update();
        Assert.False(manager._pHasAllJobsFinished);
        manager.Update();
        Assert.True(manager._pHasAllJobsFinished);
        Assert.Equal(2, job.Updates);
    }

    [Fact]
    public void OwnerRefusingStartsKeepsEnabledJobsWaitingAndUnfinished()
    {
        var owner = new Owner();
        var manager = new JobManager(owner);
        var job = new TestJob("Boot");
        manager.RegisterJob(job, true);
        // Enabling a job that is already enabled does no harm: Start is still called just once
        // when permission comes.
        manager.EnableJob(job);

        manager.Update();
        manager.Update();
        Assert.Equal(0, job.StartCalls);
        Assert.False(manager._pHasAllJobsFinished);

        owner._pCanStartJobs = true;
        manager.Update();
        Assert.Equal(1, job.StartCalls);
        Assert.True(manager._pHasAllJobsFinished);
    }

    [Fact]
    public void RegisteredButNeverEnabledJobCountsAsUnfinished()
    {
        var manager = new JobManager(null);
        var job = new TestJob("Disabled");
        manager.RegisterJob(job, false);
        // Enabling a job that was neither registered nor named as a dependency throws nothing and
        // leaves Disabled as it was.
        manager.EnableJob(new TestJob("Unknown"));

        manager.Update();

        Assert.Equal(0, job.StartCalls);
        Assert.False(manager._pHasAllJobsFinished);
    }

    [Fact]
    public void AllFinishedFiresAgainForJobsEnabledLater()
    {
        var manager = new JobManager(null);
        var trace = new List<string>();
        int allFinished = 0;
        manager._pOnAllJobsFinished += () => allFinished++;
        manager.RegisterJob(new TestJob("One", 1, trace), true);
        manager.Update();

        manager.RegisterJob(new TestJob("Two", 1, trace), true);
        // Registering an enabled job turns the flag back to false at once, before any step has
        // run.
        Assert.False(manager._pHasAllJobsFinished);
        manager.Update();

        Assert.Equal(new[] { "start One", "start Two" }, trace);
        Assert.Equal(2, allFinished);
    }

    [Fact]
    public void RemovedDependencyNoLongerHoldsTheJob()
    {
        var manager = new JobManager(null);
        var job = new TestJob("Flow");
        var dep = new TestJob("Never", int.MaxValue);
        manager.RegisterJob(job, true);
        manager.RegisterJob(dep, true);
        manager.AddDependency(job, dep);
        manager.Update();
        Assert.Equal(0, job.StartCalls);

        // dep stays unfinished, so only the removal can explain why job runs in the next step.
        manager.RemoveDependency(job, dep);
        manager.Update();

        Assert.Equal(1, job.Updates);
    }
}
