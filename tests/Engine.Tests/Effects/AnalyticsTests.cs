/*
 * Checks the lines Analytics logs and the state it keeps between calls. The initialised flag and
 * the verbose switch are static, so each test ends by showing that EngineRuntime.Reset clears
 * them.
 */
using Pravok.Engine.Tests.Core;

namespace Pravok.Engine.Tests.Effects;

public class AnalyticsTests
{
    [Fact]
    public void InitialisingLogsOncePerRun()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Analytics.Initialise();
        // Repeated on purpose: two calls must give one line.
        Analytics.Initialise();
        Assert.True(Analytics.IsInitialised);
        Assert.Equal(new[] { "[Analytics] Initialised" }, log.Of(LogType.Info));

        // A fresh run starts uninitialised.
        EngineRuntime.Reset();
        Assert.False(Analytics.IsInitialised);
        Analytics.Initialise();
        Assert.Equal(2, log.Of(LogType.Info).Count());
    }

    [Fact]
    public void EventsAreLoggedOnlyWhenVerbose()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Verbose is still off, so even a named event logs nothing.
        Analytics.LogEvent("chunk_bought", new Dictionary<string, object?> { ["cost"] = 150 });
        Assert.Empty(log.Entries);

        Analytics.Verbose = true;
        // The pairs must print in the order given, and a null value leaves nothing after its
        // equals sign.
        Analytics.LogEvent("chunk_bought", new[] { new KeyValuePair<string, object?>("x", -1), new("cost", 150), new("note", null) });
        Analytics.LogEvent("level_start");
        // An empty name gives a warning in place of an event line.
        Analytics.LogEvent("");
        Assert.Equal(new[] { "[Analytics] Event chunk_bought {x=-1, cost=150, note=}", "[Analytics] Event level_start" }, log.Of(LogType.Info));
        Assert.Equal(new[] { "[Analytics] An event without a name was dropped." }, log.Of(LogType.Warning));

        EngineRuntime.Reset();
        Assert.False(Analytics.Verbose);
    }
}
