/*
 * Tests the ways game code steps in on UI input: replacing the touches the input module reads,
 * simulating a button press through them, blocking the EventSystem on request, and showing an
 * overlay screen while someone asks for it. A simulated attempt goes through the whole path, from
 * touch override to module to raycast to click, and so needs frames to pass. Requests for blocking
 * and for the overlay are held per source object, which is why tests release them with the same
 * object they asked with.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.UI;
using Pravok.Game.Tests.Presentation.Screens;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.InputWidgets;

public sealed class InputOverrideTests : IDisposable
{
    private readonly TestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Puts the EventSystem under a parent called "UI" because the blocking tests expect the path
    /// /UI/EventSystem in the log. No OverridableInput is added here; the tests find one through
    /// the module.
    /// </summary>
    private static EventSystem NewEventSystem()
    {
        var obj = new SceneObject("UI");
        var child = new SceneObject("EventSystem");
        child.Transform.SetParent(obj.Transform, false);
        var system = child.AddComponent<EventSystem>();
        child.AddComponent<OverridableInputModule>();
        return system;
    }

    private static Button NewButton(float x, float y, float w, float h)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Button");
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        // With anchors and pivot at zero, x and y place the button's lower left corner and w and h
        // are its real size.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    [Fact]
    public void TheModuleReadsItsTouchesThroughTheFirstOverridableInput()
    {
        var system = NewEventSystem();
        var module = system.GetComponent<OverridableInputModule>()!;
        var input = OverridableInput._pInstance;
        Assert.NotNull(input);
        Assert.Same(input, module.InputOverride);
        // A later OverridableInput must not take over as the shared instance.
        var second = new SceneObject("Other").AddComponent<OverridableInput>();
        Assert.Same(input, OverridableInput._pInstance);

        input!._pGetTouchCountOverride = () => 2;
        // The finger id is 40 plus the index, so reading 41 for touch 1 shows that the index
        // reaches the override.
        input._pGetTouchOverride = i => new PointerTouch(40 + i, new Vector2(i, i), PointerPhase.Stationary);
        Assert.Equal((2, 41), (input.TouchCount, input.GetTouch(1).FingerId));
        // With the override gone the count comes from the normal input again, which has no touches
        // here.
        input._pGetTouchCountOverride = null;
        Assert.Equal(0, input.TouchCount);

        // Destroying the shared input clears the instance; the second one is still alive but is
        // not promoted in its place.
        EngineObject.DestroyImmediate(input);
        Assert.Null(OverridableInput._pInstance);
        Assert.NotNull(second);
    }

    [Fact]
    public void ASimulatedAttemptPressesInOneFrameAndReleasesInTheNext()
    {
        NewEventSystem();
        var button = NewButton(100, 100, 80, 40);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _scope.Step();

        SimulateButtonPress.SimulateButtonPressAttempt(button);
        // The first frame delivers only the press, so no click is due yet and the override must
        // still be in place for the release.
        _scope.Step();
        Assert.Equal(0, clicks);
        var input = OverridableInput._pInstance!;
        Assert.NotNull(input._pGetTouchOverride);
        _scope.Step();
        Assert.Equal(1, clicks);
        Assert.Null(input._pGetTouchOverride);
        // Further frames must not repeat the click once the override has been removed.
        _scope.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AnAttemptUnderSomethingElseDoesNotClickButASuccessAlwaysDoes()
    {
        NewEventSystem();
        var button = NewButton(100, 100, 80, 40);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A full-screen panel on a later canvas catches the touch.
        var cover = new SceneObject("Cover").AddComponent<Canvas>();
        cover.SortingOrder = 10;
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(cover.Transform, false);
        var rect = panel.AddComponent<RectTransform>();
        // Anchors from 0 to 1 with a zero size delta stretch the panel over its whole canvas, so
        // it lies above the button wherever that is.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>();
        _scope.Step();

        SimulateButtonPress.SimulateButtonPressAttempt(button);
        // Two frames are enough for a full press and release, so zero clicks means the panel took
        // the touch, not that the test looked too early.
        _scope.Step(2);
        Assert.Equal(0, clicks);
        // The success path raises the click at once, with no frame and no raycast, so the cover
        // has no effect on it.
        SimulateButtonPress.SimulateButtonPressSuccess(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AnAttemptWithoutOverridableInputIsAnError()
    {
        var button = NewButton(0, 0, 10, 10);
        // Without an EventSystem and its module no OverridableInput exists, so the attempt is
        // logged as an error and does not throw.
        SimulateButtonPress.SimulateButtonPressAttempt(button);
        Assert.Equal(1, _scope.CountLogs(LogType.Error, "[SimulateButtonPress] Cannot simulate button press without OverridableInput"));
    }

    [Fact]
    public void BlockingDisablesTheEventSystemWhileAnyoneAsksAndUnblockingEnablesIt()
    {
        var system = NewEventSystem();
        var a = new object();
        var b = new object();
        UGUIInputBlocker.RequestInputBlocked(true, a);
        UGUIInputBlocker.RequestInputBlocked(true, b, 2);
        Assert.True(UGUIInputBlocker._pIsInputBlocked);
        Assert.False(system.Enabled);
        // A count of one after two requests shows that the second request did not block the
        // EventSystem again.
        Assert.Equal(1, _scope.CountLogs(LogType.Info, "[UGUIInputBlocker] SetInputBlocked: Blocking EventSystem: /UI/EventSystem"));
        Assert.Equal(1, _scope.CountLogs(LogType.Info, "[UGUIInputBlocker] RequestInputBlocked: True from: System.Object, priority: 2"));

        // The first source withdraws but the second still asks, so the EventSystem has to stay
        // disabled until both are gone.
        UGUIInputBlocker.RequestInputBlocked(false, a);
        Assert.False(system.Enabled);
        UGUIInputBlocker.RequestInputBlocked(false, b);
        Assert.True(system.Enabled);
        Assert.False(UGUIInputBlocker._pIsInputBlocked);
        Assert.Equal(1, _scope.CountLogs(LogType.Info, "[UGUIInputBlocker] SetInputBlocked: Unblocking EventSystem: /UI/EventSystem"));
    }

    [Fact]
    public void BlockingWithoutAnEventSystemAndUnblockingWithNoneBlockedAreErrors()
    {
        UGUIInputBlocker.RequestInputBlocked(true, this);
        Assert.Equal(1, _scope.CountLogs(LogType.Error, "[UGUIInputBlocker] SetInputBlocked: No current EventSystem"));
        // A request that found nothing to disable must not leave the blocker reporting that input
        // is blocked.
        Assert.False(UGUIInputBlocker._pIsInputBlocked);

        UGUIInputBlocker.SetInputBlocked(false);
        Assert.Equal(1, _scope.CountLogs(LogType.Error, "[UGUIInputBlocker] SetInputBlocked: No blocked EventSystem"));
    }
}

/// <summary>
/// Checks that ScreenOverlayRequests turns requests into a shown or hidden overlay screen, and that
/// it accepts having no overlay at all.
/// </summary>
public sealed class ScreenOverlayRequestsTests : IDisposable
{
    private readonly ScreenTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void TheOverlayShowsWhileRequestedAndItsFlowEndsWhenNoLonger()
    {
        var facade = new SceneObject("Screens").AddComponent<ScreenFacade>();
        var main = _kit.Screen("Main");
        var overlay = _kit.Screen("Overlay", 5);
        // Both screens are placed under the facade before the frames run, so that it can make
        // either of them its current screen.
        main.Transform.SetParent(facade.Transform, false);
        overlay.Transform.SetParent(facade.Transform, false);
        _kit.Frames();
        facade.ShowScreen(main, false, true, null);

        var requests = new ScreenOverlayRequests(overlay);
        var source = new object();
        requests.RequestState(true, source, 0, true);
        Assert.True(overlay._pIsShowing);
        Assert.Same(overlay, facade._pCurrentScreen);

        requests.RequestState(false, source, 0, true);
        // Showing took effect at once, but ending the overlay's flow takes frames; only afterwards
        // is the main screen current again.
        _kit.Frames(4);
        Assert.False(overlay._pIsShowing);
        Assert.Same(main, facade._pCurrentScreen);
    }

    [Fact]
    public void WithoutAnOverlayNothingHappens()
    {
        // With a null overlay both calls must do nothing, without throwing or logging an error.
        var requests = new ScreenOverlayRequests(null);
        requests.RequestState(true, this, 0, true);
        requests.SetDefaultState(true);
        Assert.Equal(0, _kit.CountLogs(LogType.Error));
    }
}
