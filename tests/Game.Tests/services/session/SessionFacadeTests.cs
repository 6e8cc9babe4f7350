/*
 * Checks when SessionFacade begins, ends or resumes a session as the app opens, pauses and
 * restarts. The Fixture boots the services and records the three static events by name, so a test
 * can compare their exact order. Time is pinned through the scope, and the span the app was closed
 * decides between resuming and starting anew. Saved values (INS for a new session, SLN for its
 * length) are checked next to the static properties.
 */
using KelvorEngine;
using KelvorEngine.SaveData;

namespace Pravok.Game.Tests.Services;

public class SessionFacadeTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly ServicesScope Scope = new();
        public readonly List<string> Events = new();

        public Fixture()
        {
            Scope.Boot();
            Subscribe();
        }

        public SessionFacade Facade { get; private set; } = null!;

        /// <summary>
        /// Needed again after a restart, which drops the static handlers. Were the old ones still
        /// attached, each event would be listed twice.
        /// </summary>
        public void Subscribe()
        {
            SessionFacade.OnBeginSession += () => Events.Add("begin");
            SessionFacade.OnEndSession += () => Events.Add("end");
            SessionFacade.OnResumeSession += () => Events.Add("resume");
        }

        /// <summary>
        /// Kept apart from the constructor because some tests need frames, or another component,
        /// before the facade exists.
        /// </summary>
        public SessionFacade AddFacade() => Facade = Scope.Add<SessionFacade>("Session");

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void FirstRunBeginsASessionAndCountsItsLengthAtTheClose()
    {
        using var f = new Fixture();
        f.AddFacade();
        var start = new DateTime(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc);
        f.Scope.StepAt(start);

        Assert.Equal(1, f.Scope.Count("[SessionFacade] OnAppOpened: No app-closed time"));
        Assert.Equal(new[] { "begin" }, f.Events);
        Assert.True(SessionFacade._pHasAlreadyBegunNewSession);
        Assert.True(SaveDataFacade.GetBool("INS", false));
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0f, SaveDataFacade.GetFloat("SLN", -1f));

        f.Scope.Host.StepSeconds(45f);
        f.Scope.Host.SetPaused(true);
        // The pause takes effect in this frame, at 90 seconds after the start. The length is that
        // clock span, and it reaches the disk during the pause.
        f.Scope.StepAt(start.AddSeconds(90));

        Assert.Equal(90f, SessionFacade._pEndSessionLength);
        Assert.Equal(90f, f.Scope.Backend.Disk["SLN"]);
    }

    /// <summary>
    /// The limit is 600 seconds and belongs to the resume side: 600.0 resumes, 600.001 begins anew.
    /// A negative span, as from a clock set back, resumes too. The rows with a restart show that
    /// the closing time is read from saved data and not just from memory.
    /// </summary>
    [Theory]
    [InlineData(599.0, false, false)]
    [InlineData(600.0, false, false)]
    [InlineData(600.001, false, true)]
    [InlineData(601.0, false, true)]
    [InlineData(-30.0, false, false)]
    [InlineData(599.0, true, false)]
    [InlineData(601.0, true, true)]
    public void TheClosedSpanDecidesBetweenResumeAndANewSession(double closedSecs, bool restart, bool expectNew)
    {
        using var f = new Fixture();
        f.AddFacade();
        f.Scope.StepAt(new DateTime(2024, 1, 1, 9, 0, 0, DateTimeKind.Utc));
        f.Scope.Host.StepSeconds(20f);
        f.Scope.Host.SetPaused(true);
        // Pausing one minute after the start fixes the session length at 60 seconds, the value a
        // resumed session must still show at the end.
        f.Scope.StepAt(new DateTime(2024, 1, 1, 9, 1, 0, DateTimeKind.Utc));
        if (restart)
        {
            f.Scope.Restart();
            f.Scope.Boot();
            f.Events.Clear();
            f.Subscribe();
            // Added after the restart but before the opening frame, so the facade is present when
            // the closed span is judged.
            f.AddFacade();
        }
        else
        {
            f.Events.Clear();
        }

        f.Scope.OpenAfter(closedSecs);

        // A new session first ends the old one, even when the app was restarted in between.
        Assert.Equal(expectNew ? new[] { "end", "begin" } : new[] { "resume" }, f.Events);
        // The default is the opposite of the expected value, so a missing key fails the test.
        Assert.Equal(expectNew, SaveDataFacade.GetBool("INS", !expectNew));
        Assert.Equal(expectNew, SessionFacade._pHasAlreadyBegunNewSession);
        Assert.Equal(!expectNew, SessionFacade._pHasAlreadyResumedOldSession);
        // A resumed session keeps counting from where it stood.
        Assert.Equal(expectNew ? 0f : 60f, SessionFacade._pEndSessionLength, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenHandlingRunsOnceWhenTheFirstOpenComesBeforeOrAfterTheFacade(bool facadeBeforeFirstOpen)
    {
        using var f = new Fixture();
        if (facadeBeforeFirstOpen)
        {
            // Created, then the tracker's first frame opens, then the facade's own first frame.
            f.AddFacade();
            f.Scope.Host.Step();
        }
        else
        {
            f.Scope.Host.Step();
            f.AddFacade();
            f.Scope.Host.Step();
        }
        // One more frame would reveal a second handling of the same open.
        f.Scope.Host.Step();

        Assert.Equal(1, f.Scope.Count("[SessionFacade] OnAppOpened"));
        Assert.Equal(new[] { "begin" }, f.Events);
    }

    [Fact]
    public void EveryLaterOpenIsHandledOnce()
    {
        using var f = new Fixture();
        f.AddFacade();
        f.Scope.Host.Step();
        for (int i = 0; i < 3; i++)
        {
            f.Scope.Close();
            // Ten seconds is far below the limit, so each round resumes. With the first open that
            // makes four log lines.
            f.Scope.OpenAfter(10);
        }

        Assert.Equal(4, f.Scope.Count("[SessionFacade] OnAppOpened"));
        Assert.Equal(new[] { "begin", "resume", "resume", "resume" }, f.Events);
    }

    [Fact]
    public void TheStartUpJobFinishesOnceTheAppHasOpened()
    {
        using var f = new Fixture();
        var boot = f.Scope.Add<InitialisationFacade>("Boot");
        f.AddFacade();
        // No frame has run yet, so the app has not opened and the job still waits.
        Assert.Equal(InitialisationState.WAITING_TO_START, f.Facade._pInitialisationState);

        Assert.True(f.Scope.Host.StepUntil(() => boot._pHasFinished, 5));
        Assert.Equal(InitialisationState.FINISHED, f.Facade._pInitialisationState);
    }

    [Fact]
    public void ASecondFacadeRemovesItselfAndLeavesTheSessionAlone()
    {
        using var f = new Fixture();
        var first = f.AddFacade();
        var second = f.Scope.Add<SessionFacade>("Session 2");
        f.Scope.Host.Step(2);

        Assert.Contains("[SessionFacade] Singleton instance already exists", f.Scope.Errors);
        Assert.False(second);
        Assert.Same(first, SessionFacade._pInstance);
        // A duplicate that had subscribed to the open before removing itself would add a second
        // begin.
        Assert.Equal(new[] { "begin" }, f.Events);
    }
}
