/*
 * Checks calls that are scheduled by method name or as a delegate and fired by the frame loop.
 * Target notes each call with the frame it ran in, so one list comparison proves order, timing and
 * number of calls together. Most tests use frames of 0.1 s, and a call fires in the first frame
 * whose clock has reached its due time. The host is created first in each test, since components
 * and Time work against it.
 */
using System.Diagnostics.CodeAnalysis;
using Pravok.Engine.Tests.Core;

namespace Pravok.Engine.Tests.Routines;

public class DelayedCallTests
{
    private sealed class Target : Component
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Reached through its name as a string, so renaming it breaks the tests at run time and
        /// not at compile time.
        /// </summary>
        private void Ping() => Calls.Add($"ping@{Time.FrameCount}");

        private void Pong() => Calls.Add($"pong@{Time.FrameCount}");

        private void StopPinging()
        {
            Calls.Add($"stop@{Time.FrameCount}");
            CancelInvoke(nameof(Ping));
        }

        private void InvokeItselfAgain()
        {
            Calls.Add($"again@{Time.FrameCount}");
            // Reschedules after the first and second call only; the third finds Calls.Count at 3
            // and ends the chain.
            if (Calls.Count < 3) Invoke(nameof(InvokeItselfAgain), 0f);
        }

        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Called by name; the engine finds only instance methods.")]
        private void Fail() => throw new InvalidOperationException("delayed call broke");
    }

    private static Target NewTarget() => new SceneObject("t").AddComponent<Target>();

    [Fact]
    public void InvokeFiresOnceAfterItsDelayInScaledTime()
    {
        using var host = new HeadlessHost(0.1f);
        var t = NewTarget();
        // Due at 0.25: frame 2 reads 0.2 and frame 3 reads 0.3, hence ping@3. The remaining three
        // frames show that it does not repeat.
        t.Invoke("Ping", 0.25f);
        Assert.True(t.IsInvoking("Ping"));
        Assert.True(t.IsInvoking());
        Assert.False(t.IsInvoking("Pong"));
        host.Step(6);
        Assert.Equal(new[] { "ping@3" }, t.Calls);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void TimeScaleZeroHoldsDelayedCalls()
    {
        using var host = new HeadlessHost(0.1f);
        var t = NewTarget();
        Time.TimeScale = 0f;
        t.Invoke("Ping", 0.05f);
        // Five frames pass without adding scaled time, so the call stays 0.05 s away until frame 6
        // adds 0.1.
        host.Step(5);
        Assert.Empty(t.Calls);
        Time.TimeScale = 1f;
        host.Step();
        Assert.Equal(new[] { "ping@6" }, t.Calls);
    }

    [Fact]
    public void InvokeRepeatingFiresAtItsRateUntilCancelled()
    {
        using var host = new HeadlessHost(0.1f);
        var t = NewTarget();
        t.InvokeRepeating("Ping", 0.15f, 0.2f);
        // Pings fall due at 0.15, 0.35 and 0.55, which are met in frames 2, 4 and 6. The fourth
        // would come at about 0.75, in frame 8 as well, but the stop runs first there and cancels
        // it.
        t.Invoke("StopPinging", 0.75f);
        host.Step(10);
        Assert.Equal(new[] { "ping@2", "ping@4", "ping@6", "stop@8" }, t.Calls);
        Assert.False(t.IsInvoking("Ping"));
    }

    [Fact]
    public void CallsDueInTheSameFrameFireInDueOrderThenSchedulingOrder()
    {
        using var host = new HeadlessHost(0.5f);
        var t = NewTarget();
        t.Invoke("Pong", 0.3f);
        t.Invoke("Ping", 0.2f);
        t.Invoke("Pong", 0.2f);
        // One frame of 0.5 s passes all three due times, so only the sorting decides: the 0.2 s
        // calls in the order they were scheduled, then the 0.3 s one.
        host.Step();
        Assert.Equal(new[] { "ping@1", "pong@1", "pong@1" }, t.Calls);
    }

    [Theory]
    [InlineData("Ping", new[] { "pong@1" })]
    [InlineData(null, new string[0])]
    public void CancelInvokeByNameOrAll(string? name, string[] expected)
    {
        using var host = new HeadlessHost(0.1f);
        var t = NewTarget();
        t.Invoke("Ping", 0f);
        t.InvokeRepeating("Ping", 0f, 0.1f);
        t.Invoke("Pong", 0f);
        // A name removes the single and the repeating call alike and leaves Pong alone; null
        // removes everything the component has scheduled.
        t.CancelInvoke(name);
        Assert.False(t.IsInvoking("Ping"));
        host.Step(3);
        Assert.Equal(expected, t.Calls);
    }

    [Fact]
    public void AZeroDelayScheduledFromADelayedCallFiresNextFrame()
    {
        using var host = new HeadlessHost(0.1f);
        var t = NewTarget();
        t.Invoke("InvokeItselfAgain", 0f);
        host.Step(4);
        Assert.Equal(new[] { "again@1", "again@2", "again@3" }, t.Calls);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void CallsAreDroppedWhenTheOwnerIsDestroyed(string what)
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var t = NewTarget();
        t.InvokeRepeating("Ping", 0.1f, 0.1f);
        bool delegateRan = false;
        // Due in frame 5, two frames after the owner is gone, so it must never run.
        t.InvokeDelegate(() => delegateRan = true, 0.5f);
        host.Step(2);
        EngineObject.Destroy(what == "component" ? t : t.SceneObject);
        host.Step();
        Assert.False(t.IsInvoking());
        host.Step(5);
        Assert.Equal(new[] { "ping@1", "ping@2", "ping@3" }, t.Calls); // the frame of the destroy still fires
        Assert.False(delegateRan);
        // The loop's own queue has to be empty too: a repeating entry that merely stayed silent
        // would pile up with each destroyed owner.
        Assert.Equal(0, host.Loop.DelayedCalls.Count);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void DisabledOwnersKeepTheirDelayedCalls()
    {
        using var host = new HeadlessHost(0.1f);
        var t = NewTarget();
        t.Invoke("Ping", 0.1f);
        t.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "ping@1" }, t.Calls);
    }

    [Fact]
    public void AMissingMethodIsAWarningAndAThrowingOneIsLogged()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var t = NewTarget();
        t.Invoke("NoSuchMethod", 0f);
        t.Invoke("Fail", 0f);
        // Scheduled behind the two bad calls, so its note proves that neither of them stops the
        // rest of the frame's calls.
        t.Invoke("Ping", 0f);
        host.Step();
        Assert.Equal(new[] { "Trying to invoke method Target.NoSuchMethod couldn't be called." }, log.Of(LogType.Warning));
        Assert.Contains(log.Of(LogType.Exception), m => m.Contains("delayed call broke"));
        Assert.Equal(new[] { "ping@1" }, t.Calls);
    }

    [Fact]
    public void RealtimeDelegatesIgnoreTheTimeScale()
    {
        using var host = new HeadlessHost(0.1f);
        var t = NewTarget();
        Time.TimeScale = 0f;
        int ranInFrame = -1;
        // With scaled time frozen, only the real clock can bring this due, in frame 3 of 0.1 s
        // each. The initial -1 is no frame number, so it would show a call that never ran.
        t.InvokeDelegate(() => ranInFrame = Time.FrameCount, 0.25f, realtime: true);
        host.Step(5);
        Assert.Equal(3, ranInFrame);
    }
}
