/*
 * Tests how a flow moves from one screen to the next: an out stage that exits the old screen and
 * its layers, then an in stage that shows the new ones. The kit's flow writes its changes into the
 * same trace as the screens, so a test can compare the order of both. Open tweens, and tween-outs
 * of -1, stay unfinished until the test ends them, which lets it make a second request in the
 * middle of a chosen stage. Other tests cover the history, layers shared by two screens and calls
 * made in the wrong state.
 */
using Pravok.Engine;
using static Pravok.Game.Tests.Presentation.Screens.ScreenTestKit;

namespace Pravok.Game.Tests.Presentation.Screens;

public sealed class ScreenFlowTests : IDisposable
{
    private readonly ScreenTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Used on screens that are not showing yet, so the layers are only attached here. Their order
    /// is the order in which the flow exits and shows them. Returning the screen lets the call be
    /// nested.
    /// </summary>
    private static TestScreen WithLayers(TestScreen screen, params ScreenBase[] layers)
    {
        foreach (var layer in layers) screen.AddLayer(layer);
        return screen;
    }

    [Fact]
    public void TheFirstScreenOfAnEmptyFlowIsCurrentBeforeTheCallReturns()
    {
        var a = _kit.Screen("A");
        var flow = _kit.Flow();

        flow.ShowScreen(a, false, true, _kit.Note("done"));

        // Without tweens the screen reports that it is shown before the flow does; with tweens the
        // order is the other way round.
        Assert.Equal(new[] { "A:show", "A:shown", "flow:A", "done" }, _kit.Trace);
        Assert.Same(a, flow._pCurrentScreen);
        Assert.False(flow._pIsTransitioning);
        Assert.Empty(flow._pScreenHistory);
    }

    [Fact]
    public void AChangeWithoutTweensExitsTheOldScreenAndItsLayersThenShowsTheNewOnes()
    {
        var l1 = _kit.Screen("L1");
        var l3 = _kit.Screen("L3");
        var a = WithLayers(_kit.Screen("A"), l1);
        var b = WithLayers(_kit.Screen("B"), l3);
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        _kit.Trace.Clear();

        flow.ShowScreen(b, false, true, _kit.Note("done"));

        // The out stage finishes first, layers included, so nothing of B appears while something
        // of A is still there.
        Assert.Equal(new[]
        {
            "A:exit", "A:exited", "L1:exit", "L1:exited",
            "B:show", "B:shown", "L3:show", "L3:shown",
            "flow:B", "done",
        }, _kit.Trace);
        Assert.Equal(new ScreenBase[] { a }, flow._pScreenHistory);
        Assert.False(l1._pIsShowing);
        Assert.True(l3._pIsShowing);
    }

    [Fact]
    public void WithTweensTheFlowCompletesBeforeTheLastScreenReportsItsShow()
    {
        var a = _kit.Screen("A", 0, Open());
        var b = _kit.Screen("B", 0, Open());
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        // A's show is completed first, so the next change begins with an ordinary exit and does
        // not interrupt an in stage.
        a.EndTweenIn();
        _kit.Trace.Clear();

        flow.ShowScreen(b, false, true, _kit.Note("done"));
        Assert.Equal(new[] { "A:exit" }, _kit.Trace);
        Assert.True(flow._pIsTransitioningOut);
        // The current screen changes only when the out stage is over.
        Assert.Same(a, flow._pCurrentScreen);

        a.EndTweenOut();
        Assert.True(flow._pIsTransitioningIn);
        Assert.Same(b, flow._pCurrentScreen);

        b.EndTweenIn();
        // The flow reacts to the end of the tween before B raises its shown event, so code that
        // listens for B:shown finds the change complete.
        Assert.Equal(new[] { "A:exit", "A:exited", "B:show", "flow:B", "done", "B:shown" }, _kit.Trace);
        Assert.False(flow._pIsTransitioning);
    }

    [Fact]
    public void ALayerBothScreensCarryStaysOnScreenThroughTheChange()
    {
        var l1 = _kit.Screen("L1");
        var l2 = _kit.Screen("L2");
        var l3 = _kit.Screen("L3", 0, Open());
        var a = WithLayers(_kit.Screen("A"), l1, l2);
        var b = WithLayers(_kit.Screen("B", 0, Open()), l2, l3);
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        _kit.Trace.Clear();

        flow.ShowScreen(b, false, true, null);
        // B and L3 both have open tweens, and the flow must wait for the second as well.
        b.EndTweenIn();
        Assert.DoesNotContain("flow:B", _kit.Trace);
        l3.EndTweenIn();

        // L2 appears neither among the exits nor among the shows: both screens carry it, so it is
        // left untouched.
        Assert.Equal(new[] { "A:exit", "A:exited", "L1:exit", "L1:exited", "B:show", "L3:show", "B:shown", "flow:B", "L3:shown" }, _kit.Trace);
        Assert.True(l2._pIsShowing);
    }

    /// <summary>
    /// B is current and A is in the history when C is asked for. Adding puts B behind A. Clearing
    /// wins over adding, so with both flags set B is not kept either.
    /// </summary>
    [Theory]
    [InlineData(false, true, new[] { "A", "B" })]
    [InlineData(false, false, new[] { "A" })]
    [InlineData(true, true, new string[0])]
    [InlineData(true, false, new string[0])]
    public void TheHistoryFollowsTheClearAndAddFlags(bool clear, bool add, string[] expected)
    {
        var flow = _kit.Flow();
        flow.ShowScreen(_kit.Screen("A"), false, true, null);
        flow.ShowScreen(_kit.Screen("B"), false, true, null);

        flow.ShowScreen(_kit.Screen("C"), clear, add, null);

        Assert.Equal(expected, flow._pScreenHistory.Select(s => s!._pScreenName));
    }

    [Fact]
    public void GoingBackShowsTheLastScreenOfTheHistoryWithoutAddingTheCurrentOne()
    {
        var flow = _kit.Flow();
        var b = _kit.Screen("B");
        flow.ShowScreen(_kit.Screen("A"), false, true, null);
        flow.ShowScreen(b, false, true, null);
        flow.ShowScreen(_kit.Screen("C"), false, true, null);
        _kit.Trace.Clear();

        // The history holds A and B. B is taken off it to be shown, and C is not put on it, which
        // leaves A.
        flow.ShowPreviousScreen(_kit.Note("done"));

        Assert.Same(b, flow._pCurrentScreen);
        Assert.Equal(new[] { "A" }, flow._pScreenHistory.Select(s => s!._pScreenName));
        Assert.Equal("done", _kit.Trace[^1]);
    }

    [Fact]
    public void GoingBackWithNothingToGoBackToOnlyRunsTheCallback()
    {
        var flow = _kit.Flow();
        flow.ShowPreviousScreen(_kit.Note("empty flow"));
        flow.ShowScreen(_kit.Screen("A"), false, true, null);
        flow.ShowPreviousScreen(_kit.Note("no history"));
        flow.ShowNoScreen(false, true, null);
        _kit.Trace.Clear();

        // A is in the history by now, but going back needs a current screen, so only the callback
        // runs and the entry stays.
        flow.ShowPreviousScreen(_kit.Note("no current screen"));

        Assert.Equal(new[] { "no current screen" }, _kit.Trace);
        Assert.Single(flow._pScreenHistory);
    }

    [Fact]
    public void ShowingNoScreenExitsTheScreenAndItsLayers()
    {
        var l1 = _kit.Screen("L1");
        var flow = _kit.Flow();
        flow.ShowScreen(WithLayers(_kit.Screen("A"), l1), false, true, null);
        _kit.Trace.Clear();

        flow.ShowNoScreen(false, true, _kit.Note("done"));

        Assert.Equal(new[] { "A:exit", "A:exited", "L1:exit", "L1:exited", "flow:none", "done" }, _kit.Trace);
        Assert.Null(flow._pCurrentScreen);
    }

    [Fact]
    public void EndingAFlowKeepsTheScreenInTheHistoryAndTellsTheEndListeners()
    {
        var flow = _kit.Flow();
        var a = _kit.Screen("A");
        flow.ShowScreen(a, false, true, null);
        flow._pOnEnd += _kit.Note("end");
        _kit.Trace.Clear();

        flow.End(_kit.Note("done"));

        Assert.Equal(new[] { "A:exit", "A:exited", "flow:none", "end", "done" }, _kit.Trace);
        // Ending a flow adds the current screen to the history, as a change with the add flag
        // does.
        Assert.Equal(new ScreenBase[] { a }, flow._pScreenHistory);

        // Reset also drops the end listeners. The trace is not cleared after it, so the single
        // "end" found below is the one from the first End.
        flow.Reset();
        flow.ShowScreen(a, false, true, null);
        flow.End(null);
        Assert.Single(_kit.Trace, "end");
    }

    [Fact]
    public void AChangeAskedForDuringTheOutStageRetargetsIt()
    {
        // A duration of -1 keeps A tweening out until EndTweenOut is called, so the test decides
        // when the out stage ends.
        var a = _kit.Screen("A", 0, Timed(null, -1f));
        var b = _kit.Screen("B");
        var c = _kit.Screen("C");
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        flow.ShowScreen(b, false, true, _kit.Note("first"));
        _kit.Trace.Clear();

        // The running change gets a new target. A's exit goes on without a second A:exit, B is
        // never shown and its callback is dropped, and A enters the history only once.
        flow.ShowScreen(c, false, true, _kit.Note("second"));
        Assert.Empty(_kit.Trace);
        a.EndTweenOut();

        Assert.Equal(new[] { "A:exited", "C:show", "C:shown", "flow:C", "second" }, _kit.Trace);
        Assert.Equal(new ScreenBase[] { a }, flow._pScreenHistory);
        Assert.False(b._pIsShowing);
    }

    [Fact]
    public void RetargetingExitsALayerThatIsNoLongerShared()
    {
        var l = _kit.Screen("L", 0, Timed(null, -1f));
        var a = WithLayers(_kit.Screen("A", 0, Timed(null, -1f)), l);
        var b = WithLayers(_kit.Screen("B"), l);
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        flow.ShowScreen(b, false, true, null);
        _kit.Trace.Clear();

        // A and B share L, so it was staying on screen. C does not carry it, so its exit starts
        // only now.
        flow.ShowScreen(_kit.Screen("C"), false, true, null);
        Assert.Equal(new[] { "L:exit" }, _kit.Trace);
        // The out stage now waits for L too, so the end of A's tween is not enough.
        a.EndTweenOut();
        Assert.True(flow._pIsTransitioningOut);
        l.EndTweenOut();

        Assert.Equal("flow:C", _kit.Trace[^1]);
        Assert.False(l._pIsShowing);
    }

    [Fact]
    public void AChangeAskedForDuringTheInStageRemovesTheHalfShownScreenAtOnce()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B", 0, Timed(0.5f, 0.5f));
        var c = _kit.Screen("C");
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        // A has no tween-out, so B is already tweening in when this call returns.
        flow.ShowScreen(b, false, true, _kit.Note("first"));
        _kit.Trace.Clear();

        flow.ShowScreen(c, false, true, _kit.Note("second"));
        // Eight frames are 1 s, twice B's tweens, so a leftover exit or the first callback would
        // show in the trace.
        _kit.Frames(8);

        Assert.Equal(new[] { "B:exit", "B:exited", "C:show", "C:shown", "flow:C", "second" }, _kit.Trace);
        // B was never fully shown, so it is not added, although the request for C has the add flag
        // set.
        Assert.Equal(new ScreenBase[] { a }, flow._pScreenHistory);
    }

    [Fact]
    public void CancellingLeavesAScreenOfAnotherFlowAlone()
    {
        var b = _kit.Screen("B");
        var other = new ScreenFlow();
        other.ShowScreen(b, false, true, null);
        var flow = _kit.Flow();
        // B belongs to the other flow and refuses this show. The flow therefore stays in its in
        // stage, waiting for a screen that will not report.
        flow.ShowScreen(b, false, true, _kit.Note("never"));
        Assert.True(flow._pIsTransitioningIn);
        _kit.Trace.Clear();

        flow.ShowScreen(_kit.Screen("C"), false, true, null);

        // Giving up the change must not exit B, because the other flow still has it on screen.
        Assert.DoesNotContain("B:exit", _kit.Trace);
        Assert.True(b._pIsShowing);
        Assert.Same(other, b._pScreenFlow);
    }

    // ---- Mended: kept layers that are not on screen come back with the new screen ----

    [Fact]
    public void RetargetingToAScreenThatCarriesAnExitingLayerShowsThatLayerAgain()
    {
        // Two tween-outs pull the events apart: the blocking one lets the out stage end after 0.25
        // s, or two frames, while the other keeps L exiting until 0.75 s.
        var l = _kit.Screen("L", 0, Timed(null, 0.25f, blocking: true), Timed(null, 0.75f, blocking: false));
        var a = WithLayers(_kit.Screen("A", 0, Timed(null, -1f)), l);
        var c = WithLayers(_kit.Screen("C"), l);
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        // B does not carry L, so L begins to exit here. The next request, for C, wants it back
        // while it is still leaving.
        flow.ShowScreen(_kit.Screen("B"), false, true, null);
        flow.ShowScreen(c, false, true, null);
        a.EndTweenOut();
        _kit.Trace.Clear();

        _kit.Frames(2);

        // L's exit is closed before its new show starts, and the flow reports C only after L is
        // shown again.
        Assert.Equal(new[] { "C:show", "C:shown", "L:exited", "L:show", "L:shown", "flow:C" }, _kit.Trace);
        // Eight frames in all go past the sixth, where L's old exit would have ended and taken it
        // off screen.
        _kit.Frames(6);
        Assert.True(l._pIsShowing);
        Assert.True(l.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASharedLayerThatIsNotShowingIsShownWithTheNewScreen()
    {
        var l = _kit.Screen("L");
        var a = WithLayers(_kit.Screen("A"), l);
        var b = WithLayers(_kit.Screen("B"), l);
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        // L leaves on its own, outside any change of the flow. Both screens carry it, but it is
        // off screen when the change comes, so it has to be shown with B.
        l.ExitScreen(false, false);
        _kit.Trace.Clear();

        flow.ShowScreen(b, false, true, null);

        Assert.Equal(new[] { "A:exit", "A:exited", "B:show", "B:shown", "L:show", "L:shown", "flow:B" }, _kit.Trace);
        Assert.True(l._pIsShowing);
    }

    [Fact]
    public void ALayerAlreadyGoneDoesNotHoldUpTheChange()
    {
        var l = _kit.Screen("L", 0, Timed(null, -1f));
        var a = WithLayers(_kit.Screen("A"), l);
        var b = _kit.Screen("B");
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        // Forced out at once, although its tween-out has no known length. A change that waited for
        // L to report its exit would never end.
        l.ExitScreen(false, true);

        flow.ShowScreen(b, false, true, null);

        Assert.Same(b, flow._pCurrentScreen);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, l._pCurrentTweenType);
    }

    // ---- Misuse ----

    [Fact]
    public void MisuseIsLoggedAndIgnored()
    {
        var flow = _kit.Flow();
        // Never started, so its stage is NULL and the calls on it below are refused with an error.
        var transition = new ScreenTransition();

        flow.ShowScreen(null, false, true, _kit.Note("never"));
        transition.Modify(_kit.Screen("X"));
        transition.Cancel();
        transition.BeginBlockNextScreenJob();
        transition.EndBlockNextScreenJob();
        // The cast chooses the overload that takes a screen. The null is refused before the stage
        // changes, so the stage is still NULL at the end.
        transition.Init((ScreenBase?)null, null, _kit.Note("never"));

        Assert.Equal(1, _kit.CountLogs(LogType.Error, "[ScreenFlow] Null nextScreen"));
        Assert.Equal(1, _kit.CountLogs(LogType.Error, "[ScreenTransition] Can only modify transition in OUT stage!"));
        Assert.Equal(1, _kit.CountLogs(LogType.Error, "[ScreenTransition] Can only cancel transition in IN stage!"));
        // Beginning and ending the block log the same message, hence two.
        Assert.Equal(2, _kit.CountLogs(LogType.Error, "[ScreenTransition] Unexpected stage: NULL"));
        Assert.Equal(1, _kit.CountLogs(LogType.Error, "[ScreenTransition] Null screenOut"));
        Assert.Empty(_kit.Trace);
        Assert.Equal(ScreenTransition.EStage.NULL, transition._pCurrentStage);
    }
}
