/*
 * Tests how DpadUI moves focus between elements on stacked screens: choosing a target by direction
 * and distance, the order of focus callbacks, and which elements are hidden by blocking screens,
 * blocking elements or the screen's edges. Small fakes for IScreen and IElement stand in for real
 * UI. The fakes and the focus listener write to one shared trace, so the order of calls across
 * them can be compared as a single list. A screen must pass through OnShowScreen and then
 * OnShowScreenComplete before its elements can take focus.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.InputWidgets;

public sealed class DpadUITests : IDisposable
{
    private readonly TestScope _scope = new();
    private readonly List<string> _trace = new();
    private readonly DpadUI _dpad = new("test");

    public DpadUITests() => _dpad._pOnFocusElementChanged += (o, n) => _trace.Add($"changed {Name(o)}>{Name(n)}");

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Gives "none" for a null element, so a change from or to no focus still has a readable trace
    /// entry.
    /// </summary>
    private static string Name(DpadUI.IElement? e) => (e as Element)?.Name ?? "none";

    private sealed class Screen : DpadUI.IScreen
    {
        private readonly List<string> _trace;

        public Screen(List<string> trace, int depth, bool blocking = false)
        {
            _trace = trace;
            _pDepth = depth;
            _pIsBlocking = blocking;
        }

        public List<Element> Elements { get; } = new();
        /// <summary>
        /// Null means that the screen has no blocking element; GetBlockingElementDepth then returns
        /// false with -1 as the depth.
        /// </summary>
        public int? BlockingElementDepth;

        public int _pElementCount => Elements.Count;
        public DpadUI.IElement? GetElement(int i) => Elements[i];
        public DpadUI.IElement? _pInitialFocusElement { get; set; }
        public int _pDepth { get; }
        public bool _pIsBlocking { get; }
        public bool _pIsScrollingHorizontal { get; set; }
        public bool _pIsScrollingVertical { get; set; }

        public bool GetBlockingElementDepth(out int blockingElementDepth)
        {
            blockingElementDepth = BlockingElementDepth ?? -1;
            return BlockingElementDepth.HasValue;
        }

        public void OnElementGainedFocus(DpadUI.IElement element) => _trace.Add("screen gained " + Name(element));
        public void OnElementLostFocus(DpadUI.IElement element) => _trace.Add("screen lost " + Name(element));

        /// <summary>
        /// Makes each element 10 by 10 units, a size the tests rely on when they work out gaps and
        /// edges.
        /// </summary>
        public Element Add(string name, float x, float y, int depth = 0)
        {
            var e = new Element(this, _trace, name, new Rect(x, y, 10, 10), depth);
            Elements.Add(e);
            return e;
        }
    }

    private sealed class Element : DpadUI.IElement
    {
        private readonly List<string> _trace;

        public Element(Screen screen, List<string> trace, string name, Rect rect, int depth)
        {
            _pScreen = screen;
            _trace = trace;
            Name = name;
            _pRect = rect;
            _pDepth = depth;
        }

        public string Name { get; }
        public DpadUI.IScreen _pScreen { get; }
        public Rect _pRect { get; set; }
        public int _pDepth { get; }
        public bool _pIsVisible { get; set; } = true;
        public void RefreshRect() { }
        public void OnGainedFocus() => _trace.Add("gained " + Name);
        public void OnLostFocus() => _trace.Add("lost " + Name);
    }

    /// <summary>
    /// Fills the screen before announcing it, so its elements and initial focus are in place when
    /// DpadUI first looks, then takes it through both show steps.
    /// </summary>
    private Screen Shown(int depth, bool blocking, Action<Screen> fill)
    {
        var screen = new Screen(_trace, depth, blocking);
        fill(screen);
        _dpad.OnShowScreen(screen);
        _dpad.OnShowScreenComplete(screen);
        return screen;
    }

    [Fact]
    public void ACloseDirectionBeatsANearerElementOffToTheSide()
    {
        var screen = Shown(0, false, s =>
        {
            s._pInitialFocusElement = s.Add("start", 100, 100);
            s.Add("far", 400, 100);
            // 40 degrees up from straight right, and much nearer.
            s.Add("diagonal", 130, 110 + 20 * MathF.Tan(40 * MathF.PI / 180));
        });
        // The start element spans 100 to 110, so "far" is 290 units away but straight to the
        // right, while "diagonal" is only about 26 away at 40 degrees. Direction has to win over
        // distance here.
        _dpad.ChangeFocus(new Vector2(1, 0));
        Assert.Equal("far", Name(_dpad._pFocusElement));
        Assert.Same(screen.Elements[1], _dpad._pFocusElement);
    }

    [Theory]
    [InlineData(1f, 0f, "near")]
    [InlineData(0f, 1f, "start")]
    [InlineData(-1f, 0f, "start")]
    public void WithoutACloseElementTheNearestWithinSixtyDegreesWins(float dx, float dy, string expected)
    {
        // The gap from "start" to "near" is 20 across and about 11.5 down, some 23 units;
        // "further" is 50 across and about 29 down, some 58 units. Pressing up or left finds
        // nothing within range, so the focus stays where it was.
        Shown(0, false, s =>
        {
            s._pInitialFocusElement = s.Add("start", 100, 100);
            // Both about 30 degrees below straight right; "near" has the smaller gap.
            s.Add("near", 130, 100 - 10 - 20 * MathF.Tan(30 * MathF.PI / 180));
            s.Add("further", 160, 100 - 10 - 50 * MathF.Tan(30 * MathF.PI / 180));
        });
        _dpad.ChangeFocus(new Vector2(dx, dy));
        Assert.Equal(expected, Name(_dpad._pFocusElement));
    }

    [Fact]
    public void AFocusChangeTellsTheOldThenTheNewThenTheListeners()
    {
        Shown(0, false, s =>
        {
            s._pInitialFocusElement = s.Add("a", 100, 100);
            s.Add("b", 200, 100);
        });
        // Drops the entries made while the screen was shown, leaving only those of the move.
        _trace.Clear();
        _dpad.ChangeFocus(Vector2.UnitX);
        Assert.Equal(new[] { "lost a", "screen lost a", "gained b", "screen gained b", "changed a>b" }, _trace);

        _trace.Clear();
        // Setting the element that already has focus must raise no callbacks and no change event.
        _dpad._pFocusElement = _dpad._pFocusElement;
        Assert.Empty(_trace);
    }

    [Fact]
    public void ChangingFocusWithNoFocusWarns()
    {
        _dpad.ChangeFocus(Vector2.UnitX);
        Assert.Equal(1, _scope.CountLogs(LogType.Warning, "[DpadUI:test] Cannot change focus because no current focus"));
    }

    [Fact]
    public void ABlockingScreenInFrontHidesTheOnesBehindUntilItExits()
    {
        var back = Shown(0, false, s => s._pInitialFocusElement = s.Add("back", 100, 100));
        // Built by hand instead of through Shown, so the state between the two show calls can be
        // checked.
        var front = new Screen(_trace, 5, blocking: true);
        var popup = front.Add("popup", 300, 300);
        _dpad.OnShowScreen(front);
        // Showing, not yet complete: the back element is hidden and the popup not yet active.
        Assert.Null(_dpad._pFocusElement);
        Assert.False(_dpad.IsTargetable(back.Elements[0]));
        _dpad.OnShowScreenComplete(front);
        Assert.Same(popup, _dpad._pFocusElement);

        // Leaving takes two calls as well. After both, the back screen is targetable again and its
        // element regains focus without being asked for.
        _dpad.OnExitScreen(front);
        _dpad.OnExitScreenComplete(front);
        Assert.True(_dpad.IsTargetable(back.Elements[0]));
        Assert.Same(back.Elements[0], _dpad._pFocusElement);
        Assert.Equal(1, _dpad._pActiveScreenCount);
    }

    [Fact]
    public void ABlockingElementHidesShallowerElementsOfItsScreenOnly()
    {
        var back = Shown(0, false, s => s.Add("behind", 100, 100));
        var screen = Shown(2, false, s =>
        {
            s.BlockingElementDepth = 3;
            s.Add("low", 200, 100, depth: 1);
            s.Add("high", 300, 100, depth: 3);
        });
        _dpad.OnScreenLayoutChanged(screen);
        Assert.Equal((2, 3), (_dpad._pBlockingScreenDepth, _dpad._pBlockingElementDepth));
        // Depths are compared screen first, then element: "behind" is out because its screen depth
        // 0 is below 2, "low" because 1 is below 3. "high" has exactly the blocking depth and
        // stays targetable.
        Assert.False(_dpad.IsTargetable(back.Elements[0]));
        Assert.False(_dpad.IsTargetable(screen.Elements[0]));
        Assert.True(_dpad.IsTargetable(screen.Elements[1]));
        Assert.Same(screen.Elements[1], _dpad._pFocusElement);
    }

    [Theory]
    [InlineData(-20f, 100f, false, false, false)]
    [InlineData(-20f, 100f, true, false, true)]
    [InlineData(100f, 800f, false, false, false)]
    [InlineData(100f, 800f, false, true, true)]
    [InlineData(-10f, 100f, false, false, true)]
    public void ElementsOffTheScreenAreReachedOnlyWhereTheirScreenScrolls(float x, float y, bool horizontal, bool vertical, bool targetable)
    {
        // This screen is never shown to DpadUI, so no blocking applies and the result depends only
        // on the rectangle and the scroll flags. An element at x -20 ends at -10 and is outside,
        // while one at -10 ends at 0, touches the edge and still counts. Scrolling helps only
        // along its own axis.
        var screen = new Screen(_trace, 0) { _pIsScrollingHorizontal = horizontal, _pIsScrollingVertical = vertical };
        var element = screen.Add("e", x, y);
        Assert.Equal(targetable, _dpad.IsTargetable(element));
    }

    [Fact]
    public void AMissingScreenIsReportedAndSkipped()
    {
        // A null screen is logged as an error and must not throw.
        _dpad.OnShowScreen(null);
        Assert.Equal(1, _scope.CountLogs(LogType.Error, "[DpadUI:test] Expected screen to have IScreen"));
    }

    [Fact]
    public void ALinkWithoutAGapPointsCentreToCentre()
    {
        // These rectangles overlap, so there is no gap to measure: the distance is 0 and the
        // direction is the unnormalised step between the centres, from (5, 5) to (10, 10).
        DpadUI.GetLinkVector(new Rect(0, 0, 10, 10), new Rect(5, 5, 10, 10), out var direction, out float distance);
        Assert.Equal((new Vector2(5, 5), 0f), (direction, distance));
        // Here the gap is 3 across and 4 up. The distance is its length, 5, and the direction is
        // the gap scaled to length 1.
        DpadUI.GetLinkVector(new Rect(0, 0, 10, 10), new Rect(13, 14, 10, 10), out direction, out distance);
        Assert.Equal((new Vector2(0.6f, 0.8f), 5f), (direction, distance));
    }
}
