/*
 * Builds a scrolling pooled list that tests can drive by hand, vertical or horizontal from the
 * same settings. The constructor makes the canvas, the row template and the owner, then configures
 * the list while it is inactive and activates it last. From there a test scrolls or changes the
 * element count through the fixture, and reads back the active indices, the visible views and the
 * owner's recorded calls. Sizes are given along the list's axis, so one set of numbers serves both
 * directions.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.UI;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Lists;

/// <summary>
/// A pooled list in a canvas, its viewport a plain rectangle of a given length along the list's axis, fed by an owner
/// that writes every call it gets into <see cref="Calls"/>.
/// </summary>
internal sealed class PooledListFixture : IDisposable
{
    public sealed class Owner : Component, ScrollingPooledListBase.IOwner
    {
        internal int Count;
        /// <summary>
        /// Null until the fixture hands over its own list, hence the null checks on each recorded
        /// call.
        /// </summary>
        internal List<string>? Calls;

        public int _pElementCount => Count;

        public void InitialiseElementUI(SceneObject elementUI, int elementIdx)
        {
            Calls?.Add("init " + elementIdx);
            // Names the view after its element, so a reused view shows which element it currently
            // stands for.
            elementUI.Name = "Row " + elementIdx;
        }

        public void UninitialiseElementUI(SceneObject elementUI, int elementIdx) => Calls?.Add("uninit " + elementIdx);
    }

    /// <summary>A component that is no owner, to point a list at.</summary>
    public sealed class Bystander : Component { }

    /// <summary>
    /// By default an element and its spacing take 90 + 10 = 100 units, so the 500 unit viewport
    /// spans five of them, well under the pool of 12 and the 20 elements.
    /// </summary>
    public sealed class Settings
    {
        public bool Vertical = true;
        public int Count = 20;
        public float Viewport = 500f;
        public float ElementSize = 90f;
        public float Spacing = 10f;
        public int AllocPadding = 1;
        public int PoolSize = 12;
        public ScrollingPooledListBase.Padding Padding;
        public bool ElementCanvas;
    }

    private readonly TestScope _scope = new();

    public PooledListFixture(Settings? settings = null, Func<SceneObject, EngineObject?>? ownerRef = null)
    {
        var s = settings ?? new Settings();
        Vertical = s.Vertical;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();

        var template = SceneObject.CreateTemplate("Row");
        var templateRect = template.AddComponent<RectTransform>();
        templateRect.SizeDelta = s.Vertical ? new Vector2(50f, s.ElementSize) : new Vector2(s.ElementSize, 50f);
        template.AddComponent<Image>();
        if (s.ElementCanvas) template.AddComponent<Canvas>();

        var ownerObj = new SceneObject("Owner");
        OwnerComponent = ownerObj.AddComponent<Owner>();
        OwnerComponent.Count = s.Count;
        OwnerComponent.Calls = Calls;

        var obj = new SceneObject("List");
        // Kept inactive until the fields below are set, so that the list is fully configured when
        // it first becomes active.
        obj.SetActive(false);
        obj.Transform.SetParent(canvas.Transform, false);
        ListRect = obj.AddComponent<RectTransform>();
        ListRect.AnchorMin = ListRect.AnchorMax = ListRect.Pivot = Vector2.Zero;
        ListRect.SizeDelta = s.Vertical ? new Vector2(300f, s.Viewport) : new Vector2(s.Viewport, 300f);
        List = s.Vertical ? obj.AddComponent<VerticalScrollingPooledList>() : obj.AddComponent<HorizontalScrollingPooledList>();
        // A test can pass ownerRef to point the list at something else, such as null or a
        // component that is no owner; by default it gets the owner's scene object.
        List._owner = ownerRef is null ? ownerObj : ownerRef(ownerObj);
        List._listElementUIPrefab = template;
        List._listElementUIPoolSize = s.PoolSize;
        List._listPadding = s.Padding;
        List._listElementSpacing = s.Spacing;
        List._listElementAllocPadding = s.AllocPadding;
        obj.SetActive(true);
    }

    public bool Vertical { get; }

    public ScrollingPooledListBase List { get; }

    public RectTransform ListRect { get; }

    public Owner OwnerComponent { get; }

    public List<string> Calls { get; } = new();

    public TestScope Scope => _scope;

    public RectTransform Content => List._contentTrans!;

    /// <summary>The element indices with a view, in order.</summary>
    public int[] Shown => List._activeElementUIs!.Select(e => e._idx).Order().ToArray();

    /// <summary>Views active and drawn: those the pool has handed out.</summary>
    public int VisibleViews => Content.Transform.Children.Count(t => IsShownView(t.SceneObject));

    /// <summary>
    /// A view with its own Canvas can be hidden by disabling that canvas while its object stays
    /// active, so both are checked. Without a Canvas the active flag alone decides.
    /// </summary>
    public static bool IsShownView(SceneObject view) =>
        view.GetComponent<Canvas>() is { } canvas ? canvas.Enabled && view.ActiveSelf : view.ActiveSelf;

    /// <summary>Moves the content so that <paramref name="offset"/> units of it have scrolled out of the viewport's start.</summary>
    public void ScrollTo(float offset)
    {
        // The sign differs by axis: an offset of 250 moves vertical content up to y 250 but
        // horizontal content left to x -250. The step that follows gives the list a frame to
        // react.
        Content.AnchoredPosition = Vertical ? new Vector2(0f, offset) : new Vector2(-offset, 0f);
        _scope.Step();
    }

    public void SetCount(int count)
    {
        // The new count has to be in place before the list is told, because the list asks the
        // owner for it.
        OwnerComponent.Count = count;
        List.OnElementCountChanged();
    }

    public float ContentLength => Vertical ? Content.Rect.height : Content.Rect.width;

    /// <summary>
    /// Both ends are included: 3 and 5 give 3, 4, 5. The check for first above last gives an empty
    /// array where Enumerable.Range could throw on a negative count, as with 5 and 2.
    /// </summary>
    public static int[] Range(int first, int last) => first > last ? Array.Empty<int>() : Enumerable.Range(first, last - first + 1).ToArray();

    public void Dispose() => _scope.Dispose();
}
