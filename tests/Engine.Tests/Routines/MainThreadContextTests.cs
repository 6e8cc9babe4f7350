/*
 * Checks that async code started on the main thread comes back to it through the loop's
 * synchronization context. Work posted to that context is only queued, and runs when the host
 * steps a frame. Delays here use the machine's real timers, so StepWhileWaiting alternates short
 * sleeps with frames until a condition holds, while tests that only post callbacks step by hand.
 */
using Pravok.Engine.Tests.Core;

namespace Pravok.Engine.Tests.Routines;

public class MainThreadContextTests
{
    private sealed class Waiter : Component
    {
        public int ResumedOnThread = -1;
        public SynchronizationContext? ResumedWith;
        public int ResumedInFrame = -1;
        public bool Done;

        public async Task DelayAsync(int ms)
        {
            // The await captures the current context, so the lines below run wherever that context
            // runs its callbacks; the three fields record where and when that was.
            await Task.Delay(ms);
            ResumedOnThread = Environment.CurrentManagedThreadId;
            ResumedWith = SynchronizationContext.Current;
            ResumedInFrame = Time.FrameCount;
            // Posts the rest of the method once more, so Done is set last and a test polling it
            // finds the other fields already filled.
            await Task.Yield();
            Done = true;
        }

        /// <summary>
        /// With async void there is no task to hold the exception; the runtime hands it to the
        /// context that was current at the start, which is how it gets into the log.
        /// </summary>
        public static async void ThrowLaterAsync()
        {
            await Task.Delay(1);
            throw new InvalidOperationException("late failure");
        }
    }

    /// <summary>Steps frames with a short real pause between them until <paramref name="until"/> holds (2 s at most).</summary>
    private static bool StepWhileWaiting(HeadlessHost host, Func<bool> until)
    {
        var deadline = DateTime.UtcNow.AddSeconds(2);
        while (!until())
        {
            // Returns false instead of throwing, so a continuation that never arrives fails the
            // caller's assertion and does not hang the run.
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(5);
            host.Step();
        }
        return true;
    }

    [Fact]
    public void AwaitingADelayResumesOnTheMainThreadDuringAFrame()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        var task = waiter.DelayAsync(20);
        Assert.False(task.IsCompleted);
        Assert.True(StepWhileWaiting(host, () => waiter.Done), "the continuation never ran");
        Assert.Equal(mainThread, waiter.ResumedOnThread);
        Assert.Same(host.Loop.SyncContext, waiter.ResumedWith);
        Assert.True(waiter.ResumedInFrame >= 1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void ContinuationsRunInTheRoutineStepOfTheFrame()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        host.Loop.SyncContext.Post(_ =>
        {
            order.Add("posted");
            host.Loop.SyncContext.Post(_ => order.Add("posted by a callback"), null);
        }, null);
        // Post must not run the callback inline, even when called from the main thread.
        Assert.Empty(order);
        host.Step();
        Assert.Equal(new[] { "posted" }, order); // what a callback posts waits for the next frame
        host.Step();
        Assert.Equal(new[] { "posted", "posted by a callback" }, order);
    }

    [Fact]
    public void AnUnhandledExceptionInAnAsyncMethodIsLogged()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Waiter.ThrowLaterAsync();
        Assert.True(StepWhileWaiting(host, () => log.Of(LogType.Exception).Any()));
        Assert.Contains(log.Of(LogType.Exception), m => m.Contains("late failure"));
        host.Step(); // the loop goes on
    }

    [Fact]
    public void SendFromAnotherThreadRunsOnTheMainThread()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        // Send blocks the worker until its callback has run. The main thread therefore has to keep
        // stepping frames; waiting on the worker here instead would leave both stuck.
        var worker = Task.Run(() => host.Loop.SyncContext.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        Assert.True(StepWhileWaiting(host, () => worker.IsCompleted));
        Assert.Equal(mainThread, ranOn);
    }
}
