/*
 * Checks when AppOpenCloseEvents raises open and close, and how it works out the closed time from
 * the saved close time. The fixture boots the services and subscribes before any frame runs,
 * because the first open comes with the first step. From then on a test drives the host through
 * focus, pause, quit or clock changes and compares the recorded events, the log and the time
 * spans. Frames are pinned to exact times, so spans can be compared without a tolerance for the
 * frame length.
 */
using KelvorEngine;
using Pravok.Engine;

namespace Pravok.Game.Tests.Services;

public class AppOpenCloseEventsTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly ServicesScope Scope = new();
        public readonly List<string> Events = new();
        /// <summary>
        /// Starts as true so that a false value proves that the first open was raised and saw no
        /// closed time.
        /// </summary>
        public bool SawClosedTimeOnFirstOpen = true;

        public Fixture()
        {
            Scope.Boot();
            AppOpenCloseEvents._pOnAppOpen += () =>
            {
                // Events is still empty only during the first open, so later opens leave the value
                // alone.
                if (Events.Count == 0) SawClosedTimeOnFirstOpen = AppOpenCloseEvents._pHasAppClosedTime;
                Events.Add("open");
            };
            AppOpenCloseEvents._pOnAppClose += () => Events.Add("close");
        }

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void FirstRunOpensAtTheFirstFrameWithoutAClosedTime()
    {
        using var f = new Fixture();
        f.Scope.Host.Step();

        Assert.Equal(new[] { "open" }, f.Events);
        Assert.False(f.SawClosedTimeOnFirstOpen);
        Assert.Equal(1, f.Scope.Count("[AppOpenCloseEvents] OnAppOpened"));
        Assert.DoesNotContain(f.Scope.Messages, m => m.Message.StartsWith("[AppOpenCloseEvents] OnAppOpened: Closed for", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each sequence runs after a first frame that has already raised "open". Several notifications
    /// may report the same change, as with focus lost and then paused, or paused and then quit, and
    /// still only one "close" may follow.
    /// </summary>
    public static TheoryData<string, string[]> Notifications => new()
    {
        { "focus-,pause+", new[] { "open", "close" } },
        { "pause+,focus-", new[] { "open", "close" } },
        { "focus-,pause+,pause-,focus+", new[] { "open", "close", "open" } },
        { "pause+,quit", new[] { "open", "close" } },
        { "quit", new[] { "open", "close" } },
        { "pause+,destroy", new[] { "open", "close" } },
        { "destroy", new[] { "open", "close" } },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void EachTransitionIsRaisedOnceWhicheverNotificationsArrive(string sequence, string[] expected)
    {
        using var f = new Fixture();
        var host = f.Scope.Host;
        host.Step();
        foreach (var step in sequence.Split(','))
        {
            switch (step)
            {
                case "focus-": host.SetFocus(false); break;
                case "focus+": host.SetFocus(true); break;
                case "pause+": host.SetPaused(true); break;
                case "pause-": host.SetPaused(false); break;
                // Quit and destroy skip the step below, so the close has to be raised during the
                // call itself and not in a later frame.
                case "quit": host.Quit(); continue;
                case "destroy": EngineObject.DestroyImmediate(AppOpenCloseEvents._pInstance!.SceneObject); continue;
            }
            host.Step();
        }

        Assert.Equal(expected, f.Events);
    }

    [Fact]
    public void ReopeningLogsTheClosedSpanAndTheServicesSeeIt()
    {
        using var f = new Fixture();
        f.Scope.Host.Step();
        f.Scope.Close();
        // Close runs the paused frame at some time T, and OpenAfter pins the next frame at T +
        // 42.5 s, so the span is exact.
        f.Scope.OpenAfter(42.5);

        Assert.True(AppOpenCloseEvents._pHasAppClosedTime);
        Assert.Equal(1, f.Scope.Count("[AppOpenCloseEvents] OnAppOpened: Closed for 42.5 secs"));
        Assert.Equal(TimeSpan.FromSeconds(42.5), AppOpenCloseEvents._pAppClosedTimeSpan);
        f.Scope.Host.StepSeconds(3f);
        Assert.Equal(3.0, AppOpenCloseEvents._pAppOpenTimeSpan.TotalSeconds, 3);
    }

    /// <summary>
    /// Without a restart the tracker still runs and has seen the close itself; with one, the close
    /// time has to come back from disk. Both must give zero and not a negative span of about eight
    /// years.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACloseTimeLaterThanTheOpenCountsAsNoTimeClosedWithOneWarning(bool restart)
    {
        using var f = new Fixture();
        var closed = new DateTime(2032, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var reopened = new DateTime(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc);
        f.Scope.StepAt(closed);
        f.Scope.Host.SetPaused(true);
        // The first frame at this time opens the app and this paused one closes it, which makes
        // 12:00 UTC the saved close time, 13:00 on the device.
        f.Scope.StepAt(closed);
        if (restart)
        {
            f.Scope.Restart();
            f.Scope.Boot();
        }
        else
        {
            f.Scope.Host.SetPaused(false);
        }

        // The clock went back by years, as after a wrong date from a time server.
        f.Scope.StepAt(reopened);

        Assert.True(AppOpenCloseEvents._pHasAppClosedTime);
        Assert.Equal(TimeSpan.Zero, AppOpenCloseEvents._pAppClosedTimeSpan);
        Assert.Equal(1, f.Scope.Count("[AppOpenCloseEvents] OnAppOpened: Closed for 0 secs"));
        // Local times of the device at UTC+1.
        var warning = Assert.Single(f.Scope.Warnings, w => w.StartsWith("[AppOpenCloseEvents]", StringComparison.Ordinal));
        Assert.Equal("[AppOpenCloseEvents] OnAppOpened: The saved close time 2032-05-01 13:00:00.000 is later than the open time "
            + "2024-01-01 10:00:00.000; counted as closed for 0 secs", warning);
        // The span stays at zero while the app is open and the clock moves on.
        f.Scope.Host.StepSeconds(2f);
        Assert.Equal(TimeSpan.Zero, AppOpenCloseEvents._pAppClosedTimeSpan);
    }

    [Fact]
    public void CloseTimeComesFromTheInternetClock()
    {
        using var f = new Fixture();
        var time = f.Scope.Add<InternetTime>("Internet time", t => t._initType = EInitializeType.MANUAL);
        // The cached pair puts the server three hours ahead of the device, and the flag makes it
        // count. The saved close time must carry that offset.
        time._cachedDeviceTime = InternetTime._pDeviceNow;
        time._cachedServerTime = InternetTime._pDeviceNow.AddHours(3);
        time._hasValidCachedTimeData = true;
        f.Scope.Host.Step();

        f.Scope.Close();

        // The manual clock does not move between frames, so this still reads the time of the
        // close's frame.
        var deviceLocal = InternetTime._pDeviceNow;
        Assert.Equal(SaveValueText.FormatDateTime(deviceLocal.AddHours(3)), f.Scope.Backend.Disk["ACT"]);
    }

    [Fact]
    public void AfterARestartTheCloseTimeHasWholeSecondsOnly()
    {
        using var f = new Fixture();
        var start = new DateTime(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc);
        f.Scope.StepAt(start);
        f.Scope.Host.SetPaused(true);
        f.Scope.StepAt(start.AddSeconds(0.75));
        // The real gap is 10.75 - 0.75 = 10 s, but the new run knows only the saved text.
        f.Scope.Restart();
        f.Scope.Boot();

        f.Scope.StepAt(start.AddSeconds(10.75));

        // The stored text dropped the 0.75 s, so the gap reads that much longer.
        Assert.Equal(10.75, AppOpenCloseEvents._pAppClosedTimeSpan.TotalSeconds, 6);
    }

    [Fact]
    public void ASecondTrackerRemovesItselfAndTheListenersStay()
    {
        using var f = new Fixture();
        var first = AppOpenCloseEvents._pInstance;
        var second = new SceneObject("Second").AddComponent<AppOpenCloseEvents>();
        f.Scope.Host.Step();

        Assert.Contains("[AppOpenCloseEvents] Singleton instance already exists", f.Scope.Errors);
        // A destroyed engine object converts to false, so this shows that the second tracker is
        // gone. The event list below also shows that its removal raised no "close" of its own.
        Assert.False(second);
        Assert.Same(first, AppOpenCloseEvents._pInstance);
        f.Scope.Close();
        Assert.Equal(new[] { "open", "close" }, f.Events);
    }
}
