/*
 * Tests the extension methods that run a component's method, or a free delegate, after a delay in
 * scaled time, real time or frames, and those that cancel it. Each test opens a HeadlessHost, adds
 * a Host component to a new SceneObject, schedules work and then steps the host by hand. Nothing
 * timed runs between steps, so the counters can be compared exactly on either side of the step
 * where a call falls due.
 */
using Pravok.Engine;

namespace Pravok.Game.Tests.GeneralExtensions;

public class DelayedCallTests
{
    private sealed class Host : Component
    {
        public int Calls;
        public void Tick() => Calls++;
        private void Hidden() => Calls += 10;
        /// <summary>
        /// Hidden is private, so the tests reach it through this wrapper and CancelHidden.
        /// </summary>
        public void ScheduleHidden(float time) => this.Invoke(Hidden, time);
        public void CancelHidden() => this.CancelInvoke(Hidden);
        /// <summary>
        /// The two overloads add different amounts, so the total in Calls shows which one ran.
        /// </summary>
        public void Overloaded() => Calls += 100;
        public void Overloaded(string? text) => Calls += 1000;
    }

    private sealed class Other
    {
        public int Calls;
        public void Tick() => Calls++;
    }

    [Fact]
    public void AnOwnMethodIsScheduledByName()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new SceneObject("c").AddComponent<Host>();
        // With steps of 0.1 s, a delay of 0.25 s is still pending at 0.2 s and falls due in the
        // third step, at 0.3 s.
        c.Invoke(c.Tick, 0.25f);
        Assert.True(c.IsInvoking(nameof(Host.Tick)));
        host.Step(2);
        Assert.Equal(0, c.Calls);
        host.Step();
        Assert.Equal(1, c.Calls);
        host.Step(5);
        Assert.Equal(1, c.Calls);

        c.ScheduleHidden(0.1f);
        host.Step();
        // One earlier Tick plus 10 from a single run of Hidden gives 11.
        Assert.Equal(11, c.Calls);
    }

    [Fact]
    public void ALambdaOrAnotherObjectsMethodIsScheduledAsADelegate()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new SceneObject("c").AddComponent<Host>();
        var other = new Other();
        int lambdaCalls = 0;
        c.Invoke(() => lambdaCalls++, 0.15f);
        c.Invoke(other.Tick, 0.15f);
        host.Step();
        Assert.Equal(0, lambdaCalls);
        host.Step();
        Assert.Equal(1, lambdaCalls);
        Assert.Equal(1, other.Calls);
    }

    [Fact]
    public void AnOverloadedMethodRunsTheFormThatWasHandedIn()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new SceneObject("c").AddComponent<Host>();
        c.Invoke(c.Overloaded, 0.1f);
        host.Step();
        Assert.Equal(100, c.Calls);
    }

    [Fact]
    public void RepeatingCallsRunUntilCancelled()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new SceneObject("c").AddComponent<Host>();
        var other = new Other();
        c.InvokeRepeating(c.Tick, 0.1f);
        // The first call comes at 0.1 s and the next ones 0.2 s apart, so five steps hold calls at
        // 0.1, 0.3 and 0.5 s. Tick, given no interval of its own, runs in all five.
        c.InvokeRepeating(other.Tick, 0.1f, 0.2f);
        host.Step(5);
        Assert.Equal(5, c.Calls);
        Assert.Equal(3, other.Calls);

        c.CancelInvoke(c.Tick);
        c.CancelInvoke(other.Tick);
        host.Step(5);
        Assert.Equal(5, c.Calls);
        Assert.Equal(3, other.Calls);
    }

    [Fact]
    public void CancelFindsPrivateMethodsAndLambdaTargets()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new SceneObject("c").AddComponent<Host>();
        c.ScheduleHidden(0.1f);
        c.CancelHidden();
        int calls = 0;
        // Held in a variable so that Invoke and CancelInvoke receive the same delegate; two
        // lambdas written out separately would not compare equal.
        Extensions.DInvokedFunction count = () => calls++;
        c.Invoke(count, 0.1f);
        c.CancelInvoke(count);
        host.Step(3);
        Assert.Equal(0, c.Calls);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void DelayedCallsStopWithTheirHost()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new SceneObject("c").AddComponent<Host>();
        int calls = 0;
        c.Invoke(() => calls++, 0.1f);
        // The call is still pending when its component goes, so a count of zero shows it was
        // dropped with it.
        EngineObject.DestroyImmediate(c);
        host.Step(3);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void FrameDelaysCountFrames(int frames, int framesUntilCalled)
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("c").AddComponent<Host>();
        host.Step();
        int calls = 0;
        c.Invoke_AfterFrames(() => calls++, frames);
        // For 0 and -3 the loop body is skipped, so the call must already have run inside
        // Invoke_AfterFrames. For 2 it must stay pending through the first step and run in the
        // second.
        for (int i = 0; i < framesUntilCalled; i++)
        {
            Assert.Equal(0, calls);
            host.Step();
        }
        Assert.Equal(1, calls);
        host.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RealTimeDelaysIgnoreTheTimeScale()
    {
        using var host = new HeadlessHost(0.1f);
        var c = new SceneObject("c").AddComponent<Host>();
        // Scaled time stands still from here on, so a delay measured in it would not run out.
        Time.TimeScale = 0f;
        int calls = 0;
        c.Invoke_TimeScaleIndependent(() => calls++, 0.25f);
        host.Step(2);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);

        // A zero delay runs the call before the method returns, with no step needed.
        c.Invoke_TimeScaleIndependent(() => calls++, 0f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void FrameDelaysStopWithTheirHostsRoutines()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("c").AddComponent<Host>();
        int calls = 0;
        c.Invoke_AfterFrames(() => calls++, 2);
        c.StopAllRoutines();
        host.Step(4);
        Assert.Equal(0, calls);
    }
}
