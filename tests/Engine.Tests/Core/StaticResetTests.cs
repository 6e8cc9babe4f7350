/*
 * Checks the order in which static resets run, repeated registration, a reset that throws, and
 * resetting one assembly alone. The constructor resets the engine, registers this assembly,
 * touches two closed Generic types and only then creates s_trace, so the setup leaves no entries.
 * Each nested reset reports through Record, which drops names while s_trace is null.
 */
namespace Pravok.Engine.Tests.Core;

public sealed class StaticResetTests : IDisposable
{
    // Resets run on every engine reset once this assembly is registered, so they record only while a test listens.
    private static List<string>? s_trace;

    public StaticResetTests()
    {
        EngineRuntime.Reset();
        EngineRuntime.RegisterStaticResets(typeof(StaticResetTests).Assembly);
        // Touch forces the static constructor, which registers the reset. That constructor runs
        // once per closed type, so the registration has to survive the engine resets between
        // tests.
        Generic<int>.Touch();
        Generic<string>.Touch();
        s_trace = new List<string>();
    }

    public void Dispose()
    {
        // Cleared before the reset, so that Throwing returns early instead of throwing.
        s_trace = null;
        EngineRuntime.Reset();
    }

    private static void Record(string name) => s_trace?.Add(name);

    [Fact]
    public void TheEngineResetsFirstThenByOrderThenByTypeName()
    {
        // Set away from 1 so that Early can show whether the engine's own reset came first.
        Time.TimeScale = 0.5f;
        EngineRuntime.Reset();
        // Early sees the engine's own reset done; the generic closed types sort by name with the rest.
        Assert.Equal(new[] { "Early saw time scale 1", "Alpha", "Beta", "Generic Int32", "Generic String", "Throwing", "Zulu" }, s_trace);
    }

    [Fact]
    public void ASecondRegistrationOfTheSameAssemblyAddsNothing()
    {
        EngineRuntime.RegisterStaticResets(typeof(StaticResetTests).Assembly);
        Generic<int>.Touch();
        EngineRuntime.Reset();
        // Five attributed resets plus the two Generic ones.
        Assert.Equal(7, s_trace!.Count);
    }

    [Fact]
    public void AResetThatThrowsIsLoggedAndTheOthersStillRun()
    {
        using var log = new Diagnostics.LogCapture();
        EngineRuntime.Reset();
        // Zulu sorts after Throwing, so its entry proves that the run went on past the exception.
        Assert.Contains("Zulu", s_trace!);
        Assert.Contains(log.OfType(LogType.Exception), m => m.Text.Contains("Throwing reset", StringComparison.Ordinal));
    }

    [Fact]
    public void ResettingOneAssemblyLeavesTheEngineRunning()
    {
        Time.TimeScale = 0.5f;
        EngineRuntime.ResetStaticsOf(typeof(StaticResetTests).Assembly);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(new[] { "Early saw time scale 0.5", "Alpha", "Beta", "Generic Int32", "Generic String", "Throwing", "Zulu" }, s_trace);
    }

    /// <summary>
    /// Declared first but last by name, so running in declaration order would fail the tests.
    /// </summary>
    private static class Zulu
    {
        [StaticReset]
        internal static void ResetStatics() => Record("Zulu");
    }

    private static class Beta
    {
        [StaticReset]
        internal static void ResetStatics() => Record("Beta");
    }

    private static class Alpha
    {
        [StaticReset]
        internal static void ResetStatics() => Record("Alpha");
    }

    private static class Early
    {
        /// <summary>
        /// By name alone Early would follow Beta; the order of -1 puts it first.
        /// </summary>
        [StaticReset(Order = -1)]
        internal static void ResetStatics() =>
            Record("Early saw time scale " + Time.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static class Throwing
    {
        [StaticReset]
        internal static void ResetStatics()
        {
            if (s_trace is null) return;
            Record("Throwing");
            throw new InvalidOperationException("Throwing reset");
        }
    }

    private static class Generic<T>
    {
        static Generic() => EngineRuntime.OnReset(ResetStatics);

        internal static void Touch() { }

        private static void ResetStatics() => Record("Generic " + typeof(T).Name);
    }
}
