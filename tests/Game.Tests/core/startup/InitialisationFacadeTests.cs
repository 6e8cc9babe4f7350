/*
 * Tests the start-up queue run by InitialisationFacade. Start-up objects join it when they are
 * added, start once their dependencies have finished, and are updated frame by frame until they
 * finish themselves; then the finished callbacks run. AddJob makes TestStartupObjects, which
 * record their starts in the static Trace and count their calls, and _host.Step advances the
 * frames so a test can tell what happened in which one. The tests also cover a facade that is
 * missing, inactive or destroyed.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Startup;

public sealed class InitialisationFacadeTests : IDisposable
{
    /// <summary>Real time that reads 0, as a fresh device clock may at the first frame.</summary>
    private sealed class ZeroClock : IClock
    {
        public double RealtimeSinceStartup => 0;

        public DateTime Now => new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

        public DateTime UtcNow => Now.ToUniversalTime();
    }

    private readonly TestScope _host = new();

    /// <summary>
    /// Trace is static and would otherwise still hold the entries of the test before.
    /// </summary>
    public InitialisationFacadeTests() => TestStartupObject.Trace.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The ordering flag is set after the facade wakes but before a job is added, so jobs join a
    /// queue that already knows how to order them.
    /// </summary>
    private static InitialisationFacade MakeFacade(bool orderByNumberPrefix = false)
    {
        var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
        facade._orderByNumberPrefix = orderByNumberPrefix;
        return facade;
    }

    /// <summary>
    /// The parent is set before the component is added, so the job is already below the facade when
    /// it wakes. A null parent leaves the job at the top level.
    /// </summary>
    private static TestStartupObject AddJob(InitialisationFacade? parent, string name)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<TestStartupObject>();
    }

    [Fact]
    public void NumberedChildrenRunAsAChainAndUnnumberedOnesAtOnce()
    {
        var facade = MakeFacade(orderByNumberPrefix: true);
        // The names are added out of order, and sorting them as text would put 10 before 2. The
        // numeric chain is 1.5, 2, 10, while Boot has no number and waits for nobody.
        foreach (var name in new[] { "2 Sound", "Boot", "10 Screens", "1.5 Scene" }) AddJob(facade, name);
        int finished = 0;
        facade._pOnFinished += () => finished++;

        _host.Step(3);

        // In frame 1 the queue reaches "2 Sound" before "1.5 Scene" has finished, so it has to
        // wait. In frame 2 it finishes, and "10 Screens", which stands later in the queue, follows
        // in the same pass.
        Assert.Equal(new[] { "1:Boot", "1:1.5 Scene", "2:2 Sound", "2:10 Screens" }, TestStartupObject.Trace);
        Assert.Equal(1, finished);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void WithoutOrderingNumberedNamesRunInParallel()
    {
        var facade = MakeFacade();
        foreach (var name in new[] { "2 Sound", "1 Scene" }) AddJob(facade, name);

        _host.Step();

        // The numbers are ignored: both start in the first frame, in the order they were added.
        Assert.Equal(new[] { "1:2 Sound", "1:1 Scene" }, TestStartupObject.Trace);
    }

    [Fact]
    public void DependantRegisteredLaterStartsInTheFrameItsDependencyFinishes()
    {
        var facade = MakeFacade();
        var sessions = AddJob(facade, "Sessions");
        var timedEvents = AddJob(facade, "Timed events");
        // The dependency is added after the job has joined the queue but before the first frame,
        // which is early enough to count.
        timedEvents._initDepends.Add(sessions);
        timedEvents.StateOnStart = InitialisationState.INITIALISING;
        timedEvents.UpdatesToFinish = 2;

        _host.Step();

        Assert.Equal(InitialisationState.FINISHED, sessions.State);
        Assert.Equal(1, timedEvents.StartCalls);
        // Sessions finishes in this frame, then the dependant starts and gets its first update at
        // once. It needs two updates, so it finishes in the next frame.
        Assert.Equal(1, timedEvents.UpdateCalls);
        Assert.False(facade._pHasFinished);

        _host.Step();
        Assert.Equal(InitialisationState.FINISHED, timedEvents.State);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void ObjectThatDoesNotBeginIsAskedAgainEveryFrame()
    {
        var facade = MakeFacade();
        var waiting = AddJob(facade, "Internet time");
        // The job still reports waiting after being started, so the facade starts it again each
        // frame: 5 frames give 5 starts and no update.
        waiting.StateOnStart = InitialisationState.WAITING_TO_START;

        _host.Step(5);

        Assert.Equal(5, waiting.StartCalls);
        Assert.Equal(0, waiting.UpdateCalls);
        Assert.False(facade._pHasFinished);
    }

    [Fact]
    public void FinishedCallbacksRunOnceAndAResubscriptionFromInsideIsDropped()
    {
        var facade = MakeFacade();
        AddJob(facade, "Sound");
        var calls = new List<string>();
        Action? again = null;
        again = () =>
        {
            calls.Add("again");
        };
        facade._pOnFinished += () =>
        {
            calls.Add("first");
            // Subscribing while the callbacks are running has no effect, neither in this round nor
            // in the one after the next job.
            facade._pOnFinished += again;
        };
        facade._pOnFinished += () => calls.Add("second");

        _host.Step(3);
        Assert.Equal(new[] { "first", "second" }, calls);

        // A later scene's start-up object: callbacks subscribed since the last report run when it finishes.
        facade._pOnFinished += again;
        AddJob(null, "Level");
        // A newly added job makes the facade unfinished at once, before a frame has run.
        Assert.False(facade._pHasFinished);
        _host.Step(2);

        // "again" appears once, for the subscription made outside. Had the one made inside "first"
        // been kept, it would appear twice.
        Assert.Equal(new[] { "first", "second", "again" }, calls);
    }

    [Fact]
    public void DestroyingTheLastUnfinishedObjectReportsFinishedInTheNextFrame()
    {
        var facade = MakeFacade();
        AddJob(facade, "Sound");
        var stuck = AddJob(facade, "Stuck");
        stuck.StateOnStart = InitialisationState.WAITING_TO_START;
        int finished = 0;
        facade._pOnFinished += () => finished++;
        _host.Step(2);

        EngineObject.DestroyImmediate(stuck.SceneObject);
        // Destroying the job does not run the callbacks itself; the facade notices in its next
        // frame that nothing is left.
        Assert.Equal(0, finished);
        _host.Step();

        Assert.Equal(1, finished);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void DestroyedDependencyNoLongerHoldsItsDependants()
    {
        var facade = MakeFacade();
        var never = AddJob(facade, "Never");
        never.StateOnStart = InitialisationState.WAITING_TO_START;
        var dependant = AddJob(facade, "Dependant");
        dependant._initDepends.Add(never);
        _host.Step(2);
        Assert.Equal(0, dependant.StartCalls);

        EngineObject.DestroyImmediate(never.SceneObject);
        _host.Step();

        Assert.Equal(InitialisationState.FINISHED, dependant.State);
    }

    [Fact]
    public void JobsStartInTheFirstFrameEvenWhenRealTimeReadsZero()
    {
        // The clock is replaced before the facade exists, so its queue start time is read from it.
        Time.Clock = new ZeroClock();
        var facade = MakeFacade();
        var job = AddJob(facade, "Boot params");

        _host.Step();

        // A start time of 0 is a real time here and must not be taken to mean that the queue has
        // not started.
        Assert.Equal(0f, facade._queueStartTime);
        Assert.Equal(InitialisationState.FINISHED, job.State);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void NoJobStartsBeforeTheFacadesFirstFrame()
    {
        var facade = MakeFacade();
        facade.SceneObject.SetActive(false);
        // Placed at the top level because a child of the inactive facade would be inactive too,
        // and the test would not show that the facade holds the job back.
        var job = AddJob(null, "Early");
        _host.Step(2);
        Assert.Equal(0, job.StartCalls);

        facade.SceneObject.SetActive(true);
        _host.Step();

        Assert.Equal(1, job.StartCalls);
    }

    [Fact]
    public void StartupObjectWithNoFacadeAroundCreatesOne()
    {
        var job = AddJob(null, "Currencies");

        // Adding the component is enough to create the facade; no frame has run yet.
        Assert.True(InitialisationFacade._pExists);
        var facade = InitialisationFacade._pInstance!;
        Assert.Equal("InitialisationFacade", facade.SceneObject.Name);
        _host.Step();

        Assert.Equal(InitialisationState.FINISHED, job.State);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void AfterTheFacadeIsGoneForGoodNewObjectsAreNotQueued()
    {
        var facade = MakeFacade();
        EngineObject.DestroyImmediate(facade.SceneObject);

        var late = AddJob(null, "Late");
        _host.Step(2);

        Assert.False(InitialisationFacade._pExists);
        Assert.Equal(0, late.StartCalls);
        // Exceptions are counted after the frames and again after the destroy, because a job that
        // was never queued must also be able to leave without an error.
        Assert.Equal(0, _host.CountLogs(LogType.Exception));
        EngineObject.DestroyImmediate(late.SceneObject);
        Assert.Equal(0, _host.CountLogs(LogType.Exception));
    }

    [Fact]
    public void AddingADependencyAfterFinishingIsWarnedAbout()
    {
        var facade = MakeFacade();
        var job = AddJob(facade, "Flow");
        var other = AddJob(facade, "Other");
        _host.Step();

        job.AddInitialisationDependency(other);
        job.AddInitialisationDependency(other);

        // The same dependency is added twice but stored once, while the warning comes both times.
        Assert.Single(job._initDepends);
        Assert.Equal(2, _host.CountLogs(LogType.Warning,
            "[InitialisationObject] Adding dependency: New dependency will have no effect because initialisaion has already finished"));
    }
}
