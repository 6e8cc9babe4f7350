/*
 * Checks the engine's scaled, unscaled, real and fixed-step clocks by driving frames of known
 * length through a HeadlessHost. FirstLook copies values of Time from inside its handlers, because
 * the same property can read differently in a physics step, in a frame handler and after the step
 * has returned.
 */
namespace Pravok.Engine.Tests.Core;

public class TimeTests
{
    private sealed class FirstLook : Component
    {
        /// <summary>
        /// Starting at -1, which no expected reading equals, makes a handler that never ran fail
        /// the checks.
        /// </summary>
        public double RealtimeAtCreated = -1, RealtimeAtStart = -1;
        public float TimeInStep = -1, DeltaInStep = -1, DeltaInFrame = -1;

        protected internal override void OnCreated() => RealtimeAtCreated = Time.RealtimeSinceStartupAsDouble;
        protected internal override void OnBeforeFirstFrame() => RealtimeAtStart = Time.RealtimeSinceStartup;

        protected internal override void OnPhysicsStep()
        {
            TimeInStep = Time.TimeSinceStart;
            DeltaInStep = Time.DeltaTime;
        }

        protected internal override void OnFrame() => DeltaInFrame = Time.DeltaTime;
    }

    [Fact]
    public void RealTimeIsAboveZeroAtTheFirstHandler()
    {
        using var host = new HeadlessHost();
        var look = new SceneObject("l").AddComponent<FirstLook>();
        host.Step();
        Assert.True(look.RealtimeAtCreated > 0);
        Assert.True(look.RealtimeAtStart > look.RealtimeAtCreated);
    }

    [Fact]
    public void ScaledAndUnscaledTimeDiverge()
    {
        using var host = new HeadlessHost(0.1f);
        Time.TimeScale = 0.5f;
        host.Step(4);
        Assert.Equal(4, Time.FrameCount);
        // Each 0.1 second frame counts half in scaled time, so four frames give 0.2 scaled and 0.4
        // unscaled.
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2, Time.TimeSinceStartAsDouble, 5);
        Assert.Equal(0.4, Time.UnscaledTimeAsDouble, 5);
        Time.TimeScale = 0f;
        // At scale zero these two frames add 0.2 seconds to unscaled time and nothing to scaled
        // time.
        host.Step(2);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.2, Time.TimeSinceStartAsDouble, 5);
        Assert.Equal(0.6, Time.UnscaledTimeAsDouble, 5);
        Time.TimeScale = -3f; // refused: read as a freeze
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void ALongFrameIsClampedInScaledTimeOnly()
    {
        using var host = new HeadlessHost();
        Time.MaximumDeltaTime = 0.25f;
        host.StepDelta(2f);
        Assert.Equal(0.25f, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.25, Time.TimeSinceStartAsDouble, 5);
        // Real time takes in the whole 2 second frame, not the clamped 0.25.
        Assert.True(Time.RealtimeSinceStartupAsDouble > 2.0);
    }

    [Fact]
    public void InsidePhysicsStepsTimeReadsTheFixedClock()
    {
        using var host = new HeadlessHost(0.05f);
        var look = new SceneObject("l").AddComponent<FirstLook>();
        host.Step();
        // A 0.05 second frame holds two steps of 0.02, with 0.01 left over. FirstLook overwrites
        // its fields at each step, so they show the last one.
        Assert.Equal(0.02f, look.DeltaInStep, 5);
        Assert.Equal(0.04f, look.TimeInStep, 5);   // the second step of the frame
        Assert.Equal(0.05f, look.DeltaInFrame, 5);
        Assert.False(Time.InFixedStep);
    }

    [Fact]
    public void NegativeOrNaNFramesCountAsZero()
    {
        using var host = new HeadlessHost();
        host.Loop.RunFrame(-1f);
        host.Loop.RunFrame(float.NaN);
        // Both frames are still counted, though they add no time.
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.0, Time.UnscaledTimeAsDouble);
    }
}
