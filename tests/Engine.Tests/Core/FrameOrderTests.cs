/*
 * Pins down the order of stages inside one frame, how many physics steps each frame gets, and that
 * a throwing handler or hook does not stop the loop. Components and loop hooks append to one
 * static list, which each ordering test clears before stepping the host and then compares with the
 * full expected sequence. Step counts are gathered separately, by noting the frame number at each
 * physics step. Exceptions are read back from a captured log, since they do not reach the caller
 * of Step.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Pravok.Engine.Tests.Core;

public class FrameOrderTests
{
    private static readonly List<string> s_order = new();

    private sealed class Stage : Component
    {
        protected internal override void OnBeforeFirstFrame() => s_order.Add("start");
        /// <summary>
        /// Inside a step DeltaTime reads the fixed 0.02 s, not the frame's 0.05 s.
        /// </summary>
        protected internal override void OnPhysicsStep() => s_order.Add($"step dt={Time.DeltaTime:0.00} fixed={Time.InFixedStep}");
        protected internal override void OnFrame() => s_order.Add("frame");
        protected internal override void OnAfterUpdates() => s_order.Add("late");
        protected internal override void OnGuiPass() => s_order.Add("gui");

        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Called by name; the engine finds only instance methods.")]
        private void Delayed() => s_order.Add("delayed call");

        public static IEnumerator NextFrame()
        {
            yield return null;
            s_order.Add("routine");
        }

        public static IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            s_order.Add("end-of-frame routine");
        }
    }

    private sealed class Victim : Component
    {
        protected internal override void OnDestroyed() => s_order.Add("deferred destroy");
    }

    private sealed class Hooks : IFrameSystem, IPhysicsSystem, IRenderBackend
    {
        public Hooks(int order) => Order = order;

        public int Order { get; }

        public void Advance() => s_order.Add($"system {Order}");

        public void Step(float fixedDelta) => s_order.Add("physics world");

        public void RenderFrame() => s_order.Add("draw");
    }

    [Fact]
    public void OneFrameRunsItsStagesInOrder()
    {
        using var host = new HeadlessHost(0.05f);
        s_order.Clear();
        // One object serves as system, physics world and renderer, so its three different entries
        // show the place of each role in the frame.
        var hooks = new Hooks(0);
        host.Loop.PollHostEvents = () => s_order.Add("host events");
        host.Loop.Physics = hooks;
        host.Loop.Renderer = hooks;
        // Order 5 is added before order 0, yet 0 is expected first: systems run by Order, not by
        // when they were added.
        host.Loop.AddSystem(new Hooks(5));
        host.Loop.AddSystem(hooks);
        host.Loop.GuiPass += () => s_order.Add("gui event");
        var stage = new SceneObject("s").AddComponent<Stage>();
        // Both routines start before the frame, so their waits end inside it: the null wait after
        // the frame handlers, the end-of-frame wait after the gui.
        stage.StartRoutine(Stage.NextFrame());
        stage.StartRoutine(Stage.EndOfFrame());
        stage.Invoke("Delayed", 0f);
        host.Loop.SyncContext.Post(_ => s_order.Add("continuation"), null);
        // Destroy only queues the component, so its handler must give the last entry of the frame.
        EngineObject.Destroy(new SceneObject("v").AddComponent<Victim>());

        host.Step();

        Assert.Equal(new[]
        {
            "host events", "start",
            "step dt=0.02 fixed=True", "physics world", "step dt=0.02 fixed=True", "physics world",
            "frame", "routine", "delayed call", "continuation", "system 0", "system 5", "late",
            "draw", "gui", "gui event", "end-of-frame routine", "deferred destroy",
        }, s_order);
    }

    private sealed class StepCounter : Component
    {
        public readonly List<int> FramesOfSteps = new();

        protected internal override void OnPhysicsStep() => FramesOfSteps.Add(Time.FrameCount);
    }

    /// <summary>
    /// Scaled frame time is added to a remainder, and whole 0.02 s steps are taken out. With 0.05,
    /// 2 steps leave 0.01, the next 0.06 gives 3, then 2 again. With 1/60, the first 0.0167 is too
    /// short, and the sixth frame uses up the sum exactly, leaving too little for the seventh. The
    /// clamped row takes 16 steps from 0.333, keeps 0.0133 and gets 17 from 0.347.
    /// </summary>
    public static IEnumerable<object[]> Accumulations => new[]
    {
        // frame length, time scale, frames, physics steps in each frame
        new object[] { 0.05f, 1f, 3, new[] { 2, 3, 2 } },
        new object[] { 1f / 60f, 1f, 7, new[] { 0, 1, 1, 1, 1, 1, 0 } },
        new object[] { 0.02f, 1f, 4, new[] { 1, 1, 1, 1 } },
        new object[] { 0.04f, 0.5f, 3, new[] { 1, 1, 1 } },
        new object[] { 0.05f, 0f, 3, new[] { 0, 0, 0 } },
        new object[] { 1f, 1f, 2, new[] { 16, 17 } }, // a long frame is clamped to a third of a second
    };

    [Theory]
    [MemberData(nameof(Accumulations))]
    public void PhysicsStepsFollowTheAccumulator(float frame, float timeScale, int frames, int[] perFrame)
    {
        using var host = new HeadlessHost(frame);
        Time.TimeScale = timeScale;
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        host.Step(frames);
        // Frames are numbered from 1, and a frame without steps counts as 0 instead of dropping
        // out.
        var counted = Enumerable.Range(1, frames).Select(f => counter.FramesOfSteps.Count(x => x == f));
        Assert.Equal(perFrame, counted);
        // Fixed time advances by 0.02 s per step, so 2 + 3 + 2 steps give 0.14 s.
        Assert.Equal(perFrame.Sum() * 0.02, Time.FixedTime, 4);
    }

    private sealed class Thrower : Component
    {
        public static string? Failing;

        private void Maybe(string handler)
        {
            // Written before the throw, so a failing handler still shows up in the order.
            s_order.Add($"{Name}.{handler}");
            if (Failing == handler && Name == "bad") throw new InvalidOperationException($"{handler} broke");
        }

        protected internal override void OnCreated() => Maybe("created");
        protected internal override void OnEnabled() => Maybe("enabled");
        protected internal override void OnBeforeFirstFrame() => Maybe("start");
        protected internal override void OnPhysicsStep() => Maybe("step");
        protected internal override void OnFrame() => Maybe("frame");
        protected internal override void OnAfterUpdates() => Maybe("late");
        protected internal override void OnGuiPass() => Maybe("gui");
    }

    /// <summary>
    /// The expected order is the same for every row: a throw stops neither the later handlers of
    /// "bad" nor those of "good". At 0.02 s a frame, each frame holds exactly one physics step.
    /// </summary>
    [Theory]
    [InlineData("created", "OnCreated")]
    [InlineData("enabled", "OnEnabled")]
    [InlineData("start", "OnBeforeFirstFrame")]
    [InlineData("step", "OnPhysicsStep")]
    [InlineData("frame", "OnFrame")]
    [InlineData("late", "OnAfterUpdates")]
    [InlineData("gui", "OnGuiPass")]
    public void AnExceptionInAHandlerIsLoggedAndTheLoopGoesOn(string handler, string method)
    {
        using var host = new HeadlessHost(0.02f);
        using var log = new LogCapture();
        s_order.Clear();
        Thrower.Failing = handler;
        try
        {
            new SceneObject("bad").AddComponent<Thrower>();
            new SceneObject("good").AddComponent<Thrower>();
            host.Step(2);
        }
        finally
        {
            // The field is static, so it is cleared even if the test fails; otherwise later
            // Throwers named "bad" would throw too.
            Thrower.Failing = null;
        }
        var expectedFrame = new[] { "bad.step", "good.step", "bad.frame", "good.frame", "bad.late", "good.late", "bad.gui", "good.gui" };
        Assert.Equal(new[] { "bad.created", "bad.enabled", "good.created", "good.enabled", "bad.start", "good.start" }
            .Concat(expectedFrame).Concat(expectedFrame), s_order);
        // Handlers that run once fail once and the per-frame ones twice, hence a check on each
        // error and no fixed count.
        var errors = log.Entries.Where(e => e.Type == LogType.Exception).ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e =>
        {
            Assert.Equal($"System.InvalidOperationException: {handler} broke", e.Message);
            Assert.Contains(method, e.StackTrace);
        });
    }

    private sealed class ThrowingSystem : IFrameSystem, IRenderBackend
    {
        public int Order => 0;
        public void Advance() => throw new InvalidOperationException("system broke");
        public void RenderFrame() => throw new InvalidOperationException("drawing broke");
    }

    /// <summary>
    /// The system, the renderer and the gui hook each throw once, giving three logged exceptions,
    /// while the component still gets its whole frame. No step is listed because no physics step
    /// falls into this host's first frame.
    /// </summary>
    [Fact]
    public void FailingSystemsAreLoggedAndTheFrameFinishes()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        s_order.Clear();
        var broken = new ThrowingSystem();
        host.Loop.AddSystem(broken);
        host.Loop.Renderer = broken;
        host.Loop.GuiPass += () => throw new InvalidOperationException("gui hook broke");
        new SceneObject("s").AddComponent<Stage>();
        host.Step();
        Assert.Equal(new[] { "start", "frame", "late", "gui" }, s_order);
        Assert.Equal(3, log.Of(LogType.Exception).Count());
    }
}
