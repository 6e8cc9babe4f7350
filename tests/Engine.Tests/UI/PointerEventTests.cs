/*
 * Checks which objects receive pointer events, and in what order, as scripted touches press, move,
 * lift, vanish or hover. Scene builds an event system and a canvas and empties the logs; each test
 * adds boxes with a Recorder or ClickOnly, plays one kit.Frame per frame of touches, and compares
 * the log. Both components write "name.event" entries to the same static list, so the order across
 * objects is tested as well. Which handler interfaces a component has decides what it can receive,
 * and the tests build on that difference.
 */
using System.Numerics;
using Pravok.Engine.UI;
using static Pravok.Engine.Tests.UI.ScriptedTouches;

namespace Pravok.Engine.Tests.UI;

public class PointerEventTests
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Static so that all components of a scene share one sequence. It outlives a test, so
        /// Scene has to clear it; xUnit runs the tests of one class one after another, which keeps
        /// them from mixing entries.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// Filled in step with the ".drag" entries, one delta for each.
        /// </summary>
        public static readonly List<Vector2> DragDeltas = new();

        public void OnPointerDown(PointerEventData e) => Log.Add(Name + ".down");
        public void OnPointerUp(PointerEventData e) => Log.Add(Name + ".up");
        public void OnPointerClick(PointerEventData e) => Log.Add(Name + ".click");
        public void OnPointerEnter(PointerEventData e) => Log.Add(Name + ".enter");
        public void OnPointerExit(PointerEventData e) => Log.Add(Name + ".exit");
        public void OnInitializePotentialDrag(PointerEventData e) => Log.Add(Name + ".potential");
        public void OnBeginDrag(PointerEventData e) => Log.Add(Name + ".begin");
        public void OnDrag(PointerEventData e)
        {
            Log.Add(Name + ".drag");
            DragDeltas.Add(e.Delta);
        }
        public void OnEndDrag(PointerEventData e) => Log.Add(Name + ".end");
    }

    /// <summary>Only takes presses and clicks, like a button.</summary>
    private sealed class ClickOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEventData e) => Recorder.Log.Add(Name + ".down");
        public void OnPointerUp(PointerEventData e) => Recorder.Log.Add(Name + ".up");
        public void OnPointerClick(PointerEventData e) => Recorder.Log.Add(Name + ".click");
    }

    /// <summary>
    /// Reports no touches at all, so as an override it hides whatever the kit scripts.
    /// </summary>
    private sealed class BlockingSource : InputSource
    {
        public override int TouchCount => 0;
    }

    /// <summary>
    /// Call this before adding components, since it empties the logs they write to. The caller owns
    /// the returned kit and disposes it.
    /// </summary>
    private static UiKit Scene(out Canvas canvas)
    {
        var kit = new UiKit();
        Recorder.Log.Clear();
        Recorder.DragDeltas.Clear();
        UiKit.NewEventSystem();
        canvas = UiKit.NewCanvas("hud");
        return kit;
    }


    [Fact]
    public void ATapGivesEnterDownUpClickExitOnTheSameTarget()
    {
        using var kit = Scene(out var canvas);
        UiKit.ImageBox("a", canvas.Transform, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        kit.Frame(At(50, 50, PointerPhase.Began));
        // Two pixels of movement stay below the drag threshold, so the release still counts as a
        // click.
        kit.Frame(At(52, 50, PointerPhase.Stationary));
        kit.Frame(At(52, 50, PointerPhase.Ended));
        // The log is read only after a frame without touches, so a repeated or late event would
        // show up too.
        kit.Frame();
        Assert.Equal(new[] { "a.enter", "a.down", "a.potential", "a.up", "a.click", "a.exit" }, Recorder.Log);
    }

    [Fact]
    public void ADragPastTheThresholdBeginsDragsEndsAndDoesNotClick()
    {
        using var kit = Scene(out var canvas);
        UiKit.ImageBox("a", canvas.Transform, 0, 0, 500, 500).SceneObject.AddComponent<Recorder>();
        kit.Frame(At(50, 50, PointerPhase.Began));
        kit.Frame(At(55, 55, PointerPhase.Moved)); // about 7 px: below the 10 px threshold
        // Now 20 px from the press, past the threshold: begin and the first drag both come in this
        // frame.
        kit.Frame(At(70, 50, PointerPhase.Moved));
        kit.Frame(At(90, 50, PointerPhase.Moved));
        kit.Frame(At(90, 50, PointerPhase.Ended));
        // The up comes before the end of the drag, and there is no click although the finger lifts
        // over the pressed object.
        Assert.Equal(new[] { "a.enter", "a.down", "a.potential", "a.begin", "a.drag", "a.drag", "a.up", "a.end", "a.exit" }, Recorder.Log);
        // Deltas are measured from the previous frame, not from the press: (70, 50) less (55, 55)
        // is (15, -5). The movement made below the threshold is therefore in neither delta.
        Assert.Equal(new[] { new Vector2(15, -5), new Vector2(20, 0) }, Recorder.DragDeltas);
    }

    [Fact]
    public void ADragThatAnotherObjectTakesOverReleasesTheButtonAtOnce()
    {
        using var kit = Scene(out var canvas);
        var list = UiKit.ImageBox("list", canvas.Transform, 0, 0, 500, 500);
        list.SceneObject.AddComponent<Recorder>();
        // A button inside a scrolling list: presses go to the button, drags to the list.
        UiKit.ImageBox("button", list.Transform, 0, 0, 100, 100).SceneObject.AddComponent<ClickOnly>();
        kit.Frame(At(50, 50, PointerPhase.Began));
        // A move of 30 px starts the drag. ClickOnly has no drag handlers, so the list above it
        // takes the drag.
        kit.Frame(At(50, 80, PointerPhase.Moved));
        kit.Frame(At(50, 80, PointerPhase.Ended));
        // The button's up stands between the list's begin and first drag, and the later release
        // gives it neither a second up nor a click.
        Assert.Equal(new[] { "list.enter", "button.down", "list.potential", "list.begin", "button.up", "list.drag", "list.end", "list.exit" }, Recorder.Log);
    }

    [Fact]
    public void ReleasingOverAnotherTargetDoesNotClick()
    {
        using var kit = Scene(out var canvas);
        UiKit.ImageBox("a", canvas.Transform, 0, 0, 100, 100).SceneObject.AddComponent<ClickOnly>();
        UiKit.ImageBox("b", canvas.Transform, 200, 0, 100, 100).SceneObject.AddComponent<ClickOnly>();
        kit.Frame(At(50, 50, PointerPhase.Began));
        // The up goes to the object that was pressed, and "b" hears nothing. The distance is far
        // past the threshold, but no object here handles drags, so none begins.
        kit.Frame(At(250, 50, PointerPhase.Ended));
        Assert.Equal(new[] { "a.down", "a.up" }, Recorder.Log);
    }

    [Fact]
    public void EventsBubbleUpToTheNearestHandlerAndEnterExitFollowTheHierarchy()
    {
        using var kit = Scene(out var canvas);
        var outer = UiKit.ImageBox("outer", canvas.Transform, 0, 0, 300, 300);
        outer.SceneObject.AddComponent<Recorder>();
        // The icon has no handler of its own; a press on it climbs to "outer".
        UiKit.ImageBox("icon", outer.Transform, 0, 0, 100, 100);
        var other = UiKit.ImageBox("other", outer.Transform, 200, 0, 100, 100);
        other.SceneObject.AddComponent<Recorder>();
        kit.Frame(At(50, 50, PointerPhase.Began));
        // Both "outer" and "other" handle drags, but the one found at the press keeps the drag,
        // even while the finger is over the other.
        kit.Frame(At(250, 50, PointerPhase.Moved));
        kit.Frame(At(250, 50, PointerPhase.Ended));
        // On release the inner object is exited before its parent.
        Assert.Equal(new[]
        {
            "outer.enter", "outer.down", "outer.potential",
            "other.enter", // moving onto a sibling enters it; the shared parent stays entered
            "outer.begin", "outer.drag",
            "outer.up", "outer.end", "other.exit", "outer.exit",
        }, Recorder.Log);
    }

    [Fact]
    public void ATouchThatVanishesOrIsCancelledEndsWithoutAClick()
    {
        using var kit = Scene(out var canvas);
        UiKit.ImageBox("a", canvas.Transform, 0, 0, 100, 100).SceneObject.AddComponent<ClickOnly>();
        kit.Frame(At(50, 50, PointerPhase.Began));
        // No touch is reported at all, without any Ended phase; the missing finger must still
        // release the press.
        kit.Frame();
        // A different finger id, and a press that works again, show that the vanished touch left
        // nothing behind.
        kit.Frame(At(50, 50, PointerPhase.Began, finger: 3));
        kit.Frame(At(50, 50, PointerPhase.Canceled, finger: 3));
        Assert.Equal(new[] { "a.down", "a.up", "a.down", "a.up" }, Recorder.Log);
    }

    [Fact]
    public void TwoFingersAreTrackedApart()
    {
        using var kit = Scene(out var canvas);
        UiKit.ImageBox("a", canvas.Transform, 0, 0, 100, 100).SceneObject.AddComponent<ClickOnly>();
        UiKit.ImageBox("b", canvas.Transform, 200, 0, 100, 100).SceneObject.AddComponent<ClickOnly>();
        // Touches within a frame are handled in the order given, so "a.down" precedes "b.down".
        kit.Frame(At(50, 50, PointerPhase.Began, 0), At(250, 50, PointerPhase.Began, 1));
        // Finger 1 completes its click on "b" while finger 0 still holds "a"; neither press
        // disturbs the other.
        kit.Frame(At(50, 50, PointerPhase.Stationary, 0), At(250, 50, PointerPhase.Ended, 1));
        kit.Frame(At(50, 50, PointerPhase.Ended, 0));
        Assert.Equal(new[] { "a.down", "b.down", "b.up", "b.click", "a.up", "a.click" }, Recorder.Log);
    }

    [Fact]
    public void AnInputOverrideReplacesTheTouchesAndDisablingTheSystemStopsEvents()
    {
        using var kit = Scene(out var canvas);
        var system = EventSystem.Current!;
        UiKit.ImageBox("a", canvas.Transform, 0, 0, 100, 100).SceneObject.AddComponent<ClickOnly>();
        var module = system.CurrentInputModule!;
        var blocking = system.SceneObject.AddComponent<BlockingSource>();
        module.InputOverride = blocking;
        kit.Frame(At(50, 50, PointerPhase.Began));
        kit.Frame(At(50, 50, PointerPhase.Ended));
        Assert.Empty(Recorder.Log);

        // With the override gone the module reads the kit's touches again, as the next "a.down"
        // shows.
        module.InputOverride = null;
        blocking.Enabled = false;
        kit.Frame(At(50, 50, PointerPhase.Began));
        // The system is switched off while the finger is down. The press still gets its up, but
        // the finger lifting over "a" afterwards gives no click.
        system.Enabled = false;
        Assert.Null(EventSystem.Current);
        kit.Frame(At(50, 50, PointerPhase.Ended));
        Assert.Equal(new[] { "a.down", "a.up" }, Recorder.Log);
    }

    [Fact]
    public void AHoveringPointerEntersAndExits()
    {
        using var kit = Scene(out var canvas);
        UiKit.ImageBox("a", canvas.Transform, 0, 0, 100, 100).SceneObject.AddComponent<Recorder>();
        kit.Touches.Hover = new Vector2(50, 50);
        kit.Frame();
        // A second frame at the same spot must not enter again.
        kit.Frame();
        // The box ends at x = 100, so this point is outside and gives the exit. Hovering alone
        // never presses, so there is no down or up.
        kit.Touches.Hover = new Vector2(500, 50);
        kit.Frame();
        Assert.Equal(new[] { "a.enter", "a.exit" }, Recorder.Log);
    }
}
