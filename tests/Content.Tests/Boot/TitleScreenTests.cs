/*
 * Plays the title screen from boot through its entrance animation to the tap that opens the game
 * screen. Input comes from a scripted source and time from the host's steps, so frame counts stand
 * for durations at 60 frames a second. Most tests start from BootUntilTheTitleComesIn, which
 * returns while the entrance is still running, and step past it before sending input. Results are
 * read from the animator state, the screen facade and the log lines gathered in _log.
 */
using System.Numerics;
using Pravok.Content.Screens;
using Pravok.Engine;
using Pravok.Engine.Animation;

namespace Pravok.Content.Tests.Boot;

/// <summary>The boot scene brings the title screen in with its animation; the back key and a tap reach it.</summary>
public sealed class TitleScreenTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _log = new();
    private readonly ScriptedInputSource _input = new();
    /// <summary>
    /// Counts completed shows, so a test can tell a single completion from a repeated one.
    /// </summary>
    private int _showCompletes;

    public TitleScreenTests()
    {
        Log.WriteToConsole = false;
        _host = new HeadlessHost();
        // A new game: what an earlier test saved (its close time among it) stays out.
        PreferenceStore.DeleteAll();
        Log.MessageReceived += OnLog;
        Input.SetSource(_input);
        // Subscribed before Boot so that the title's registration is caught; the completion
        // counter is then attached before its show can finish.
        ScreenFacade._pOnRegisterScreen += s =>
        {
            if (s is ScreenTitle) s._pOnShowComplete += () => _showCompletes++;
        };
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Input.SetSource(null);
        _host.Dispose();
        EngineRuntime.Reset();
        Log.WriteToConsole = true;
    }

    /// <summary>
    /// The type goes in front, so assertions look for text such as "Info: [ScreenTitle] Start" and
    /// can pick out errors by their prefix.
    /// </summary>
    private void OnLog(string message, string trace, LogType type) => _log.Add(type + ": " + message);

    private static string State(ScreenBase screen)
    {
        var info = screen.SceneObject.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo();
        // The animator state can only be asked whether it has a given name, so the known names are
        // tried in turn.
        foreach (var name in new[] { "Hidden", "TweenIn", "Shown", "TweenOut" })
            if (info.IsName(name)) return name;
        return "";
    }

    /// <summary>Boots and returns the title once its show has begun.</summary>
    private ScreenTitle BootUntilTheTitleComesIn()
    {
        GameContent.Boot();
        Assert.True(_host.StepUntil(() => ScreenTitle._pInstance != null && ScreenTitle._pInstance._pIsShowing, 30));
        return ScreenTitle._pInstance!;
    }

    [Fact]
    public void TheBootSceneShowsTheTitleThroughItsAnimation()
    {
        var title = BootUntilTheTitleComesIn();
        var facade = Facades<ScreenFacade>.Instance!;
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, title._pCurrentTweenType);
        // The facade does not count the title as current while it is still coming in; that changes
        // only on completion, as checked further down.
        Assert.Null(facade._pCurrentScreen);

        int frames = 0;
        // The cap of 60 frames turns an end event that never fires into a failed range check
        // instead of an endless loop.
        while (_showCompletes == 0 && frames < 60)
        {
            _host.Step();
            frames++;
            // Ten frames are about 0.17 s, near the middle of the 0.35 s entrance, so the alpha
            // must be clearly between its two ends.
            if (frames == 10)
            {
                Assert.Equal("TweenIn", State(title));
                Assert.InRange(title._pAlpha, 0.2f, 0.8f);
            }
        }

        // About 0.35 s of 60 Hz frames, from the animation's own end event.
        Assert.InRange(frames, 20, 23);
        // The expected count is 0.35 * 60 = 21 frames, and the range leaves a little room for the
        // frame on which the event is noticed.
        Assert.Equal(1, _showCompletes);
        Assert.Equal(ScreenBase.ScreenTweenType.Idle, title._pCurrentTweenType);
        Assert.Same(title, facade._pCurrentScreen);
        Assert.Equal(GameScreens.TitleName, facade._pCurrentLocation);
        // A few more frames let the animator move on from TweenIn to its resting state.
        _host.Step(5);
        Assert.Equal("Shown", State(title));
        Assert.Equal(1f, title._pAlpha);
        Assert.DoesNotContain(_log, m => m.StartsWith("Error", StringComparison.Ordinal) || m.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBackKeyReachesTheTitle()
    {
        BootUntilTheTitleComesIn();
        // Thirty frames are 0.5 s, longer than the entrance, so the key arrives at a title that is
        // fully shown.
        _host.Step(30);

        _input.PressKey(KeyCode.Escape);
        _host.Step();

        Assert.Contains("Info: [ScreenTitle] Back key: nothing to go back to", _log);
    }

    [Fact]
    public void ATapTakesTheTitleAwayForTheGameScreen()
    {
        var title = BootUntilTheTitleComesIn();
        _host.Step(30);

        _input.SetTouch(1, new Vector2(640f, 360f));
        // Stepping between press and release puts them in different frames; the theory below
        // covers both in one frame.
        _host.Step();
        _input.LiftTouch(1);
        _host.Step();
        Assert.Contains("Info: [ScreenTitle] Start", _log);
        Assert.Equal("TweenOut", State(title));

        // The tap only starts the exit animation, and the title is switched off once that has run,
        // so the change of screen is checked after 25 more frames.
        _host.Step(25);
        Assert.False(title.SceneObject.ActiveSelf);
        Assert.Same(ScreenGame._pInstance, Facades<ScreenFacade>.Instance!._pCurrentScreen);
        Assert.Empty(Facades<ScreenFacade>.Instance!._pMainScreenFlow!._pScreenHistory); // the game starts afresh
    }

    /// <summary>A touchpad tap or a remote desktop can deliver the press and the release before one frame.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapWhosePressAndReleaseShareAFrameStartsTheGame(bool mouse)
    {
        var title = BootUntilTheTitleComesIn();
        _host.Step(30);

        if (mouse)
        {
            _input.MousePosition = new Vector2(640f, 360f);
            _input.SetMouseButton(0, true);
            _input.SetMouseButton(0, false);
        }
        else
        {
            _input.SetTouch(1, new Vector2(640f, 360f));
            _input.LiftTouch(1);
        }
        _host.Step();
        // Single rather than Contains: a press and release in one frame must start the game
        // exactly once.
        Assert.Single(_log, m => m == "Info: [ScreenTitle] Start");
        Assert.Equal("TweenOut", State(title));

        _host.Step(25);
        Assert.False(title.SceneObject.ActiveSelf);
        Assert.Same(ScreenGame._pInstance, Facades<ScreenFacade>.Instance!._pCurrentScreen);
    }

    [Fact]
    public void UnderTheHudsRootCanvasTheTitleStillFillsTheScreen()
    {
        var title = BootUntilTheTitleComesIn();
        _host.Step(40);
        var corners = new System.Numerics.Vector3[4];
        title._startButton!.GetComponent<Pravok.Engine.UI.RectTransform>()!.GetWorldCorners(corners);
        // The start bar sits near the bottom edge of the 1280 x 720 screen, not squeezed to the middle.
        Assert.InRange(corners[0].Y, 0f, 180f);
        // Corners 0 and 2 are diagonally opposite, so their mean X is the bar's centre, which must
        // lie within 40 pixels of the screen's middle at 640.
        Assert.InRange((corners[0].X + corners[2].X) / 2f, 600f, 680f);
    }
}
