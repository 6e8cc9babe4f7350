/*
 * Checks routines: enumerators that a component starts and the frame loop resumes according to
 * what they yield. Runner writes notes such as "s1@3", a label plus the frame number, and the
 * tests compare whole note lists, so a step that is early, late, missing or extra shows up.
 * StartRoutine runs the body to its first yield before it returns; later steps come only from
 * host.Step. Some tests start from the created or frame handler instead, through hooks on Runner.
 */
using System.Collections;
using Pravok.Engine.Tests.Core;

namespace Pravok.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>Hosts routines and notes what they do, with the frame each note was made in.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Notes = new();
        /// <summary>
        /// Set by a test to start a routine from inside a frame handler; used once and then
        /// cleared.
        /// </summary>
        public Func<Runner, IEnumerator>? StartInFrame;
        public Routine? Started;

        public void Note(string what) => Notes.Add($"{what}@{Time.FrameCount}");

        protected internal override void OnCreated()
        {
            // Runs inside AddComponent, before the test holds the instance, which is why the hook
            // is static and the handle is kept in Started.
            if (StartInCreatedHook is null) return;
            Started = StartRoutine(StartInCreatedHook(this));
            // Comes after the start on purpose: the routine has to be running for the disabling to
            // stop it.
            if (DisableInCreated) Enabled = false;
        }

        protected internal override void OnFrame()
        {
            if (StartInFrame is null) return;
            Started = StartRoutine(StartInFrame(this));
            // Without this a new routine would start in each frame and mix its notes with those of
            // the first.
            StartInFrame = null;
        }

        protected internal override void OnAfterUpdates() => Notes.Add($"late@{Time.FrameCount}");

        protected internal override void OnGuiPass() => Notes.Add($"gui@{Time.FrameCount}");

        /// <summary>
        /// Static, so it reaches each Runner created while it is set. A test that sets it must
        /// clear it in a finally block, or runners of later tests would start routines too.
        /// </summary>
        public static Func<Runner, IEnumerator>? StartInCreatedHook;
        public static bool DisableInCreated;
    }

    private static Runner NewRunner(string name = "r") => new SceneObject(name).AddComponent<Runner>();

    /// <summary>
    /// Writes s0 at once and then one note after each wait, count + 1 notes in all. The same wait
    /// object is yielded each time; with null and a count of 2, started before frame 1, it gives
    /// s0@0, s1@1, s2@2.
    /// </summary>
    private static IEnumerator Steps(Runner r, object? wait, int count = 2)
    {
        r.Note("s0");
        for (int i = 1; i <= count; i++)
        {
            yield return wait;
            r.Note("s" + i);
        }
    }

    /// <summary>
    /// Drops the "late" and "gui" notes that Runner adds by itself in the frames it takes part in.
    /// </summary>
    private static string[] OnlySteps(Runner r) => r.Notes.Where(n => n.StartsWith('s')).ToArray();

    [Fact]
    public void FirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var routine = r.StartRoutine(Steps(r, null));
        // The full list can be compared here because no frame has run yet to add late or gui
        // notes.
        Assert.Equal(new[] { "s0@0" }, r.Notes);
        Assert.True(routine.IsRunning);
        host.Step(3);
        Assert.Equal(new[] { "s0@0", "s1@1", "s2@2" }, OnlySteps(r));
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ARoutineStartedInAFrameHandlerWaitsForTheNextFrame()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        r.StartInFrame = x => Steps(x, null);
        // s0 is written during frame 1, after which the null wait must not be met by the rest of
        // that same frame.
        host.Step(3);
        Assert.Equal(new[] { "s0@1", "s1@2", "s2@3" }, OnlySteps(r));
    }

    [Fact]
    public void StartingInTheCreatedHandlerWorks()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Runner.StartInCreatedHook = x => Steps(x, null);
        try
        {
            var r = NewRunner();
            Assert.True(r.Started!.IsRunning);
            host.Step(2);
            Assert.Equal(new[] { "s0@0", "s1@1", "s2@2" }, OnlySteps(r));
            Assert.Empty(log.Of(LogType.Warning));
        }
        finally
        {
            Runner.StartInCreatedHook = null;
        }
    }

    [Fact]
    public void DisablingInTheCreatedHandlerStopsWhatItStarted()
    {
        using var host = new HeadlessHost();
        Runner.StartInCreatedHook = x => Steps(x, null);
        Runner.DisableInCreated = true;
        try
        {
            // Both hooks have done their work by the time this returns: the routine was started,
            // made its first step and lost its owner's enabled state.
            var r = NewRunner();
            host.Step(3);
            Assert.Equal(new[] { "s0@0" }, OnlySteps(r));
            Assert.False(r.Started!.IsRunning);
        }
        finally
        {
            Runner.StartInCreatedHook = null;
            Runner.DisableInCreated = false;
        }
    }

    /// <summary>
    /// A wait of 0.25 s is met in the third frame of 0.1 s, and the next one counts from that
    /// resume: frame 6, not frame 5 as 0.5 s in total would give. At half speed a frame adds 0.05
    /// s, so it takes five. At scale 4 a scaled wait would be over in one frame, so the real one
    /// staying at three shows it ignores the scale.
    /// </summary>
    public static IEnumerable<object[]> TimedWaits => new[]
    {
        // wait, time scale, frames stepped, the step notes expected (frames of 0.1 s)
        new object[] { "seconds", 1f, 6, new[] { "s0@0", "s1@3", "s2@6" } },
        new object[] { "seconds", 0.5f, 12, new[] { "s0@0", "s1@5", "s2@10" } },
        new object[] { "seconds", 0f, 20, new[] { "s0@0" } },
        new object[] { "real seconds", 0f, 6, new[] { "s0@0", "s1@3", "s2@6" } },
        new object[] { "real seconds", 4f, 6, new[] { "s0@0", "s1@3", "s2@6" } },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedWaitsFollowTheirClock(string kind, float timeScale, int frames, string[] expected)
    {
        using var host = new HeadlessHost(0.1f);
        Time.TimeScale = timeScale;
        var r = NewRunner();
        object wait = kind == "seconds" ? new WaitForSeconds(0.25f) : new WaitForRealSeconds(0.25f);
        r.StartRoutine(Steps(r, wait)); // one instance yielded twice: waits are reusable
        host.Step(frames);
        Assert.Equal(expected, OnlySteps(r!));
    }

    [Fact]
    public void AZeroSecondWaitStillWaitsAFrame()
    {
        using var host = new HeadlessHost(0.1f);
        var r = NewRunner();
        // Started in the frame handler of frame 1, where a wait that counted zero as already met
        // would give s1@1.
        r.StartInFrame = x => Steps(x, new WaitForSeconds(0f), 1);
        host.Step(2);
        Assert.Equal(new[] { "s0@1", "s1@2" }, OnlySteps(r));
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterTheGuiPassOfTheSameFrame()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        r.StartInFrame = x => Steps(x, WaitForEndOfFrame.Instance);
        host.Step(2);
        // Compares all notes, since the place of s1 after late and gui is the point. The second
        // wait, begun at the end of frame 1, is not met until the end of frame 2.
        Assert.Equal(new[] { "s0@1", "late@1", "gui@1", "s1@1", "late@2", "gui@2", "s2@2" }, r.Notes);
    }

    /// <summary>Notes each physics step into a runner's notes, so resumes can be placed between steps.</summary>
    private sealed class StepNoter : Component
    {
        /// <summary>
        /// Must be set before the first physics step, as the handler uses it without a null check.
        /// </summary>
        public Runner? Runner;

        protected internal override void OnPhysicsStep() => Runner!.Note("p");
    }

    [Fact]
    public void PhysicsStepWaitResumesAfterEachFollowingStepAndNotInFramesWithoutOne()
    {
        // Frames of 0.05 s over steps of 0.02 s: two steps in the first frame, three in the second.
        using var host = new HeadlessHost(0.05f);
        var r = NewRunner();
        r.SceneObject.AddComponent<StepNoter>().Runner = r;
        r.StartRoutine(Steps(r, WaitForPhysicsStep.Instance, 4));
        host.Step(2);
        // Frame 1 uses 0.04 of its 0.05 s and carries 0.01 over, so frame 2 has 0.06 s for three
        // steps. Each s note follows the p of its step; the last p stands alone because the
        // routine ended after s4.
        Assert.Equal(new[] { "s0@0", "p@1", "s1@1", "p@1", "s2@1", "p@2", "s3@2", "p@2", "s4@2", "p@2" },
            r.Notes.Where(n => n[0] is 's' or 'p').ToArray());

        // Time stopped: no steps, so nothing resumes until time runs again.
        r.Notes.Clear();
        r.StartRoutine(Steps(r, WaitForPhysicsStep.Instance, 1));
        // Set after the routine has started in frame 2, so frames 3 to 5 pass without a step and
        // the resume falls in frame 6.
        Time.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(new[] { "s0@2" }, OnlySteps(r));
        Time.TimeScale = 1f;
        host.Step();
        Assert.Equal(new[] { "s0@2", "s1@6" }, OnlySteps(r));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConditionWaitsResumeInTheFirstFrameTheyAreMet(bool until)
    {
        using var host = new HeadlessHost();
        bool flag = false;
        var r = NewRunner();
        // The second condition is negated so that both kinds of wait end when the flag turns true
        // and can share the same expectations.
        object wait = until ? new WaitUntil(() => flag) : new WaitWhile(() => !flag);
        r.StartRoutine(Steps(r, wait, 1));
        host.Step(3);
        Assert.Equal(new[] { "s0@0" }, OnlySteps(r));
        // Changed between frames 3 and 4, so frame 4 is the first that can see it. The extra frame
        // after it shows that the routine resumes just once.
        flag = true;
        host.Step(2);
        Assert.Equal(new[] { "s0@0", "s1@4" }, OnlySteps(r));
    }

    [Fact]
    public void ANestedEnumeratorRunsToItsEndInsideTheOuterOne()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        IEnumerator Inner()
        {
            r.Note("i0");
            yield return null;
            r.Note("i1");
        }
        IEnumerator Outer()
        {
            r.Note("o0");
            // The inner body starts within the same step, hence i0@0 right after o0@0, with no
            // frame lost on the way in or out.
            yield return Inner();
            r.Note("o1"); // resumes at once when the inner one ends
            yield return null;
            r.Note("o2");
        }
        r.StartRoutine(Outer());
        host.Step(3);
        Assert.Equal(new[] { "o0@0", "i0@0", "i1@1", "o1@1", "o2@2" }, r.Notes.Where(n => !n.StartsWith('l') && !n.StartsWith('g')));
    }

    [Fact]
    public void WaitingOnAnotherRoutineResumesOnceItHasEnded()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        Routine? inner = null;
        IEnumerator Outer()
        {
            r.Note("o0");
            inner = r.StartRoutine(Steps(r, null));
            // Yields a routine that runs on its own, not an enumerator. It ends in frame 2 and the
            // outer one goes on in frame 3, a frame later than a nested enumerator would allow.
            yield return inner;
            // An exception in a routine is logged by the loop and does not reach the test, but it
            // would keep o1 from being noted, so the list comparison below still fails.
            Assert.False(inner.IsRunning);
            r.Note("o1");
        }
        var outer = r.StartRoutine(Outer());
        host.Step(4);
        Assert.Equal(new[] { "o0@0", "s0@0", "s1@1", "s2@2", "o1@3" }, r.Notes.Where(n => n[0] is 'o' or 's'));
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void StopFromInsideTakesEffectAtTheNextYield()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        // Still null while StartRoutine runs the first step, so the body may use it only after its
        // first yield.
        Routine? self = null;
        IEnumerator Body()
        {
            r.Note("a");
            yield return null;
            r.Note("b");
            // Cannot cut the running step short: the code up to the next yield still executes, and
            // only then is the routine dropped.
            r.StopRoutine(self);
            r.Note("after stop");
            yield return null;
            r.Note("never");
        }
        self = r.StartRoutine(Body());
        host.Step(3);
        // The letter n is let through so that a "never" note would be caught.
        Assert.Equal(new[] { "a@0", "b@1", "after stop@1" }, r.Notes.Where(n => n[0] is 'a' or 'b' or 'n'));
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void StopAllFromInsideTheFirstStepEndsItAtItsFirstYield()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        IEnumerator Body()
        {
            // Runs while StartRoutine is still on the stack, before any handle exists. The stop
            // must be remembered, so that the handle returned afterwards is already not running.
            r.StopAllRoutines();
            r.Note("s0");
            yield return null;
            r.Note("s1");
        }
        var routine = r.StartRoutine(Body());
        Assert.False(routine.IsRunning);
        host.Step(2);
        Assert.Equal(new[] { "s0@0" }, OnlySteps(r));
    }

    [Fact]
    public void StopInsideANestedEnumeratorEndsTheWholeRoutine()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        IEnumerator Inner()
        {
            yield return null;
            // Called from the inner enumerator, yet it must end the outer one too: neither s2 nor
            // s3 may appear.
            r.StopAllRoutines();
            r.Note("s1");
            yield return null;
            r.Note("s2");
        }
        IEnumerator Outer()
        {
            r.Note("s0");
            yield return Inner();
            r.Note("s3");
        }
        var routine = r.StartRoutine(Outer());
        host.Step(4);
        Assert.Equal(new[] { "s0@0", "s1@1" }, OnlySteps(r));
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Ways to take a routine's owner out of action; the names are matched by the switch in the
    /// test below.
    /// </summary>
    public static IEnumerable<object[]> OwnerStops => new[]
    {
        new object[] { "deactivate" }, new object[] { "deactivate parent" }, new object[] { "disable" },
        new object[] { "destroy component" }, new object[] { "destroy object" },
    };

    [Theory]
    [MemberData(nameof(OwnerStops))]
    public void RoutinesStopWithTheirOwnerAndDoNotComeBack(string how)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var r = NewRunner();
        r.Transform.SetParent(parent.Transform);
        // Ten waits are far more than the six frames stepped, so the routine can end only by being
        // stopped.
        var routine = r.StartRoutine(Steps(r, null, 10));
        host.Step(2);
        switch (how)
        {
            case "deactivate": r.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable": r.Enabled = false; break;
            case "destroy component": EngineObject.Destroy(r); break;
            case "destroy object": EngineObject.Destroy(r.SceneObject); break;
        }
        host.Step(2);
        Assert.False(routine.IsRunning);
        if (r != null)
        {
            // Undoes each kind of switching off, so that a routine which was merely paused would
            // give itself away in the next two frames.
            r.SceneObject.SetActive(true);
            parent.SetActive(true);
            r.Enabled = true;
        }
        host.Step(2);
        // Destroy is deferred to the end of the frame, so the routine still makes that frame's step.
        var expected = how.StartsWith("destroy", StringComparison.Ordinal)
            ? new[] { "s0@0", "s1@1", "s2@2", "s3@3" }
            : new[] { "s0@0", "s1@1", "s2@2" };
        Assert.Equal(expected, OnlySteps(r!));
    }

    [Fact]
    public void StopAllRoutinesStopsOnlyThatComponentsRoutines()
    {
        using var host = new HeadlessHost();
        var a = NewRunner("a");
        var b = NewRunner("b");
        var a1 = a.StartRoutine(Steps(a, null, 5));
        // A one-second wait keeps this routine at its first step, so it is stopped in the middle
        // of a timed wait while a1 is stopped between frames.
        var a2 = a.StartRoutine(Steps(a, new WaitForSeconds(1f), 5));
        var b1 = b.StartRoutine(Steps(b, null, 5));
        host.Step();
        a.StopAllRoutines();
        Assert.False(a1.IsRunning);
        Assert.False(a2.IsRunning);
        Assert.True(b1.IsRunning);
        host.Step(2);
        // The two s0 notes come from a1 and a2; only a1 got as far as s1 before the stop.
        Assert.Equal(new[] { "s0@0", "s0@0", "s1@1" }, OnlySteps(a));
        Assert.Equal(new[] { "s0@0", "s1@1", "s2@2", "s3@3" }, OnlySteps(b));
    }

    [Fact]
    public void StoppingByHandleFromOutside()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var routine = r.StartRoutine(Steps(r, null, 5));
        host.Step();
        r.StopRoutine(routine);
        r.StopRoutine(routine); // twice, and a null handle, are harmless
        r.StopRoutine(null);
        host.Step(2);
        Assert.Equal(new[] { "s0@0", "s1@1" }, OnlySteps(r));
    }

    [Fact]
    public void StartingOnAnInactiveOwnerIsRefusedWithAWarning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var r = NewRunner();
        r.Enabled = false;
        // A refused start still returns a handle, one that is not running, and the body is not
        // entered at all: not even s0 is noted.
        var routine = r.StartRoutine(Steps(r, null));
        Assert.False(routine.IsRunning);
        Assert.Empty(r.Notes);
        Assert.Single(log.Of(LogType.Warning));
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEndsWhileOthersGoOn()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var r = NewRunner();
        IEnumerator Faulty()
        {
            // Puts the throw into frame 1, where the loop runs the step, and not into the call to
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = r.StartRoutine(Faulty());
        // Started after the faulty routine, so its s1@1 shows that the exception did not end the
        // pass over the other routines.
        var good = r.StartRoutine(Steps(r, null, 3));
        host.Step(3);
        Assert.False(bad.IsRunning);
        Assert.Equal(new[] { "s0@0", "s1@1", "s2@2", "s3@3" }, OnlySteps(r));
        var entry = Assert.Single(log.Entries, e => e.Type == LogType.Exception);
        Assert.Contains("routine broke", entry.Message);
        // The logged trace has to name the failing routine, or the message alone would not tell
        // which one broke.
        Assert.Contains("Faulty", entry.StackTrace);
        Assert.False(good.IsRunning);
    }
}
