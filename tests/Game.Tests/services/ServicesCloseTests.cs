/*
 * Runs the start-up, session, first launch and timer services together to check what they write on
 * a close and read back in the next run. BootScene builds the scene, and a test steps frames until
 * the start-up facade has finished before it starts any timers. The first test reads the back
 * end's journal, its saves and its disk to prove the order of the writes; the second restarts the
 * engine over that disk and boots again.
 */
using KelvorEngine;
using Pravok.Engine;

namespace Pravok.Game.Tests.Services;

/// <summary>All services of the boot scene together, through one close and the next run.</summary>
public class ServicesCloseTests
{
    private sealed class Countdown : ITimedEvent
    {
        public string _pTimedEventId => "bonus";

        /// <summary>
        /// The three methods forward to the static manager, so the event itself holds nothing but
        /// its id, which is looked for in the saved text later.
        /// </summary>
        public void StartTimedEvent(ITimedEvent timedEvent, double duration) => TimedEventManager.StartEvent(timedEvent, duration);

        public void RegisterTimedEventListener(ITimedEvent timedEvent, Action onComplete) => TimedEventManager.RegisterListener(timedEvent, onComplete);

        public void UnRegisterTimedEventListener(ITimedEvent timedEvent) => TimedEventManager.UnRegisterListener(timedEvent);
    }

    private static readonly DateTime StartUtc = new(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    private static InitialisationFacade BootScene(ServicesScope scope)
    {
        scope.Boot();
        var boot = scope.Add<InitialisationFacade>("Boot");
        var time = scope.Add<InternetTime>("Internet time");
        scope.Add<SessionFacade>("Session");
        var firstLaunch = scope.Add<FirstLaunchChecker>("First launch");
        scope.Add<TimedEventController>("Timed event controller");
        scope.Add<TimedEventManager>("Timed event manager");
        foreach (var target in new Component[] { time, firstLaunch })
        {
            // Each proxy is inactive until its target is set, so it never becomes active without
            // one. It goes under the boot object, which therefore has to exist first.
            var proxy = new SceneObject(target.Name + " job");
            proxy.SetActive(false);
            proxy.Transform.SetParent(boot.Transform, false);
            proxy.AddComponent<InitialisationProxy>()._targetScript = target;
            proxy.SetActive(true);
        }
        return boot;
    }

    [Fact]
    public void TheCloseSavesFirstThenTheLaterListenersWriteAndTheLastSaveTakesThemToDisk()
    {
        using var scope = new ServicesScope(StartUtc);
        var boot = BootScene(scope);
        Assert.True(scope.Host.StepUntil(() => boot._pHasFinished, 10));
        TimedEventController.AddEventTimer("crate", 120f);
        var bonus = new Countdown();
        bonus.StartTimedEvent(bonus, 600);
        scope.Host.StepSeconds(30f);
        // Clearing the journal and noting the number of saves leaves the boot's own writes out, so
        // Saves[savesBefore] is the first save of the close.
        scope.Backend.Journal.Clear();
        int savesBefore = scope.Backend.Saves.Count;

        scope.Host.SetFocus(false);
        scope.Host.SetPaused(true);
        scope.Host.Step();

        var watched = new HashSet<string> { "set ACT", "set SLN", "set TEC_D", "set tem_ed" };
        var order = new List<string>();
        foreach (var entry in scope.Backend.Journal)
        {
            // Saves in a row count as one, and keys that are not watched are skipped, so only the
            // order of the writes between saves matters.
            if (entry == "save" && order.Count > 0 && order[^1] == "save") continue;
            if (entry == "save" || watched.Contains(entry)) order.Add(entry);
        }
        Assert.Equal(new[] { "set ACT", "save", "set SLN", "set TEC_D", "set tem_ed", "save" }, order);

        // The first save of the close already held the close time but none of the later listeners' writes.
        var firstSave = scope.Backend.Saves[savesBefore];
        Assert.True(firstSave.ContainsKey("ACT"));
        Assert.False(firstSave.ContainsKey("TEC_D"));
        Assert.False(firstSave.ContainsKey("tem_ed"));
        Assert.Equal(0f, firstSave["SLN"]);

        var disk = scope.Backend.Disk;
        // The clock began at 09:00 UTC, which is 10:00 on the device at UTC+1, and 30 s were
        // stepped. The same 30 s leave the crate timer just under 90 of its 120 s.
        Assert.Equal("01/01/2024 10:00:30", disk["ACT"]);
        Assert.InRange((float)disk["SLN"], 30f, 30.2f);
        Assert.Equal(1, disk["INS"]);
        Assert.Equal(1, disk["HDFL"]);
        Assert.StartsWith("crate|89.99", (string)disk["TEC_D"], StringComparison.Ordinal);
        Assert.Contains("\"_id\":\"bonus\"", (string)disk["tem_ed"], StringComparison.Ordinal);
    }

    [Fact]
    public void TheNextRunResumesTheSessionAndCountsTheTimersDownByTheClosedTime()
    {
        using var scope = new ServicesScope(StartUtc);
        var boot = BootScene(scope);
        Assert.True(scope.Host.StepUntil(() => boot._pHasFinished, 10));
        TimedEventController.AddEventTimer("crate", 120f);
        scope.Host.SetPaused(true);
        scope.StepAt(StartUtc.AddMinutes(1));

        scope.Restart();
        scope.Clock.SetUtcNow(StartUtc.AddMinutes(2));
        // The restart made a clean engine, so the scene is built again and the old boot reference
        // is replaced.
        boot = BootScene(scope);
        Assert.True(scope.Host.StepUntil(() => boot._pHasFinished, 10));

        Assert.False(FirstLaunchChecker._pIsFirstLaunch);
        Assert.True(SessionFacade._pHasAlreadyResumedOldSession);
        Assert.True(TimedEventController.TryGetEventTime("crate", out var left));
        // The close is at 09:01 and the next run starts at 09:02, so 60 of the 120 s go. The
        // clock's jump to 09:01 before the close is not taken off, and the range leaves room for
        // the boot's frames.
        Assert.InRange(left, 59f, 60.01f);
        Assert.Empty(scope.Warnings);
    }
}
