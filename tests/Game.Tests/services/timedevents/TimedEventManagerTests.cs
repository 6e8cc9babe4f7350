/*
 * Checks that TimedEventManager runs events against the clock, calls their listeners at expiry and
 * keeps the events through a restart. A Fixture boots the services at a fixed start time and adds
 * the manager as part of start-up. Tests start events through TestEvent, move the clock with
 * StepAt and then read the manager's event system. Expiry is noticed when a frame is stepped, so
 * moving time and stepping go together. Listeners live only in memory, while the events themselves
 * are stored as JSON.
 */
using KelvorEngine;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.Services;

public class TimedEventManagerTests
{
    /// <summary>
    /// Forwards to the static manager and acts on the event passed in, not on itself, so tests pass
    /// the same object twice.
    /// </summary>
    private sealed class TestEvent : ITimedEvent
    {
        public TestEvent(string id) => _pTimedEventId = id;

        public string _pTimedEventId { get; }

        public void StartTimedEvent(ITimedEvent timedEvent, double duration) => TimedEventManager.StartEvent(timedEvent, duration);

        public void RegisterTimedEventListener(ITimedEvent timedEvent, Action onComplete) => TimedEventManager.RegisterListener(timedEvent, onComplete);

        public void UnRegisterTimedEventListener(ITimedEvent timedEvent) => TimedEventManager.UnRegisterListener(timedEvent);
    }

    /// <summary>
    /// Offsets given to the fixture's StepAt count from this moment and not from the previous step.
    /// </summary>
    private static readonly DateTime StartUtc = new(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    private sealed class Fixture : IDisposable
    {
        public readonly ServicesScope Scope = new(StartUtc);
        public InitialisationFacade Boot = null!;

        /// <summary>
        /// Start is separate from the constructor so that a test can call it again after
        /// Scope.Restart, which needs the services booted and added anew.
        /// </summary>
        public Fixture() => Start();

        /// <summary>Boots the services with the manager as a start-up job; its job loads what is stored.</summary>
        public void Start()
        {
            Scope.Boot();
            Scope.Add<InternetTime>("Internet time", t => t._initType = EInitializeType.MANUAL);
            Boot = Scope.Add<InitialisationFacade>("Boot");
            Scope.Add<TimedEventManager>("Timed events");
            // Steps at the clock's present time, so start-up gets its frame without using up any
            // event time.
            Scope.StepAt(Scope.Clock.UtcNow);
        }

        public void StepAt(double secondsAfterStart) => Scope.StepAt(StartUtc.AddSeconds(secondsAfterStart));

        public void Dispose() => Scope.Dispose();
    }

    /// <summary>
    /// Parts equal to zero are left out: 86703 = 86400 + 5 * 60 + 3 has no hours. For a negative
    /// time each part carries the sign: -3725 is -1h, -2m and -5s.
    /// </summary>
    [Theory]
    [InlineData(86703.0, "1d 5m 3s")]
    [InlineData(90303.0, "1d 1h 5m 3s")]
    [InlineData(45.0, "45s")]
    [InlineData(3600.0, "1h")]
    [InlineData(-10.0, "-10s")]
    [InlineData(-3725.0, "-1h -2m -5s")]
    public void TheTimeLeftReadsInDaysHoursMinutesAndSeconds(double secs, string expected)
    {
        using var f = new Fixture();
        var chest = new TestEvent("chest");
        chest.StartTimedEvent(chest, secs);

        Assert.Equal(expected, TimedEventManager.GetEventTimeFormatted(chest));
        Assert.Equal("0s", TimedEventManager.GetEventTimeFormatted(new TestEvent("never started")));
    }

    [Fact]
    public void TheListenerIsCalledOnceWhenTheExpiryPasses()
    {
        using var f = new Fixture();
        var chest = new TestEvent("chest");
        int calls = 0;
        chest.StartTimedEvent(chest, 30);
        chest.RegisterTimedEventListener(chest, () => calls++);

        f.StepAt(29);
        Assert.Equal(0, calls);
        // Expiry includes the exact second: nothing at 29, the call at 30. The step to 31 shows
        // that it is not repeated.
        f.StepAt(30);
        f.StepAt(31);

        Assert.Equal(1, calls);
        Assert.True(TimedEventManager._pEventSystem.HasEventExpired("chest"));
        Assert.False(TimedEventManager._pEventSystem.IsEventActive("chest"));
        Assert.Equal("0s", TimedEventManager.GetEventTimeFormatted(chest));
        Assert.Contains(f.Scope.Messages, m => m.Message == "[TimedEventManager]  StartEvent - id:chest, duration:30");
        Assert.Contains(f.Scope.Messages, m => m.Message == "[TimedEventManager]  RegisterEventOnCompleteListener - id:chest");
        Assert.Contains(f.Scope.Messages, m => m.Message == "[EventData]  RegisterEventOnCompleteListener - id:chest");
    }

    [Fact]
    public void WithoutAListenerAnEventStaysActivePastItsExpiry()
    {
        using var f = new Fixture();
        var chest = new TestEvent("chest");
        chest.StartTimedEvent(chest, 5);
        chest.RegisterTimedEventListener(chest, () => { });
        // Registering and then removing a listener must leave the event as if it never had one.
        chest.UnRegisterTimedEventListener(chest);

        f.StepAt(15);

        // Expiry is settled only for an event with a listener. This one stays active and its time
        // runs below zero: 5 - 15 = -10.
        Assert.True(TimedEventManager._pEventSystem.IsEventActive("chest"));
        Assert.False(TimedEventManager._pEventSystem.HasEventExpired("chest"));
        Assert.Equal("-10s", TimedEventManager.GetEventTimeFormatted(chest));
    }

    [Fact]
    public void AListenerThatRestartsItsEventKeepsTheRestart()
    {
        using var f = new Fixture();
        var daily = new TestEvent("daily");
        int calls = 0;
        daily.StartTimedEvent(daily, 10);
        daily.RegisterTimedEventListener(daily, () =>
        {
            calls++;
            // Restarting inside the callback moves the expiry from 10 to 20. The manager must not
            // mark the event expired after the callback returns, or the restart would be lost. The
            // second call at 20 also shows that the listener outlives a restart.
            daily.StartTimedEvent(daily, 10);
        });

        f.StepAt(10);
        f.StepAt(20);

        Assert.Equal(2, calls);
        Assert.True(TimedEventManager._pEventSystem.IsEventActive("daily"));
    }

    [Fact]
    public void ForcingAnEventFinishesItAtTheNextFrame()
    {
        using var f = new Fixture();
        var chest = new TestEvent("chest");
        int calls = 0;
        chest.StartTimedEvent(chest, 3600);
        chest.RegisterTimedEventListener(chest, () => calls++);

        // The event has an hour to run, so the call at second 1 can come only from forcing it. The
        // test steps a frame first, as the listener is called from there.
        TimedEventManager.ForceEventFinished("chest");
        f.StepAt(1);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void EventsAreStoredAsInvariantJsonAndComeBackWithoutListeners()
    {
        using var f = new Fixture();
        // Stores under German settings and loads under US ones. The slashes in the expected date
        // show that the culture in force does not shape the text.
        SaveDataScope.SetCulture("de-DE");
        var chest = new TestEvent("chest");
        chest.StartTimedEvent(chest, 100);
        chest.RegisterTimedEventListener(chest, () => { });

        f.Scope.Close();

        const string json = "{\"_eventItems\":[{\"_id\":\"chest\",\"_expiryDateTimeStr\":\"01/01/2024 10:01:40\",\"_hasExpired\":false,\"_isActive\":true}]}";
        Assert.Equal(json, f.Scope.Backend.Disk["tem_ed"]);

        f.Scope.Restart();
        SaveDataScope.SetCulture("en-US");
        f.Start();
        var item = TimedEventManager._pEventSystem.Find("chest");
        Assert.NotNull(item);
        // A callback cannot be written to JSON, so the owner has to register again after a load.
        Assert.Null(item._onComplete);
        Assert.True(item._isActive);
        Assert.Equal(new DateTime(2024, 1, 1, 10, 1, 40), TimedEventManager._pEventSystem.GetEventExpiryDateTime("chest"));
    }

    [Fact]
    public void UnreadableStoredEventsAreReportedAndKeptUntilThereAreEventsToWrite()
    {
        using var f = new Fixture();
        f.Scope.Close();
        // Written after the close and saved to disk, so the next start finds the broken text.
        f.Scope.Backend.SetString("tem_ed", "{not json");
        f.Scope.Backend.Save();
        f.Scope.Restart();
        f.Start();

        Assert.Contains(f.Scope.Errors, e => e.StartsWith("[TimedEventManager] Load: Unreadable event data, starting without events: ", StringComparison.Ordinal)
            && e.EndsWith(": {not json", StringComparison.Ordinal));
        // Closing with no events writes nothing, so the unreadable text stays on disk and is not
        // replaced by an empty list.
        f.Scope.Close();
        Assert.Equal("{not json", f.Scope.Backend.Disk["tem_ed"]);
    }
}
