using Pravok.Engine.Tests.Core;

namespace Pravok.Engine.Tests.Routines;

/// <summary>Waits of real milliseconds on the host's manual clock: frames decide, never the machine's time.</summary>
public class RealtimeWaitTests
{
    private sealed class Waiter : Component
    {
        public readonly List<string> Steps = new();

        public async Task WaitAsync(int ms, string label)
        {
            await WaitRealMilliseconds(ms);
            Steps.Add($"{label}@{Time.FrameCount}");
        }

        public async Task ChainAsync()
        {
            await WaitRealMilliseconds(100);
            Steps.Add($"first@{Time.FrameCount}");
            await WaitRealMilliseconds(100);
            Steps.Add($"second@{Time.FrameCount}");
        }

        public async Task ThrowAfterAsync(int ms)
        {
            await WaitRealMilliseconds(ms);
            throw new InvalidOperationException("failed after the wait");
        }
    }

    private static Waiter NewWaiter() => new SceneObject("w").AddComponent<Waiter>();

    // Frames of 0.1 s: the clock reads 0.1 after the host's first advance, 0.2 in frame 1, 0.3 in frame 2 ...
    [Theory]
    [InlineData(1f, 250, 2)]   // due at 0.35: frame 2 reads 0.3, frame 3 reads 0.4
    [InlineData(0f, 250, 2)]   // a frozen game still passes real time
    [InlineData(0.5f, 300, 2)] // due at 0.4, met exactly in frame 3
    [InlineData(1f, 1, 0)]     // due within the first frame
    public void AWaitResumesInTheFirstFrameWhoseClockHasPassedIt(float timeScale, int ms, int framesBefore)
    {
        using var host = new HeadlessHost(0.1f);
        Time.TimeScale = timeScale;
        var waiter = NewWaiter();
        var task = waiter.WaitAsync(ms, "done");
        host.Step(framesBefore);
        Assert.Empty(waiter.Steps);
        host.Step();
        Assert.Equal(new[] { $"done@{framesBefore + 1}" }, waiter.Steps);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ANonPositiveWaitIsOverAtOnce(int ms)
    {
        using var host = new HeadlessHost(0.1f);
        var waiter = NewWaiter();
        var task = waiter.WaitAsync(ms, "now");
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { "now@0" }, waiter.Steps);
    }

    [Fact]
    public void WaitsDueInTheSameFrameResumeInDueOrderAndEachWaitStartsWhenItIsAwaited()
    {
        using var host = new HeadlessHost(0.1f);
        var waiter = NewWaiter();
        _ = waiter.WaitAsync(350, "late");
        _ = waiter.WaitAsync(310, "early");
        _ = waiter.ChainAsync();
        host.Step(5);
        // The chain's second wait counts from frame 1, where its first ended; the later-awaited 310 ms wait goes
        // before the 350 ms one that is due after it in the same frame.
        Assert.Equal(new[] { "first@1", "second@2", "early@4", "late@4" }, waiter.Steps);
    }

    [Fact]
    public void AWaitOfADestroyedOwnerNeverResumesAndLogsNothing()
    {
        using var host = new HeadlessHost(0.1f);
        using var log = new LogCapture();
        var waiter = NewWaiter();
        var task = waiter.WaitAsync(200, "never");
        EngineObject.Destroy(waiter.SceneObject);
        host.Step(10);
        Assert.Empty(waiter.Steps);
        Assert.False(task.IsCompleted);
        Assert.Equal(0, host.Loop.RealtimeWaits.Count);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AWaitOutlivesADisabledOwner()
    {
        using var host = new HeadlessHost(0.1f);
        var waiter = NewWaiter();
        _ = waiter.WaitAsync(200, "resumed");
        waiter.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Single(waiter.Steps);
    }

    [Fact]
    public void AFailureAfterTheWaitFaultsTheTaskAndTheLoopGoesOn()
    {
        using var host = new HeadlessHost(0.1f);
        var waiter = NewWaiter();
        var failing = waiter.ThrowAfterAsync(100);
        var other = waiter.WaitAsync(100, "other");
        host.Step(2);
        Assert.True(failing.IsFaulted);
        Assert.True(other.IsCompletedSuccessfully);
    }

    [Fact]
    public void AnEngineResetDropsPendingWaits()
    {
        var host = new HeadlessHost(0.1f);
        var waiter = NewWaiter();
        _ = waiter.WaitAsync(100, "dropped");
        using var fresh = new HeadlessHost(0.1f);
        fresh.Step(3);
        Assert.Empty(waiter.Steps);
        host.Dispose();
    }
}
