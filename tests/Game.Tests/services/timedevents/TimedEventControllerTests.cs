/*
 * Checks that TimedEventController counts its timers down by frame and by time spent closed,
 * stores them as text and reads them back. Each test builds a Fixture, which boots the services,
 * adds the controller and runs one frame before any timer is set. Tests then move the clock
 * through closes, opens and restarts, and compare the controller's timers with sums worked out by
 * hand. The timers live in static members of the controller, so tests call it without an instance.
 * The stored form is "id|seconds", with "~" between timers.
 */
using KelvorEngine;
using Pravok.Engine;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.Services;

public class TimedEventControllerTests
{
    /// <summary>
    /// The services must be booted before the controller is added. The restart test repeats that
    /// order itself and leaves out the frame step, so its timers show only the closed time.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly ServicesScope Scope = new();

        public Fixture()
        {
            Scope.Boot();
            AddController();
            Scope.Host.Step();
        }

        public void AddController() => Scope.Add<TimedEventController>("Timed events");

        /// <summary>
        /// Reads the backend's memory, which is checked apart from its Disk; null means the key is
        /// absent.
        /// </summary>
        public string? Stored => Scope.Backend.Memory.TryGetValue("TEC_D", out var v) ? (string)v : null;

        public void Dispose() => Scope.Dispose();
    }

    // The open's own frame counts the timers down once more.
    private static readonly decimal OneFrame = (decimal)(1f / 60f);

    /// <summary>
    /// Copies the timers into a plain dictionary, so an equality check also fails on a timer that
    /// should not be there.
    /// </summary>
    private static Dictionary<string, decimal> Timers() => TimedEventController._pEventTimers.ToDictionary(p => p.Key, p => p.Value);

    private static void SetTimers(params (string Id, float Secs)[] timers)
    {
        foreach (var (id, secs) in timers) TimedEventController.AddEventTimer(id, secs);
    }

    [Fact]
    public void ThePositiveTimersAreStoredAtTheCloseAndCountedDownByTheClosedTime()
    {
        using var f = new Fixture();
        // Only "a" is above zero, so it alone is stored. Zero and negative timers are left out.
        SetTimers(("a", 30f), ("b", 0f), ("c", -2f));

        f.Scope.Close();
        Assert.Equal("a|30", f.Stored);

        f.Scope.OpenAfter(10);
        // 30 s less 10 s closed is 20 s, less the one frame. "b" and "c" are gone because the open
        // replaces the timers with the stored ones, and the stored text is removed once read.
        Assert.Equal(new Dictionary<string, decimal> { ["a"] = 20m - OneFrame }, Timers());
        Assert.Null(f.Stored);
        Assert.False(f.Scope.Backend.Disk.ContainsKey("TEC_D"));
    }

    [Fact]
    public void TimersSurviveARestartLessTheTimeSpentClosed()
    {
        using var f = new Fixture();
        SetTimers(("chest", 90f), ("boost", 12.5f));
        // Pausing followed by a step is enough to put the timers on disk, without a close.
        f.Scope.Host.SetPaused(true);
        f.Scope.StepAt(new DateTime(2024, 1, 1, 9, 30, 0, DateTimeKind.Utc));
        Assert.Equal("chest|90~boost|12.5", f.Scope.Backend.Disk["TEC_D"]);

        f.Scope.Restart();
        f.Scope.Boot();
        // The clock moves to 40 s after the store before the controller is added, because adding
        // it loads the timers: 90 - 40 = 50 and 12.5 - 40 = -27.5. No frame follows, so OneFrame
        // is not subtracted.
        f.Scope.Clock.SetUtcNow(new DateTime(2024, 1, 1, 9, 30, 40, DateTimeKind.Utc));
        f.AddController();

        Assert.Equal(new Dictionary<string, decimal> { ["chest"] = 50m, ["boost"] = -27.5m }, Timers());
        Assert.True(TimedEventController.IsTimedEventActive("chest"));
        // A timer that ran out while closed stays in the list with a negative value and counts as
        // expired.
        Assert.True(TimedEventController.IsTimedEventExpired("boost"));
        Assert.False(f.Scope.Backend.Disk.ContainsKey("TEC_D"));
    }

    [Fact]
    public void AClockSetBackBeforeTheOpenDoesNotLengthenTheTimers()
    {
        using var f = new Fixture();
        SetTimers(("chest", 30f));
        f.Scope.Close();

        // The clock goes back an hour, which counts as no closed time. Subtracting -3600 would
        // have made the timer 3630 s.
        f.Scope.OpenAfter(-3600);

        Assert.Equal(new Dictionary<string, decimal> { ["chest"] = 30m - OneFrame }, Timers());
    }

    [Fact]
    public void WithNoPositiveTimerNothingIsStoredAndTheNextOpenKeepsTheTimers()
    {
        using var f = new Fixture();
        SetTimers(("a", 0f), ("b", -1f));

        f.Scope.Close();
        f.Scope.OpenAfter(10);

        Assert.Null(f.Stored);
        // With nothing stored there is nothing to load, so the 10 s closed are not subtracted and
        // only the frame is: 0 and -1 each lose OneFrame.
        Assert.Equal(new Dictionary<string, decimal> { ["a"] = -OneFrame, ["b"] = -1m - OneFrame }, Timers());
    }

    [Fact]
    public void TimersCountDownWithScaledTime()
    {
        using var f = new Fixture();
        TimedEventController.AddEventTimer("a", 10f);
        Time.TimeScale = 0.5f;
        // 60 frames of 1/60 s at half speed take off 0.5 s, and the 60 frames at scale zero take
        // off nothing, which leaves 9.5 of 10, or 0.95.
        f.Scope.Host.Step(60);
        Time.TimeScale = 0f;
        f.Scope.Host.Step(60);

        Assert.True(TimedEventController.TryGetEventTime("a", out var left));
        Assert.Equal(9.5f, left, 4);
        Assert.Equal(0.95f, TimedEventController.GetTimedEventNormalised("a", 10f), 4);
    }

    /// <summary>
    /// A missing timer starts at the added 5 s; 58 + 5 = 63 is cut to 60; 10 + 5 = 15 fits. A timer
    /// at -3 starts again at 5 and does not become 2, so overrun time is not charged to the new
    /// one.
    /// </summary>
    [Theory]
    [InlineData(null, 5f, 60f, 5f)]
    [InlineData(58f, 5f, 60f, 60f)]
    [InlineData(10f, 5f, 60f, 15f)]
    [InlineData(-3f, 5f, 60f, 5f)]
    public void AddToEventTimeAddsUpToTheMaximumOrStartsAfresh(float? left, float add, float max, float expected)
    {
        using var f = new Fixture();
        if (left is { } l) SetTimers(("x", l));

        TimedEventController.AddToEventTime("x", add, max);

        Assert.True(TimedEventController.TryGetEventTime("x", out var result));
        Assert.Equal(expected, result);
    }

    [Fact]
    public void ReduceAndQueriesOnAbsentTimers()
    {
        using var f = new Fixture();
        // Reducing an absent timer must not create it. Queries treat an absent id as expired, with
        // zero time left.
        TimedEventController.ReduceEventTime("gone", 5f, 0f);
        Assert.False(TimedEventController.HasEventId("gone"));
        Assert.False(TimedEventController.TryGetEventTime("gone", out var left));
        Assert.Equal(0f, left);
        Assert.True(TimedEventController.IsTimedEventExpired("gone"));
        Assert.False(TimedEventController.IsTimedEventActive("gone"));
        Assert.Equal(0f, TimedEventController.GetTimedEventNormalised("gone", 10f));

        TimedEventController.AddEventTimer("x", 20f);
        // 20 - 50 = -30 falls below the last argument, so the timer stops at that floor of 2.
        TimedEventController.ReduceEventTime("x", 50f, 2f);
        Assert.True(TimedEventController.TryGetEventTime("x", out left));
        Assert.Equal(2f, left);
    }

    /// <summary>
    /// Both decimal marks must load as 12.5, even a dot under German settings, where a dot groups
    /// thousands. Saving then writes the dot form whatever the culture.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "a|12.5", 12.5)]
    [InlineData("de-DE", "a|12,5", 12.5)]
    [InlineData("en-US", "a|12.5", 12.5)]
    public void StoredSecondsReadTheSameOnAnyDeviceLanguage(string culture, string stored, double expected)
    {
        using var f = new Fixture();
        SaveDataScope.SetCulture(culture);
        TimedEventController._pSaveDataGroup.SetString("D", stored);

        TimedEventController.LoadEventTimers();

        Assert.Equal((decimal)expected, Timers()["a"]);
        TimedEventController.SaveEventTimers();
        Assert.Equal("a|12.5", f.Stored);
    }

    [Fact]
    public void UnreadableTimersAreReportedAndSkipped()
    {
        using var f = new Fixture();
        // One entry lacks a separator and one has no number. Each is skipped with its own warning
        // while the rest still load, and the later "a" replaces 30 with 5.
        TimedEventController._pSaveDataGroup.SetString("D", "a|30~junk~b|x~a|5");

        TimedEventController.LoadEventTimers();

        Assert.Equal(new Dictionary<string, decimal> { ["a"] = 5m }, Timers());
        Assert.Contains("[TimedEventController] LoadEventTimers: Unreadable timer 'junk' in 'a|30~junk~b|x~a|5'", f.Scope.Warnings);
        Assert.Contains("[TimedEventController] LoadEventTimers: Unreadable timer 'b|x' in 'a|30~junk~b|x~a|5'", f.Scope.Warnings);
        Assert.Contains("[TimedEventController] LoadEventTimers: Timer 'a' stored twice; the last one counts", f.Scope.Warnings);
    }

    [Fact]
    public void AnIdThatWouldBreakTheStoredFormIsRefused()
    {
        using var f = new Fixture();
        // The id would be split at its own "|" when read back, so it is refused when added and not
        // when saved.
        TimedEventController.AddEventTimer("a|b", 10f);

        Assert.False(TimedEventController.HasEventId("a|b"));
        Assert.Contains("[TimedEventController] AddEventTimer: Event id must not contain '|' or '~': a|b", f.Scope.Errors);
    }
}
