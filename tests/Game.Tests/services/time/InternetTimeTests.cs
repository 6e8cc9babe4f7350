/*
 * Checks how InternetTime gets the time from the Date header of an HTTP answer, carries it forward
 * with the device clock, and falls back when no answer is usable. Most tests run a loopback
 * server, point the component at it through SetTimeServer and step frames until the fetch or the
 * start-up facade completes. A fetch stores a pair, server time and device time, and later
 * readings add the device time elapsed since then. The device clock is pinned at UTC+1, so the
 * expected times are exact.
 */
using KelvorEngine;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services;

public class InternetTimeTests
{
    /// <summary>
    /// Noon GMT is 13:00 on the UTC+1 device, three hours ahead of the device's own 10:00, so the
    /// two sources cannot be mistaken for each other.
    /// </summary>
    private const string ServerDate = "Mon, 01 Jan 2024 12:00:00 GMT";

    // Device at UTC+1: 09:00 UTC reads 10:00 on the device.
    private static readonly DateTime RequestUtc = new(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null date leaves the header out altogether, which differs from sending an unreadable one.
    /// </summary>
    private static LoopbackHttpServer DateServer(string? date = ServerDate, int status = 200, TimeSpan? delay = null) =>
        LoopbackHttpServer.WithHeaders(date is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["Date"] = date }, status, delay: delay);

    /// <summary>
    /// The kind is left unspecified, which does not matter here because DateTime equality compares
    /// ticks and ignores the kind.
    /// </summary>
    private static DateTime Local(int hour, int minute, int second) => new(2024, 1, 1, hour, minute, second);

    /// <summary>A component under a start-up facade, through a proxy, as the boot scene holds it.</summary>
    private static (InternetTime Time, InitialisationFacade Boot) AddAsStartUpJob(ServicesScope scope, Action<InternetTime> configure)
    {
        var boot = scope.Add<InitialisationFacade>("Boot");
        var time = scope.Add<InternetTime>("Internet time", t =>
        {
            // Set before configure runs, so a test can still override it.
            t._initType = EInitializeType.INIT_FACADE;
            configure(t);
        });
        var proxyObject = new SceneObject("Internet time job");
        // Inactive until the parent and the target are set, so the proxy does not wake without a
        // script to start.
        proxyObject.SetActive(false);
        proxyObject.Transform.SetParent(boot.Transform, false);
        proxyObject.AddComponent<InitialisationProxy>()._targetScript = time;
        proxyObject.SetActive(true);
        return (time, boot);
    }

    [Fact]
    public void TheServerTimeIsCarriedForwardFromTheMidpointOfTheRequest()
    {
        using var scope = new ServicesScope(RequestUtc);
        using var server = DateServer();
        ServicesScope.SetTimeServer(server.Url);
        var time = scope.Add<InternetTime>("Internet time", t => t._initType = EInitializeType.START);

        // The request leaves at 10:00:00 device time, the first half of the midpoint calculation.
        scope.StepAt(RequestUtc);
        // Every frame until the answer arrives reads 10:00:02 on the device.
        Assert.True(scope.StepUntil(() => time._isInitialised, () => scope.PinNextFrameAt(RequestUtc.AddSeconds(2))));

        Assert.Equal(1, scope.Count("[InternetTime] GetInternetTime: Date from header: " + ServerDate));
        Assert.Equal(Local(13, 0, 0), time._cachedServerTime);
        // The request ran from 10:00:00 to 10:00:02, so the server's 13:00:00 is paired with the
        // middle, 10:00:01.
        Assert.Equal(Local(10, 0, 1), time._cachedDeviceTime);
        scope.StepAt(RequestUtc.AddMinutes(5));
        // The device reads 10:05:00, which is 4:59 after the cached 10:00:01, and 13:00:00 plus
        // 4:59 gives 13:04:59.
        Assert.Equal(Local(13, 4, 59), InternetTime._pFallbackNow);
        Assert.Equal(Local(13, 4, 59), InternetTime._pInternetNow);
        Assert.True(InternetTime._pHasInternetTime);

        // This switch overrides the valid cached pair, so even the internet reading becomes the
        // plain device time.
        time._useDeviceTime = true;
        Assert.Equal(Local(10, 5, 0), InternetTime._pFallbackNow);
        Assert.Equal(Local(10, 5, 0), InternetTime._pInternetNow);
    }

    /// <summary>
    /// Each row is a different way for the second fetch to fail: no header, a date in another
    /// format, an impossible hour, and an error status that is rejected although its date is good.
    /// </summary>
    [Theory]
    [InlineData(null, 200, "[InternetTime] GetInternetTime: Error: No date header")]
    [InlineData("2024-01-01T12:00:00Z", 200, "[InternetTime] GetInternetTime: Error: Unreadable date header '2024-01-01T12:00:00Z'")]
    [InlineData("Mon, 01 Jan 2024 25:00:00 GMT", 200, "[InternetTime] GetInternetTime: Error: Unreadable date header 'Mon, 01 Jan 2024 25:00:00 GMT'")]
    [InlineData(ServerDate, 503, "[InternetTime] GetInternetTime: Error: HTTP/1.1 503 Error")]
    public void AFailedFetchKeepsTheEarlierServerTime(string? date, int status, string warning)
    {
        using var scope = new ServicesScope(RequestUtc);
        int requests = 0;
        using var server = new LoopbackHttpServer(_ =>
        {
            // The first request gets a good answer to fill the cache, and later ones get the row's
            // answer. The increment is atomic, so overlapping handler calls could not both count
            // as first.
            var first = Interlocked.Increment(ref requests) == 1;
            var headers = new Dictionary<string, string>();
            if (first) headers["Date"] = ServerDate;
            else if (date is not null) headers["Date"] = date;
            return (first ? 200 : status, headers, "ok");
        });
        ServicesScope.SetTimeServer(server.Url);
        // A timeout of 0 waits without limit, so a slow answer cannot add a timeout warning to the
        // one checked below.
        var (time, boot) = AddAsStartUpJob(scope, t => t._initWaitTimeout = 0f);

        Assert.True(scope.StepUntil(() => boot._pHasFinished));
        Assert.Equal(Local(13, 0, 0), time._cachedServerTime);

        // A later fetch that fails leaves the server time as it was.
        var cached = time._cachedDeviceTime;
        time.RequestServerTimeSync();
        // The failure is awaited through its warning, since the cached values are not supposed to
        // change.
        Assert.True(scope.StepUntil(() => scope.Warnings.Any()));
        Assert.Equal(warning, Assert.Single(scope.Warnings));
        Assert.Equal(Local(13, 0, 0), time._cachedServerTime);
        // The device half must stay too; a new device time beside the old server time would shift
        // later readings.
        Assert.Equal(cached, time._cachedDeviceTime);
    }

    [Theory]
    [InlineData(null, 503)]
    [InlineData("garbage", 200)]
    public void WithoutAnyServerTimeTheDeviceClockAnswers(string? date, int status)
    {
        using var scope = new ServicesScope(RequestUtc);
        using var server = DateServer(date, status);
        ServicesScope.SetTimeServer(server.Url);
        var (time, boot) = AddAsStartUpJob(scope, t => t._initWaitTimeout = 0f);

        // Start-up finishes even though the fetch failed; a missing server time is not allowed to
        // block it.
        Assert.True(scope.StepUntil(() => boot._pHasFinished));

        Assert.False(time._hasValidCachedTimeData);
        Assert.False(InternetTime._pHasInternetTime);
        Assert.Equal(InternetTime._pDeviceNow, InternetTime._pFallbackNow);
        // The two readings differ without server data: the fallback gives the device time, while
        // this one gives MinValue and logs an error, so callers must be ready for it.
        Assert.Equal(DateTime.MinValue, InternetTime._pInternetNow);
        Assert.Contains("[InternetTime] GetNow: No valid time data", scope.Errors);
    }

    [Fact]
    public void AHangingServerCannotHoldStartUpPastTheJobTimeout()
    {
        using var scope = new ServicesScope(RequestUtc);
        using var server = DateServer(delay: TimeSpan.FromSeconds(20));
        ServicesScope.SetTimeServer(server.Url);
        var (time, boot) = AddAsStartUpJob(scope, t =>
        {
            // The job may wait 1 second while the request may take 30 and the server holds its
            // answer for 20, so the job's own limit is the one that ends the wait.
            t._initWaitTimeout = 1f;
            t._requestTimeoutSecs = 30f;
        });

        // Thirty frames do not use up the one second; the step below carries the wait past it.
        scope.Host.Step(30);
        Assert.False(boot._pHasFinished);
        scope.Host.StepSeconds(1f);

        Assert.True(boot._pHasFinished);
        Assert.Contains("[InternetTime] Initialization timed out after 1 seconds", scope.Warnings);
        // Start-up has moved on, but the component does not count as initialised because its fetch
        // is still open.
        Assert.False(time._isInitialised);
        Assert.Equal(InternetTime._pDeviceNow, InternetTime._pFallbackNow);
    }

    [Fact]
    public void AHangingServerTimesOutWhenTheJobWaitsWithoutLimit()
    {
        using var scope = new ServicesScope(RequestUtc);
        using var server = DateServer(delay: TimeSpan.FromSeconds(20));
        ServicesScope.SetTimeServer(server.Url);
        var (time, boot) = AddAsStartUpJob(scope, t =>
        {
            t._initWaitTimeout = 0f;
            // With no limit on the job, this request timeout is what ends the wait, well before
            // the server's 20 seconds.
            t._requestTimeoutSecs = 0.3f;
        });

        Assert.True(scope.StepUntil(() => boot._pHasFinished));

        // A request that fails by itself completes the initialisation, unlike a job that was
        // merely given up on.
        Assert.True(time._isInitialised);
        Assert.Contains(scope.Warnings, w => w.StartsWith("[InternetTime] GetInternetTime: Error: Request timeout", StringComparison.Ordinal));
        Assert.Equal(InternetTime._pDeviceNow, InternetTime._pFallbackNow);
    }

    /// <summary>
    /// The environment value wins over the component's setting in both directions: it can switch a
    /// set URL off or replace it with a working one. A null environment leaves the setting in
    /// charge, and an empty setting then means no fetching.
    /// </summary>
    [Theory]
    [InlineData("", null, false)]
    [InlineData(InternetTime.DEFAULT_SERVER_URL, InternetTime.SERVER_URL_OFF, false)]
    [InlineData("http://127.0.0.1:9/", "OFF", false)]
    [InlineData("http://127.0.0.1:9/", "server", true)]
    [InlineData("server", null, true)]
    public void TheEnvironmentOverridesTheServerAndOffSwitchesFetchingOff(string setting, string? environment, bool fetches)
    {
        using var scope = new ServicesScope(RequestUtc);
        using var server = DateServer();
        // The word "server" in a row stands for the running server's address, which is not known
        // when the attribute is written.
        ServicesScope.SetTimeServer(environment == "server" ? server.Url : environment);
        var (time, boot) = AddAsStartUpJob(scope, t => t._serverUrl = setting == "server" ? server.Url : setting);

        scope.Host.Step();
        // With fetching off there is no answer to wait for, so the single frame above must be
        // enough to finish the job.
        if (fetches) Assert.True(scope.StepUntil(() => boot._pHasFinished));

        Assert.True(boot._pHasFinished);
        Assert.True(time._isInitialised);
        Assert.Equal(fetches, time._hasValidCachedTimeData);
        Assert.Equal(fetches ? 1 : 0, server.RequestCount);
        Assert.Equal(fetches ? 0 : 1, scope.Count("[InternetTime] GetInternetTime: No time server set; using the device clock"));
        // Running without a server is a chosen mode, so it is logged but not as a warning.
        Assert.Empty(scope.Warnings);
    }

    /// <summary>
    /// A period of 2 seconds gives the first fetch plus one for each of the two rounds, 3 in all. A
    /// period of 0 turns the repeats off and leaves the first.
    /// </summary>
    [Theory]
    [InlineData(2f, 3)]
    [InlineData(0f, 1)]
    public void FetchesRepeatAfterThePeriodOrOnlyWhenAsked(float period, int expectedFetches)
    {
        using var scope = new ServicesScope(RequestUtc);
        using var server = DateServer();
        ServicesScope.SetTimeServer(server.Url);
        var time = scope.Add<InternetTime>("Internet time", t =>
        {
            t._initType = EInitializeType.START;
            t._serverTimeSyncPeriodSecs = period;
        });
        // A fetch logs its start at once; the countdown to the next one starts when it completes.
        int Started() => scope.Count("[InternetTime] GetInternetTime: " + server.Url);
        int Completed() => scope.Count("[InternetTime] GetInternetTime: Date from header: " + ServerDate);

        Assert.True(scope.StepUntil(() => time._isInitialised));
        for (int i = 0; i < 2; i++)
        {
            // Slightly more than the period, so the countdown is sure to run out once.
            scope.Host.StepSeconds(2.1f);
            // Any fetch just started must finish before the next round, or its countdown would not
            // have begun. With period 0 this holds at once.
            Assert.True(scope.StepUntil(() => Completed() == Started()));
        }
        Assert.Equal(expectedFetches, Started());

        // A resume after a pause, and the developer's request, fetch whatever the period.
        scope.Close();
        scope.OpenAfter(60);
        // The fetch starts during the opening itself, with no further frame needed.
        Assert.Equal(expectedFetches + 1, Started());
        // The call only asks for a fetch; the next frame starts it.
        time.RequestServerTimeSync();
        scope.Host.Step();
        Assert.Equal(expectedFetches + 2, Started());
    }

    [Fact]
    public void WithoutAComponentTheDeviceClockAnswersWithAWarning()
    {
        using var scope = new ServicesScope(RequestUtc);

        Assert.Equal(Local(10, 0, 0), InternetTime._pFallbackNow);
        Assert.Equal(new DateTime(2024, 1, 1), InternetTime._pFallbackToday);
        // Each of the two readings warns. The count is taken before the property below is read.
        Assert.Equal(2, scope.Count("[InternetTime] No InternetTime instance"));
        Assert.False(InternetTime._pHasInternetTime);
    }

    [Fact]
    public void TheTimePageShowsBothClocksAndSwitchesTheSource()
    {
        using var scope = new ServicesScope(RequestUtc);
        // The invariant culture fixes the date layout in the page text, which would otherwise
        // follow the machine's settings.
        Pravok.Game.Tests.SaveData.SaveDataScope.SetCulture("");
        // Manual start means no fetch fills the cache, so the page begins with no server time.
        var time = scope.Add<InternetTime>("Internet time", t => t._initType = EInitializeType.MANUAL);
        var page = Assert.Single(KelvorDebugMenuManager._pRootMenus, m => m._pDebugMenuName == "TIME");
        Assert.Same(time._debugMenu, page);
        new SceneObject("Debug menu").AddComponent<KelvorDebugMenuManager>().NavigateTo(page);
        // Buttons are found by their present label, so pressing one under a label it no longer has
        // throws. That makes each press a check of the label too.
        void Press(string label) => page._pButtons.First(b => b._pButtonText == label).Press();

        Assert.Equal(new[] { "...", "Refresh Info", "Use Internet [X]", "Force Sync" }, page._pButtons.Select(b => b._pButtonText));
        Assert.Equal("Cached:\n\tDevice: 01/01/0001 00:00:00\n\tInternet: <none>\nNow:\n\tDevice: 01/01/2024 10:00:00\n\tInternet: <none>", page._pDebugText);

        Press("Use Internet [X]");
        Assert.True(time._useDeviceTime);
        // In device mode this is true even with nothing cached, because the device clock then
        // counts as the source.
        Assert.True(InternetTime._pHasInternetTime);
        Press("Use Internet [  ]");
        Assert.False(time._useDeviceTime);

        // Filled in by hand in place of a fetch. The flag is needed as well, since the times alone
        // do not make the pair valid.
        time._cachedDeviceTime = Local(9, 0, 0);
        time._cachedServerTime = Local(13, 0, 0);
        time._hasValidCachedTimeData = true;
        Press("Refresh Info");
        // The device has moved one hour on from the cached 09:00, so the internet time moves from
        // 13:00 to 14:00.
        Assert.Equal("Cached:\n\tDevice: 01/01/2024 09:00:00\n\tInternet: 01/01/2024 13:00:00\nNow:\n\tDevice: 01/01/2024 10:00:00\n\tInternet: 01/01/2024 14:00:00", page._pDebugText);

        Press("Force Sync");
        // The button only raises the request; no frame follows, so the flag is still set.
        Assert.True(time._wantServerTimeSync);
    }
}
