/*
 * Pins down how a single screen shows, exits, tweens and carries layers, mostly without a flow
 * driving it. The kit makes the screens with timed or open tweeners, steps the frames, and gathers
 * events and callbacks in one trace, so a test compares the exact order of what happened. Tests
 * usually bring a screen to a known state, clear the trace, make one call and check what it added.
 * The expected frame counts work out with frames of 0.125 s. Later tests cover the back key,
 * depth, navigation through a remembered flow and two static helpers.
 */
using Pravok.Engine;
using Pravok.Engine.UI;
using static Pravok.Game.Tests.Presentation.Screens.ScreenTestKit;

namespace Pravok.Game.Tests.Presentation.Screens;

public sealed class ScreenBaseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so traces and logs do not carry
    /// over from one test to the next.
    /// </summary>
    private readonly ScreenTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void WithoutTweensShowAndExitCompleteInsideTheCalls()
    {
        var a = _kit.Screen("A");
        var flow = new ScreenFlow();

        a.ShowScreen(flow, false, _kit.Note("onComplete"));
        Assert.Equal(new[] { "A:show", "onComplete", "A:shown" }, _kit.Trace);
        Assert.True(a._pIsShowing);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Same(flow, a._pScreenFlow);

        _kit.Trace.Clear();
        // Minus one is the answer when there is no tween-out to wait for; the exit is already over
        // when the call returns.
        Assert.Equal(-1f, a.ExitScreen(false, false));
        Assert.Equal(new[] { "A:exit", "A:exited" }, _kit.Trace);
        Assert.False(a._pIsShowing);
        Assert.False(a.SceneObject.ActiveSelf);
        // The exit lets go of the flow. While a screen still holds one, a show into a different
        // flow is refused.
        Assert.Null(a._pScreenFlow);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, a._pCurrentTweenType);
    }

    [Fact]
    public void ShowingAScreenAlreadyShownRaisesTheShowAgainAndCompletesAtOnce()
    {
        var a = _kit.Screen("A", 0, Timed(0.25f, null));
        var flow = new ScreenFlow();
        a.ShowScreen(flow, false, _kit.Note("first"));
        // Five frames outlast the 0.25 s tween-in, so the screen is fully shown before the second
        // call.
        _kit.Frames(5);
        _kit.Trace.Clear();

        a.ShowScreen(flow, false, _kit.Note("second"));

        // The tween-in is not played again: the second callback runs inside the call, although the
        // screen has a 0.25 s tweener.
        Assert.Equal(new[] { "A:show", "second", "A:shown" }, _kit.Trace);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, a._pCurrentTweenType);
    }

    [Fact]
    public void ShowingIntoASecondFlowIsRefused()
    {
        var a = _kit.Screen("A");
        var first = new ScreenFlow();
        a.ShowScreen(first, false, null);
        _kit.Trace.Clear();

        // A refused show must leave no mark: no event, no callback, and the first flow still owns
        // the screen.
        a.ShowScreen(new ScreenFlow(), false, _kit.Note("never"));

        Assert.Equal(1, _kit.CountLogs(LogType.Error, "ShowScreen: 'A' already has a different screen flow set, ie already shown in a different flow!"));
        Assert.Empty(_kit.Trace);
        Assert.Same(first, a._pScreenFlow);
    }

    [Fact]
    public void TheShowCompletesOnTheFirstFrameAfterTheLongestTweenIn()
    {
        // The longer tweener decides: 0.5 s is four frames of 0.125 s, while the 0.25 s one is
        // done after two.
        var a = _kit.Screen("A", 0, Timed(0.25f, null), Timed(0.5f, null));
        a.ShowScreen(new ScreenFlow(), false, _kit.Note("onComplete"));
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, a._pCurrentTweenType);

        _kit.Frames(3);
        Assert.DoesNotContain("onComplete", _kit.Trace);
        _kit.Frames();
        Assert.Equal(new[] { "A:show", "onComplete", "A:shown" }, _kit.Trace);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, a._pCurrentTweenType);
    }

    /// <summary>
    /// The next screen waits for the longest blocking tween-out, the exit for the longest of all.
    /// In the first case 0.25 s blocks and 0.75 s does not, which gives frames 2 and 6. Without a
    /// blocking tween, as in the second case, the next screen waits for the exit itself, here 0.5 s
    /// or frame 4. In the third case both block, so the longer one, 0.375 s, gives frame 3 for
    /// both.
    /// </summary>
    [Theory]
    // tween-outs as (duration, blocking) pairs; frames until the next screen comes in and until the exit completes
    [InlineData(0.25f, true, 0.75f, false, 2, 6)]
    [InlineData(0.5f, false, -1f, false, 4, 4)]
    [InlineData(0.375f, true, 0.25f, true, 3, 3)]
    public void TheSoftExitLetsTheNextScreenInBeforeTheExitCompletes(float first, bool firstBlocks, float second, bool secondBlocks, int framesToNext, int framesToExit)
    {
        var tweeners = new List<Action<SceneObject>> { Timed(null, first, firstBlocks) };
        // A negative second duration means that the case has a single tweener.
        if (second >= 0f) tweeners.Add(Timed(null, second, secondBlocks));
        var a = _kit.Screen("A", 0, tweeners.ToArray());
        var b = _kit.Screen("B");
        var flow = _kit.Flow();
        // A has no tween-in, so it is fully shown when this call returns and the next change
        // starts with its exit.
        flow.ShowScreen(a, false, true, null);
        _kit.Trace.Clear();

        flow.ShowScreen(b, false, true, null);
        int frames = 0, nextAt = -1, exitAt = -1;
        // Notes the first frame after which each event is in the trace. The limit of ten frames
        // ends the loop if one never comes, and the -1 left behind then fails the comparison.
        while (frames < 10 && (nextAt < 0 || exitAt < 0))
        {
            _kit.Frames();
            frames++;
            if (nextAt < 0 && _kit.Trace.Contains("B:show")) nextAt = frames;
            if (exitAt < 0 && _kit.Trace.Contains("A:exited")) exitAt = frames;
        }

        Assert.Equal(framesToNext, nextAt);
        Assert.Equal(framesToExit, exitAt);
        Assert.Same(b, flow._pCurrentScreen);
    }

    [Fact]
    public void ExitReturnsTheLongestKnownTweenOutAndMinusOneWhenForced()
    {
        // The tweener with -1 has no known length and is left out of the result. The non-blocking
        // one does count, so the answer is 0.75 and not 0.25.
        var a = _kit.Screen("A", 0, Timed(null, 0.25f), Timed(null, 0.75f, false), Timed(null, -1f));
        a.ShowScreen(new ScreenFlow(), false, null);
        Assert.Equal(0.75f, a.ExitScreen(false, false));
        Assert.Equal(ScreenBase.ScreenTweenType.TweenOut, a._pCurrentTweenType);

        a.ShowScreen(new ScreenFlow(), false, null);
        // When forced, the same tweeners are not waited for: the screen is gone before the call
        // returns.
        Assert.Equal(-1f, a.ExitScreen(false, true));
        Assert.False(a._pIsShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndingATweenInTheWrongStateIsAnErrorAndChangesNothing(bool tweenIn)
    {
        var a = _kit.Screen("A");
        // Without tweeners the show is complete on return, so the state is Idle and neither call
        // finds a tween to end.
        a.ShowScreen(new ScreenFlow(), false, null);
        _kit.Trace.Clear();

        if (tweenIn) a.EndTweenIn();
        else a.EndTweenOut();

        string message = tweenIn ? "[ScreenBase] EndTweenIn - Tween state = Idle" : "[ScreenBase] EndTweenOut - Tween state = Idle";
        Assert.Equal(1, _kit.CountLogs(LogType.Error, message));
        Assert.Empty(_kit.Trace);
        Assert.True(a._pIsShowing);
    }

    [Fact]
    public void TweensRunOnUnscaledTimeWhileTheGameIsPaused()
    {
        var a = _kit.Screen("A", 0, Timed(0.25f, 0.25f));
        // With scaled time stopped, two frames can finish a 0.25 s tween only if it counts
        // unscaled time.
        Time.TimeScale = 0f;
        a.ShowScreen(new ScreenFlow(), false, _kit.Note("onComplete"));
        _kit.Frames(2);
        Assert.Contains("onComplete", _kit.Trace);

        a.ExitScreen(false, false);
        _kit.Frames(2);
        Assert.Contains("A:exited", _kit.Trace);
    }

    [Fact]
    public void AnOpenTweenAloneHoldsTheShowUntilItIsEnded()
    {
        var a = _kit.Screen("A", 0, Open());
        a.ShowScreen(new ScreenFlow(), false, _kit.Note("onComplete"));
        // An open tween has no duration, so letting frames pass does not complete the show.
        _kit.Frames(10);
        Assert.DoesNotContain("onComplete", _kit.Trace);

        // The callback runs inside this call; no further frame is needed.
        a.EndTweenIn();
        Assert.Contains("onComplete", _kit.Trace);
    }

    [Fact]
    public void CompletingAShowForcesTheTweenersStillTweeningToTheirEnd()
    {
        // Neither tween could end by itself here: one is open, the other needs 5 s, and no frame
        // is stepped.
        var a = _kit.Screen("A", 0, Open(), Timed(5f, null));
        a.ShowScreen(new ScreenFlow(), false, null);
        var tweeners = a.SceneObject.GetComponents<TimedTweener>();

        a.EndTweenIn();

        // Exactly one forced end per tweener, so the end of a tween is not applied twice.
        Assert.All(tweeners, t => Assert.Equal(1, t.ForcedEnds));
        Assert.All(tweeners, t => Assert.False(t._pIsTweeningIn));
    }

    [Fact]
    public void CancellingAShowDropsItsCallbacksAndExitsAtOnce()
    {
        var a = _kit.Screen("A", 0, Timed(0.5f, 0.5f));
        // Nothing is being shown yet, so cancelling has no effect and raises no exit.
        a.CancelShowScreen();
        Assert.Empty(_kit.Trace);

        a.ShowScreen(new ScreenFlow(), false, _kit.Note("never"));
        a.CancelShowScreen();
        // Ten frames go well past both 0.5 s tweens, so a callback or a second exit left waiting
        // would turn up in the trace.
        _kit.Frames(10);

        Assert.Equal(new[] { "A:show", "A:exit", "A:exited" }, _kit.Trace);
    }

    // ---- Mended faults ----

    [Fact]
    public void ExitingAScreenThatWasNeverShownCompletesAtOnce()
    {
        var a = _kit.Screen("A", 0, Timed(0.25f, 0.25f), Open());
        var flow = new ScreenFlow();

        // The screen has a 0.25 s tween-out but is not on screen, so there is nothing to tween
        // away and the result is -1.
        Assert.Equal(-1f, a.ExitScreen(false, false));

        Assert.Equal(new[] { "A:exit", "A:exited" }, _kit.Trace);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, a._pCurrentTweenType);
        Assert.Equal(0, _kit.CountLogs(LogType.Exception));
        // And it shows normally afterwards.
        a.ShowScreen(flow, false, null);
        // The early exit must not leave a state behind that keeps a later show from tweening in.
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, a._pCurrentTweenType);
    }

    [Fact]
    public void ShowingAScreenStillExitingCompletesThatExitAndShowsItAfresh()
    {
        var a = _kit.Screen("A", 0, Timed(0.375f, 0.625f));
        var flow = new ScreenFlow();
        a.ShowScreen(flow, false, null);
        // Three frames finish the 0.375 s tween-in, so the exit starts from a fully shown screen.
        // The two frames after it use up 0.25 s of the 0.625 s tween-out.
        _kit.Frames(3);
        a.ExitScreen(false, false);
        _kit.Frames(2);
        _kit.Trace.Clear();

        a.ShowScreen(flow, false, _kit.Note("onComplete"));

        // The old exit is closed before the new show begins, so listeners do not hear of an exit
        // after the show it came before.
        Assert.Equal(new[] { "A:exited", "A:show" }, _kit.Trace);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, a._pCurrentTweenType);
        // The new tween-in takes 0.375 s, or three frames, which is also what the old exit had
        // left (0.625 - 0.25). A leftover exit would show up here.
        _kit.Frames(3);
        Assert.Equal(new[] { "A:exited", "A:show", "onComplete", "A:shown" }, _kit.Trace);
        // Past the moment the old exit would have ended, the screen is still on screen.
        _kit.Frames(5);
        Assert.True(a._pIsShowing);
        Assert.True(a.SceneObject.ActiveSelf);
    }

    // ---- Layers ----

    [Fact]
    public void LayersShowWithAShowingScreenAndAreNeverDuplicated()
    {
        var a = _kit.Screen("A");
        var l1 = _kit.Screen("L1");
        var l2 = _kit.Screen("L2");
        // A layer given to a screen that is not showing is only remembered; it comes up with the
        // screen.
        a.AddLayer(l1);
        Assert.False(l1._pIsShowing);

        var flow = new ScreenFlow();
        a.ShowScreen(flow, false, null);
        // A layer already in the list and a null are both ignored, so the list still has one
        // entry.
        a.AddLayer(l1);
        a.AddLayer(null);
        Assert.Single(a._pLayers!);
        Assert.True(l1._pIsShowing);
        Assert.Same(flow, l1._pScreenFlow);

        a.AddLayer(l2);
        // Removing a layer from a showing screen also exits it.
        a.RemoveLayer(l1);
        Assert.False(l1._pIsShowing);
        Assert.Equal(new ScreenBase[] { l2 }, a._pLayers!);

        // The new list replaces the old one: L2 is dropped and exits, L1 comes back on screen, and
        // the null is skipped.
        a.SetLayers(new ScreenBase?[] { l1, null });
        Assert.False(l2._pIsShowing);
        Assert.True(l1._pIsShowing);
        Assert.Equal(new ScreenBase[] { l1 }, a._pLayers!);
    }

    [Fact]
    public void LayerWalksVisitTheScreenUnfilteredThenMatchingDirectLayers()
    {
        var a = _kit.Screen("A");
        var l1 = _kit.Screen("L1");
        var l2 = _kit.Screen("L2");
        var deep = _kit.Screen("Deep");
        a.SetLayers(new ScreenBase[] { l1, l2 });
        // Deep is a layer of a layer. The walks go one level down from A and do not reach it.
        l1.AddLayer(deep);
        var seen = new List<string>();

        // The filter rejects A as well, yet A is visited: it applies to the layers only, so of
        // those L2 remains.
        a.ForEachLayer(true, s => seen.Add(s._pScreenName), s => s != l1 && s != a);

        Assert.Equal(new[] { "A", "L2" }, seen);
        Assert.Same(l2, a.FindLayer(false, s => s._pScreenName.StartsWith('L') && s != l1));
        // The first argument says whether the screen itself is a candidate. A null condition
        // accepts the first candidate, which is A when it is included and L1 when it is not.
        Assert.Same(a, a.FindLayer(true, null));
        Assert.Same(l1, a.FindLayer(false, null));
        Assert.Null(a.FindLayer(false, s => s == deep));
    }

    [Fact]
    public void AsyncLayerWalkEndsWhenEveryScreenHasReported()
    {
        var a = _kit.Screen("A");
        var l1 = _kit.Screen("L1");
        a.AddLayer(l1);
        int completed = 0;

        // Both reports come in during the walk, so it is over on return: completion has run once
        // and there is no counter to hand back.
        Assert.Null(a.ForEachLayerAsync(true, (_, done) => done(), () => completed++));
        Assert.Equal(1, completed);

        // Keeping the callbacks holds the walk open. A and L1 make two reports, and completion
        // must wait for the second.
        var pending = new List<Action>();
        var counter = a.ForEachLayerAsync(true, (_, done) => pending.Add(done), () => completed++);
        Assert.NotNull(counter);
        Assert.Equal(2, pending.Count);
        pending[0]();
        Assert.Equal(1, completed);
        pending[1]();
        Assert.Equal(2, completed);

        // With no action there is nothing to wait for, so completion runs at once.
        Assert.Null(a.ForEachLayerAsync(true, null, () => completed++));
        Assert.Equal(3, completed);
    }

    // ---- Back key, depth, navigation ----

    [Fact]
    public void TheBackKeyGoesToTheScreenThenItsShowingLayersUntilHandled()
    {
        var trace = new List<string>();
        var a = _kit.Screen("A");
        var hidden = _kit.Screen("Hidden");
        var l1 = _kit.Screen("L1");
        var l2 = _kit.Screen("L2");
        foreach (var s in new[] { a, hidden, l1, l2 }) s.BackTrace = trace;
        a.ShowScreen(new ScreenFlow(), false, null);
        a.AddLayer(hidden);
        // The layer stays in A's list but is off screen. It stands before L1, so the trace would
        // show it if it were asked.
        hidden.ExitScreen(false, true);
        a.AddLayer(l1);
        a.AddLayer(l2);
        // L1 takes the key, so L2, which comes after it, is not asked.
        l1.HandlesBack = true;

        bool handled = false;
        a.NotifyDeviceBackButtonPressed(ref handled);
        Assert.True(handled);
        Assert.Equal(new[] { "A:back", "L1:back" }, trace);

        trace.Clear();
        // The flag is still true from the first call, and a key that is already handled is passed
        // to nobody.
        a.NotifyDeviceBackButtonPressed(ref handled);
        Assert.Empty(trace);
    }

    [Fact]
    public void WritingANewDepthSortsTheCanvasAndTellsListeners()
    {
        // As a template is built: the canvas is there before the screen is first created.
        var obj = new SceneObject("A");
        obj.SetActive(false);
        var canvas = obj.AddComponent<Canvas>();
        var a = obj.AddComponent<TestScreen>();
        // Set before the first show, so the canvas starts out with a sorting order of 3.
        a._uguiScreenDepth = 3;
        a.ShowScreen(new ScreenFlow(), false, null);
        Assert.Equal(3, canvas.SortingOrder);
        var changes = new List<ScreenBase>();
        ScreenBase._pOnScreenDepthChanged += changes.Add;

        // Writing the depth it already has tells nobody; only the step from 3 to 7 is reported.
        a._pDepth = 3;
        a._pDepth = 7;

        Assert.Equal(new ScreenBase[] { a }, changes);
        Assert.Equal(7, canvas.SortingOrder);
    }

    [Theory]
    [InlineData("Navigate")]
    [InlineData("NavigateBack")]
    [InlineData("EndFlow")]
    public void NavigatingWithoutAFlowIsAnError(string operation)
    {
        // The screen was never shown, so no show has given it a flow to navigate with.
        var a = _kit.Screen("A");
        switch (operation)
        {
            case "Navigate": a.Navigate(_kit.Screen("B"), false, true, null); break;
            case "NavigateBack": a.NavigateBack(null); break;
            default: a.EndFlow(null); break;
        }
        Assert.Equal(1, _kit.CountLogs(LogType.Error, "A: " + operation + ": Null _screenFlowForNavigateEndFlow"));
    }

    [Fact]
    public void NavigationUsesTheFlowOfTheLatestShowEvenAfterTheExit()
    {
        var a = _kit.Screen("A");
        var b = _kit.Screen("B");
        var flow = _kit.Flow();
        flow.ShowScreen(a, false, true, null);
        a.Navigate(b, false, true, null);
        Assert.Same(b, flow._pCurrentScreen);
        Assert.Null(a._pScreenFlow);

        // A's exit has cleared _pScreenFlow, but the flow for navigation is kept apart from it, so
        // A can still go back.
        a.NavigateBack(null);
        Assert.Same(a, flow._pCurrentScreen);
    }

    // ---- Static helpers ----

    public static TheoryData<float, Color> ColorCases => new()
    {
        { 0.5f, Color.Lerp(Color.Green, Color.Blue, 0.5f) },
        { 1f / 3f, Color.Green },
        { 0f, Color.Red },
        { 5f / 6f, Color.Lerp(Color.Blue, Color.Red, 0.5f) },
        { 1f, Color.White },
    };

    /// <summary>
    /// Three colours split the loop into thirds, and progress times 3 gives the place in it. At 0.5
    /// that is 1.5, halfway from green to blue; at 5/6 it is 2.5, halfway from blue back round to
    /// red. A progress of 1 lies past the last third and gives white instead of red.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColorCases))]
    public void ColorsBlendAlongALoopThroughTheArray(float progress, Color expected)
    {
        var c = ScreenBase.getColourFromArray(new[] { Color.Red, Color.Green, Color.Blue }, progress);
        // Compared to four decimals, because thirds are not exact in a float.
        Assert.Equal(expected.r, c.r, 4);
        Assert.Equal(expected.g, c.g, 4);
        Assert.Equal(expected.b, c.b, 4);
    }

    [Fact]
    public void OneColorIsNotEnoughToBlend()
    {
        // One colour leaves nothing to blend with, so white is returned and an Info entry, not an
        // error, is logged.
        Assert.Equal(Color.White, ScreenBase.getColourFromArray(new[] { Color.Red }, 0.5f));
        Assert.Equal(1, _kit.CountLogs(LogType.Info, "ScreenBase: Must have at least 2 colours in order to use 'getColourFromArray'!"));
    }

    /// <summary>
    /// In these cases the first letter becomes upper case and a space goes before later characters
    /// that are not lower-case letters. A space counts as one too, which is why "a b" ends up with
    /// two. Empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("screenGame2", "Screen Game 2")]
    [InlineData("ScreenLayerHUD", "Screen Layer H U D")]
    [InlineData("a b", "A  b")]
    [InlineData("", "")]
    public void CamelCaseBecomesWords(string text, string expected) => Assert.Equal(expected, ScreenBase.formatCamelCaseForDebug(text));
}
