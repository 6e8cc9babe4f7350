/*
 * Tests UiEvent by itself first, then Button inside a small UI scene with scripted touches. The
 * event tests need no scene: they add and remove listeners, invoke the event and look at what ran.
 * The button tests get a canvas with one 100 by 100 image from ButtonScene, feed pointer phases
 * through a UiKit and step frames, so a click passes through the event system as it would in play.
 * They read the result from click counts, the button's state and the tint of its image.
 */
using Pravok.Engine.UI;
using static Pravok.Engine.Tests.UI.ScriptedTouches;

namespace Pravok.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void ListenersRunFromASnapshotSoRemovalsCountFromTheNextClick()
    {
        var calls = new List<string>();
        var click = new UiEvent();
        Action? second = null;
        // Assigned before the lambda because the lambda removes itself and so has to refer to its
        // own variable.
        Action first = null!;
        first = () =>
        {
            calls.Add("first");
            click.RemoveListener(first);
            // Removed while the event is being raised, yet it still runs in this round because the
            // list was copied at the start. The listener added below waits for the next round for
            // the same reason.
            click.RemoveListener(second!);
            click.AddListener(() => calls.Add("added"));
        };
        second = () => calls.Add("second");
        click.AddListener(first);
        click.AddListener(second);

        click.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);
        calls.Clear();
        click.Invoke();
        Assert.Equal(new[] { "added" }, calls);
    }

    [Fact]
    public void RemovingTakesEveryEntryOfTheListenerAndRemoveAllEmptiesTheList()
    {
        int count = 0;
        Action add = () => count++;
        var click = new UiEvent();
        click.AddListener(add);
        click.AddListener(add);
        click.AddListener(() => count += 10);
        click.Invoke();
        // The same delegate added twice runs twice: 1 + 1 + 10 = 12.
        Assert.Equal(12, count);

        click.RemoveListener(add);
        click.RemoveListener(() => { }); // never added: ignored
        click.Invoke();
        // One removal took out both entries, so this round adds just 10. Had one stayed, the count
        // would be 23.
        Assert.Equal(22, count);

        click.RemoveAllListeners();
        click.Invoke();
        Assert.Equal(22, count);
        Assert.Equal(0, click.ListenerCount);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void OnLog(string message, string trace, LogType type)
        {
            if (type == LogType.Exception) errors.Add(message);
        }
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        Log.MessageReceived += OnLog;
        try
        {
            bool after = false;
            var click = new UiEvent();
            click.AddListener(() => throw new InvalidOperationException("broken listener"));
            // Added after the throwing listener, so it runs only if the exception does not break
            // off the loop.
            click.AddListener(() => after = true);
            click.Invoke();
            Assert.True(after);
            Assert.Contains(errors, e => e.Contains("broken listener"));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }

    /// <summary>
    /// The caller owns the returned kit and has to dispose it.
    /// </summary>
    private static (UiKit kit, Button button, Image image) ButtonScene()
    {
        var kit = new UiKit();
        UiKit.NewEventSystem();
        var canvas = UiKit.NewCanvas("hud");
        var image = UiKit.ImageBox("ConfirmButton", canvas.Transform, 0, 0, 100, 100);
        var button = image.SceneObject.AddComponent<Button>();
        return (kit, button, image);
    }

    /// <summary>
    /// Press and release go in separate frames at the same point, which makes a full tap on
    /// whatever lies there.
    /// </summary>
    private static void Tap(UiKit kit, float x, float y)
    {
        kit.Frame(At(x, y, PointerPhase.Began));
        kit.Frame(At(x, y, PointerPhase.Ended));
    }

    [Fact]
    public void ATapClicksAnInteractableButtonOnly()
    {
        var (kit, button, _) = ButtonScene();
        // Deconstruction cannot declare a using variable, so a second name takes care of disposal.
        using var _kit = kit;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(kit, 50, 50);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(kit, 50, 50);
        button.Interactable = true;
        // A panel hidden the way the HUD hides it: still blocking, no longer interactable.
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(kit, 50, 50);
        Assert.Equal(1, clicks);

        group.Interactable = true;
        Tap(kit, 50, 50);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void TheTargetGraphicShowsTheButtonsState()
    {
        var (kit, button, image) = ButtonScene();
        using var _kit = kit;
        var colors = ColorBlock.Default;
        // Differs from each channel of plain white, so a state tint written to the wrong property
        // would show up at the end.
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        kit.Host.Step();
        Assert.Equal(colors.NormalColor, image.Tint);

        // Touches are set before the step, because the frame reads them while it runs.
        kit.Touches.Set(At(50, 50, PointerPhase.Began));
        kit.Host.Step();
        Assert.Equal(Button.State.Pressed, button.CurrentState);
        Assert.Equal(colors.PressedColor, image.Tint);

        kit.Touches.Set(At(50, 50, PointerPhase.Ended));
        kit.Host.Step();
        // The finger has lifted and nothing hovers yet, so the button returns to normal and not to
        // highlighted.
        Assert.Equal(colors.NormalColor, image.Tint);

        kit.Touches.Hover = new System.Numerics.Vector2(50, 50);
        // An empty set clears the ended touch and leaves the hover position as the one pointer
        // input.
        kit.Touches.Set();
        kit.Host.Step();
        Assert.Equal(colors.HighlightedColor, image.Tint);

        // The pointer still hovers over the button here, so this also shows that disabled takes
        // precedence over highlighted.
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        kit.Host.Step();
        Assert.Equal(Button.State.Disabled, button.CurrentState);
        Assert.Equal(colors.DisabledColor, image.Tint);
        // The authored colour is left alone.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
    }
}
