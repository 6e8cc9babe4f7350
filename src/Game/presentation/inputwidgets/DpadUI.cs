/*
 * Keeps one focused element among those of the screens now showing, and moves it by direction.
 * Screen notifications update the lists of screens and elements, then recompute the blocking
 * depths where screens may have changed, and finally call EnsureValidFocusElement, which relies on
 * both being up to date. IsTargetable is the shared test of whether an element may be reached;
 * ChangeFocus applies it to candidates and ranks them by angle and gap. Focus changes go through
 * SetFocusElement, which notifies the elements, their screens and the event's listeners.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace KelvorEngine;

/// <summary>
/// Directional focus over on-screen elements, for a pad or the keyboard. Screens tell it when they show, finish
/// showing, exit and change layout; it keeps the active screens and their elements, which element has the focus,
/// and how deep the frontmost blocking screen (or blocking element) lies. <see cref="ChangeFocus"/> moves the
/// focus to the best element in a direction: one within 10 degrees of it beats any other, then the nearest by the
/// gap between the rectangles; nothing further than 60 degrees off counts. Rectangles are screen pixels (origin at
/// the bottom left); elements wholly off the screen are reached only when their screen scrolls that way.
/// </summary>
public class DpadUI
{
    /// <summary>
    /// Both limits are in degrees; ChangeFocus converts them to radians.
    /// </summary>
    public const double CLOSE_ANGLE_MAX_DEFAULT = 10.0;
    public const double ALLOW_ANGLE_MAX_DEFAULT = 60.0;

    /// <summary>A screen whose elements take part in the navigation.</summary>
    public interface IScreen
    {
        int _pElementCount { get; }

        /// <summary>
        /// May return null for an index; such entries are skipped.
        /// </summary>
        IElement? GetElement(int i);

        /// <summary>
        /// Consulted when the screen has finished showing, and used only if the current focus is no
        /// longer valid and this element is active and targetable.
        /// </summary>
        IElement? _pInitialFocusElement { get; }

        /// <summary>Higher is in front.</summary>
        int _pDepth { get; }

        /// <summary>Hides every screen behind it from the navigation.</summary>
        bool _pIsBlocking { get; }

        /// <summary>
        /// Lets elements beyond the left or right edge of the display be targeted; the vertical
        /// flag does the same for top and bottom.
        /// </summary>
        bool _pIsScrollingHorizontal { get; }

        bool _pIsScrollingVertical { get; }

        /// <summary>Whether one of its elements blocks those below it, and that element's depth.</summary>
        bool GetBlockingElementDepth(out int blockingElementDepth);

        void OnElementGainedFocus(IElement element);

        void OnElementLostFocus(IElement element);
    }

    /// <summary>Something on a screen that can take the focus.</summary>
    public interface IElement
    {
        IScreen _pScreen { get; }

        /// <summary>
        /// Navigation reads this without refreshing it first; RefreshRect is called when an element
        /// is activated and when its screen reports a layout change.
        /// </summary>
        Rect _pRect { get; }

        int _pDepth { get; }

        bool _pIsVisible { get; }

        void RefreshRect();

        void OnGainedFocus();

        void OnLostFocus();
    }

    /// <summary>
    /// Either side may be null: the old one when nothing had the focus, the new one when nothing
    /// can take it.
    /// </summary>
    public delegate void DOnFocusElementChanged(IElement? oldFocusElement, IElement? newFocusElement);

    private readonly string _instanceId;
    /// <summary>
    /// A screen is listed from OnShowScreen to OnExitScreenComplete, longer than its elements,
    /// which join at OnShowScreenComplete and leave at OnExitScreen. A blocking screen thus already
    /// blocks while it is appearing and still blocks while it is leaving.
    /// </summary>
    private readonly List<IScreen?> _activeScreens = new();
    /// <summary>
    /// Order matters: the fallback focus is the first targetable entry, and on equal distance the
    /// earlier entry wins.
    /// </summary>
    private readonly List<IElement> _activeElements = new();
    private IElement? _focusElem;
    /// <summary>
    /// Also set by a screen that does not block as a whole but has a blocking element.
    /// </summary>
    private int? _blockingScreenDepth;
    /// <summary>
    /// Applies only to elements on screens at exactly the blocking screen depth; null when no
    /// element blocks there.
    /// </summary>
    private int? _blockingElementDepth;

    public DpadUI(string name)
    {
        _instanceId = name;
    }

    public event DOnFocusElementChanged? _pOnFocusElementChanged;

    public string _pLogTag => "[DpadUI:" + _instanceId + "] ";

    public IElement? _pFocusElement
    {
        get => _focusElem;
        // The setter does not check that the element is active or targetable; the next
        // EnsureValidFocusElement replaces one that is not.
        set => SetFocusElement(value);
    }

    public int _pActiveScreenCount => _activeScreens.Count;

    /// <summary>The depth of the frontmost blocking screen, if any.</summary>
    public int? _pBlockingScreenDepth => _blockingScreenDepth;

    public int? _pBlockingElementDepth => _blockingElementDepth;

    public bool IsElementActive(IElement element) => _activeElements.Contains(element);

    // ---- Screen notifications ----

    public void OnShowScreen(IScreen? screen)
    {
        if (!_activeScreens.Contains(screen)) _activeScreens.Add(screen);
        // Depths come first because the focus check reads them: a new blocking screen in front
        // takes the focus away from an element behind it.
        RecalculateBlockingDepths();
        EnsureValidFocusElement();
    }

    public void OnShowScreenComplete(IScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ActivateAllElements(screen);
        EnsureValidFocusElement(screen._pInitialFocusElement);
    }

    public void OnExitScreen(IScreen screen)
    {
        RemoveElementsOf(screen);
        EnsureValidFocusElement();
    }

    public void OnExitScreenComplete(IScreen screen)
    {
        // Only now do screens behind a blocking one become reachable again, so the focus can
        // return to them.
        _activeScreens.Remove(screen);
        RecalculateBlockingDepths();
        EnsureValidFocusElement();
    }

    public void OnScreenLayoutChanged(IScreen screen, bool hasContentChanged = false, List<IElement>? newElements = null)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (hasContentChanged)
        {
            if (newElements is not null)
            {
                // A given list is added to the active elements and removes none; without a list
                // the screen's elements are dropped and collected afresh. The focus is checked
                // only at the end, so a focused element that is collected again keeps it.
                foreach (var element in newElements) Activate(element);
            }
            else
            {
                RemoveElementsOf(screen);
                ActivateAllElements(screen);
            }
        }
        for (int i = 0; i < screen._pElementCount; i++) screen.GetElement(i)?.RefreshRect();
        RecalculateBlockingDepths();
        EnsureValidFocusElement();
    }

    // ---- Focus ----

    public void ChangeFocus(Vector2 dir)
    {
        if (_focusElem is null)
        {
            Log.Warning(_pLogTag + "Cannot change focus because no current focus");
            return;
        }
        var best = GetBestLinkedElement(_focusElem, dir, CLOSE_ANGLE_MAX_DEFAULT * Math.PI / 180.0, ALLOW_ANGLE_MAX_DEFAULT * Math.PI / 180.0);
        if (best is not null) SetFocusElement(best);
    }

    public void EnsureValidFocusElement(IElement? initialFocusElement = null)
    {
        // A focus that is still valid wins over the suggested initial element.
        if (_focusElem is not null && _activeElements.Contains(_focusElem) && IsTargetable(_focusElem)) return;
        IElement? chosen = null;
        if (initialFocusElement is not null && _activeElements.Contains(initialFocusElement) && IsTargetable(initialFocusElement))
        {
            chosen = initialFocusElement;
        }
        else
        {
            foreach (var element in _activeElements)
            {
                if (!IsTargetable(element)) continue;
                chosen = element;
                break;
            }
        }
        // With nothing targetable this clears the focus.
        SetFocusElement(chosen);
    }

    private void SetFocusElement(IElement? element)
    {
        if (ReferenceEquals(element, _focusElem)) return;
        var old = _focusElem;
        // Assigned before the callbacks, so they already read the new focus. The old element and
        // its screen hear first, then the new element and its screen, then the event.
        _focusElem = element;
        if (old is not null)
        {
            old.OnLostFocus();
            old._pScreen?.OnElementLostFocus(old);
        }
        if (element is not null)
        {
            element.OnGainedFocus();
            element._pScreen?.OnElementGainedFocus(element);
        }
        _pOnFocusElementChanged?.Invoke(old, element);
    }

    private IElement? GetBestLinkedElement(IElement from, Vector2 dir, double closeAngle, double allowAngle)
    {
        // A zero direction stays zero, scores 0 against each candidate and so selects nothing.
        var d = dir.LengthSquared() > 0f ? Vector2.Normalize(dir) : Vector2.Zero;
        // Cosine falls as the angle grows, so "within the angle" becomes "at least the cosine":
        // 0.5 for 60 degrees, about 0.985 for 10.
        float cosAllow = (float)Math.Cos(allowAngle), cosClose = (float)Math.Cos(closeAngle);
        var fromRect = from._pRect;
        IElement? best = null;
        bool bestClose = false;
        float bestDistance = float.PositiveInfinity;
        foreach (var element in _activeElements)
        {
            if (ReferenceEquals(element, from) || !IsTargetable(element)) continue;
            GetLinkVector(fromRect, element._pRect, out var direction, out float distance);
            float score = Vector2.Dot(direction, d);
            if (score < cosAllow) continue;
            bool close = score >= cosClose;
            // Angle class first, distance second: an element 200 pixels away at 5 degrees beats
            // one 20 pixels away at 30 degrees.
            bool better = best is null || (close && !bestClose) || (close == bestClose && distance < bestDistance);
            if (!better) continue;
            best = element;
            bestClose = close;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>The gap from a to b and its length; with no gap, the direction is centre to centre (not normalised).</summary>
    public static void GetLinkVector(Rect a, Rect b, out Vector2 direction, out float distance)
    {
        // Signed gap per axis, 0 where the spans overlap or touch. With a spanning x 0..100, b at
        // 150..200 gives 50 and b at -80..-30 gives -30.
        float gx = a.xMax < b.xMin ? b.xMin - a.xMax : a.xMin > b.xMax ? b.xMax - a.xMin : 0f;
        float gy = a.yMax < b.yMin ? b.yMin - a.yMax : a.yMin > b.yMax ? b.yMax - a.yMin : 0f;
        var gap = new Vector2(gx, gy);
        distance = gap.Length();
        direction = distance != 0f ? gap / distance : b.center - a.center;
    }

    public bool IsTargetable(IElement? element)
    {
        if (element is null || !element._pIsVisible) return false;
        var screen = element._pScreen;
        // An element without a screen counts as depth 0 and as not scrolling.
        int screenDepth = screen?._pDepth ?? 0;
        if (_blockingScreenDepth is { } blockingScreen)
        {
            // Screens behind the blocking depth are out; at that depth only elements below the
            // blocking element are out; screens in front are unaffected.
            if (screenDepth < blockingScreen) return false;
            if (_blockingElementDepth is { } blockingElement && screenDepth == blockingScreen && element._pDepth < blockingElement) return false;
        }
        var r = element._pRect;
        // A rectangle that just touches the edge still counts as on screen. One that is off both
        // sideways and vertically needs both scrolling flags.
        if ((r.xMax < 0f || r.xMin > Screen.Width) && !(screen?._pIsScrollingHorizontal ?? false)) return false;
        if (r.yMax < 0f || r.yMin > Screen.Height) return screen?._pIsScrollingVertical ?? false;
        return true;
    }

    // ---- Bookkeeping ----

    private void Activate(IElement? element)
    {
        if (element is null) return;
        // Adding is skipped for an element already listed, but its rectangle is refreshed either
        // way.
        if (!_activeElements.Contains(element)) _activeElements.Add(element);
        element.RefreshRect();
    }

    private void ActivateAllElements(IScreen screen)
    {
        for (int i = 0; i < screen._pElementCount; i++) Activate(screen.GetElement(i));
    }

    private void RemoveElementsOf(IScreen screen) => _activeElements.RemoveAll(e => ReferenceEquals(e._pScreen, screen));

    private void RecalculateBlockingDepths()
    {
        // Rebuilt from nothing, since a removed screen may have been the one that set the depths.
        _blockingScreenDepth = null;
        _blockingElementDepth = null;
        foreach (var screen in _activeScreens)
        {
            if (screen is null)
            {
                Log.Error(_pLogTag + "Expected screen to have IScreen");
                continue;
            }
            int depth = screen._pDepth;
            if (screen._pIsBlocking)
            {
                if (_blockingScreenDepth is null || depth > _blockingScreenDepth)
                {
                    _blockingScreenDepth = depth;
                    // An element depth found on a screen further back has no meaning at the new
                    // depth.
                    _blockingElementDepth = null;
                }
            }
            else if (screen.GetBlockingElementDepth(out int elementDepth) && (_blockingScreenDepth is null || depth >= _blockingScreenDepth))
            {
                // A deeper screen replaces the pair; at equal depth the higher element depth wins.
                // For example, a blocking screen at 2 and a screen at 4 with a blocking element at
                // 7 give 4 and 7, in either order.
                if (_blockingScreenDepth is null || depth > _blockingScreenDepth || _blockingElementDepth is null || elementDepth > _blockingElementDepth)
                {
                    _blockingScreenDepth = depth;
                    _blockingElementDepth = elementDepth;
                }
            }
        }
    }
}
