using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace KelvorEngine;

/// <summary>
/// A scrolling list that keeps views alive only for the elements in sight plus <see cref="_listElementAllocPadding"/>
/// on each side. Its owner says how many elements there are and fills a view when it comes into the kept range; the
/// views come from a <see cref="PrefabPool"/> filled once at creation and go back to it when they leave the range, so
/// scrolling creates and destroys nothing.
/// <para>Lifecycle: at creation the owner is resolved and whatever is missing of the scroll view, its content area
/// and the pool is built under this object; when enabled every figure and the kept views are brought up to date;
/// each frame the viewport size and the first kept index are checked, and the views change only when one of them
/// did. The owner calls <see cref="OnElementCountChanged"/> after its count changes.</para>
/// </summary>
public abstract class ScrollingPooledListBase : Component
{
    public interface IOwner
    {
        int _pElementCount { get; }

        void InitialiseElementUI(SceneObject elementUI, int elementIdx);

        void UninitialiseElementUI(SceneObject elementUI, int elementIdx);
    }

    /// <summary>A view and the element it shows; <see cref="NULL_ACTIVE_ELEMENT_UI"/> marks a free entry.</summary>
    public readonly struct ActiveElementUI
    {
        public readonly SceneObject? _go;
        public readonly int _idx;

        public ActiveElementUI(SceneObject? go, int idx)
        {
            _go = go;
            _idx = idx;
        }
    }

    /// <summary>Distances in from the content's edges, in UI units.</summary>
    [Serializable]
    public struct Padding
    {
        public float _left;
        public float _right;
        public float _top;
        public float _bottom;

        public Padding(float left, float right, float top, float bottom)
        {
            _left = left;
            _right = right;
            _top = top;
            _bottom = bottom;
        }
    }

    public static readonly ActiveElementUI NULL_ACTIVE_ELEMENT_UI = new(null, -1);

    public static readonly Vector2 VECTOR2_CENTRE = new(0.5f, 0.5f);
    public static readonly Vector2 VECTOR2_BOTTOM_LEFT = new(0f, 0f);
    public static readonly Vector2 VECTOR2_LEFT = new(0f, 0.5f);
    public static readonly Vector2 VECTOR2_TOP_LEFT = new(0f, 1f);
    public static readonly Vector2 VECTOR2_TOP = new(0.5f, 1f);
    public static readonly Vector2 VECTOR2_TOP_RIGHT = new(1f, 1f);

    /// <summary>A scene object (its component that is an <see cref="IOwner"/> is used) or an owner component itself.</summary>
    [Serialized] internal EngineObject? _owner;
    [Serialized] internal SceneObject? _listElementUIPrefab;
    [Serialized] internal int _listElementUIPoolSize;
    [Serialized] internal Padding _listPadding;
    [Serialized] internal float _listElementSpacing;
    [Serialized] internal int _listElementAllocPadding;
    [Serialized] internal RectTransform? _scrollRectTrans;
    [Serialized] internal RectTransform? _contentTrans;
    [Serialized] internal ScrollRect? _scrollRect;
    [Serialized] internal PrefabPool? _listElementUIPool;

    internal IOwner? _ownerInt;
    internal List<ActiveElementUI>? _activeElementUIs;
    internal float _viewportSize;
    internal float _listElementSize;
    internal int _activeElementFirst;
    internal int _activeElementCountTarget;

    public abstract RectTransform.Axis _pScrollAxis { get; }

    public ScrollRect? _pScrollRect => _scrollRect;

    private bool IsVertical => _pScrollAxis == RectTransform.Axis.Vertical;

    /// <summary>The owner while it lives: one the engine has destroyed counts as none.</summary>
    private IOwner? Owner => EngineObject.IsAlive(_ownerInt) ? _ownerInt : null;

    /// <summary>A list without an owner has no elements, and a negative count means none.</summary>
    private int ElementCount => Owner is { } owner ? Math.Max(0, owner._pElementCount) : 0;

    private float Step => _listElementSize + _listElementSpacing;

    protected override void OnCreated()
    {
        _ownerInt = ResolveOwner(_owner);
        BuildUIStructure();
        if (_listElementUIPool == null) BuildPool();
        if (!_listElementUIPool!._pIsInitialised) _listElementUIPool.Initialize();
        SetListElementSize(ElementSizeOf(_listElementUIPrefab));
        _activeElementUIs = new List<ActiveElementUI>(Math.Max(0, _listElementUIPoolSize));
    }

    protected override void OnEnabled()
    {
        RefreshViewportSize();
        RefreshContentSize();
        RefreshActiveElementFirst();
        RefreshActiveElementCountTarget();
        RefreshAllocation();
    }

    protected override void OnFrame()
    {
        RefreshViewportSize();
        RefreshActiveElementFirst();
    }

    /// <summary>Called by the owner after its element count changed.</summary>
    public void OnElementCountChanged()
    {
        RefreshContentSize();
        RefreshActiveElementFirst();
        RefreshAllocation();
    }

    private static IOwner? ResolveOwner(EngineObject? owner) => owner switch
    {
        IOwner direct when owner => direct,
        SceneObject obj when obj => obj.GetComponent<IOwner>(),
        _ => null,
    };

    private void BuildUIStructure()
    {
        if (_scrollRectTrans == null)
        {
            var rect = NewChildRect("ScrollRect", Transform);
            rect.Pivot = VECTOR2_CENTRE;
            rect.AnchorMin = VECTOR2_BOTTOM_LEFT;
            rect.AnchorMax = VECTOR2_TOP_RIGHT;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
            _scrollRectTrans = rect;
        }

        if (_contentTrans == null)
        {
            var rect = NewChildRect("Content", _scrollRectTrans.Transform);
            if (IsVertical)
            {
                rect.Pivot = VECTOR2_TOP;
                rect.AnchorMin = VECTOR2_TOP_LEFT;
                rect.AnchorMax = VECTOR2_TOP_RIGHT;
            }
            else
            {
                rect.Pivot = VECTOR2_LEFT;
                rect.AnchorMin = VECTOR2_BOTTOM_LEFT;
                rect.AnchorMax = VECTOR2_TOP_LEFT;
            }
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
            // Invisible, but it makes the whole content a drag target, gaps between the views included.
            rect.SceneObject.AddComponent<Image>().Color = Color.Clear;
            _contentTrans = rect;
        }

        if (_scrollRect == null)
        {
            _scrollRect = _scrollRectTrans.SceneObject.EnsureComponent<ScrollRect>();
            _scrollRect.Horizontal = !IsVertical;
            _scrollRect.Vertical = IsVertical;
        }

        _scrollRect.Viewport = _scrollRectTrans;
        _scrollRect.Content = _contentTrans;
        _scrollRectTrans.SceneObject.EnsureComponent<RectMask>();
    }

    private static RectTransform NewChildRect(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return obj.AddComponent<RectTransform>();
    }

    private void BuildPool()
    {
        if (_contentTrans == null) throw new InvalidOperationException("Must create UI structure first");
        var obj = new SceneObject("ElementPool");
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        var pool = obj.AddComponent<PrefabPool>();
        pool._initType = EInitializeType.MANUAL;
        pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = _listElementUIPrefab, _count = _listElementUIPoolSize } };
        pool._instanceName = "Element";
        pool._instanceContainerOverride = _contentTrans.Transform;
        pool._isEnableDefaultInstanceStateSetting = false;
        pool._OnSetInstanceStateAllocated += ShowElementUI;
        pool._OnSetInstanceStateFree += HideElementUI;
        pool._isShuffleInstances = false;
        pool._isCreateOffline = false;
        pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.FAIL;
        _listElementUIPool = pool;
    }

    private float ElementSizeOf(SceneObject? prefab)
    {
        var rect = prefab ? prefab!.GetComponent<RectTransform>() : null;
        if (rect is null) return 0f;
        return IsVertical ? rect.Rect.height : rect.Rect.width;
    }

    private void SetListElementSize(float size)
    {
        if (size == _listElementSize) return;
        _listElementSize = size;
        RefreshContentSize();
        RefreshActiveElementCountTarget();
    }

    private void RefreshViewportSize()
    {
        if (!_scrollRectTrans) return;
        var rect = _scrollRectTrans!.Rect;
        float size = IsVertical ? rect.height : rect.width;
        if (size == _viewportSize) return;
        _viewportSize = size;
        RefreshActiveElementCountTarget();
    }

    private void RefreshContentSize()
    {
        if (Owner is null || _listElementSize <= 0f || !_contentTrans) return;
        int count = ElementCount;
        float start = IsVertical ? _listPadding._top : _listPadding._left;
        float end = IsVertical ? _listPadding._bottom : _listPadding._right;
        // Spacing lies only between elements, so an empty list is just its padding.
        float length = count > 0 ? Step * count + start - _listElementSpacing + end : start + end;
        _contentTrans!.SetSizeWithCurrentAnchors(_pScrollAxis, length);
    }

    private void RefreshActiveElementFirst()
    {
        if (!_contentTrans) return;
        var position = _contentTrans!.AnchoredPosition;
        float offset = IsVertical ? position.Y : -position.X;
        int first = (Step > 0f ? (int)(offset / Step) : 0) - _listElementAllocPadding;
        // With no elements this stays 0 rather than count - 1, so no element index below 0 is ever asked for.
        first = Math.Max(0, Math.Min(first, ElementCount - 1));
        if (first == _activeElementFirst) return;
        _activeElementFirst = first;
        RefreshAllocation();
    }

    private void RefreshActiveElementCountTarget()
    {
        if (_listElementSize <= 0f || _viewportSize <= 0f || Step <= 0f) return;
        int target = Math.Max(0, 2 * _listElementAllocPadding + 1 + (int)(_viewportSize / Step));
        if (target == _activeElementCountTarget) return;
        _activeElementCountTarget = target;
        RefreshAllocation();
    }

    private void RefreshAllocation()
    {
        var owner = Owner;
        var active = _activeElementUIs;
        if (owner is null || active is null) return;
        int first = Math.Max(0, _activeElementFirst);
        int last = Math.Min(_activeElementCountTarget, ElementCount - first) + first - 1;

        int lowest = int.MaxValue, highest = int.MinValue, shown = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var entry = active[i];
            if (entry._go is null) continue;
            if (!entry._go)
            {
                // Destroyed by someone else: the pool forgets it and its element gets a new view.
                active[i] = NULL_ACTIVE_ELEMENT_UI;
                _listElementUIPool!.ReturnToPool(entry._go);
                continue;
            }
            if (entry._idx < first || entry._idx > last)
            {
                owner.UninitialiseElementUI(entry._go, entry._idx);
                active[i] = NULL_ACTIVE_ELEMENT_UI;
                _listElementUIPool!.ReturnToPool(entry._go);
                continue;
            }
            lowest = Math.Min(lowest, entry._idx);
            highest = Math.Max(highest, entry._idx);
            shown++;
        }

        // A pool that ran dry part way through a range leaves holes between the shown views; they fill once views
        // come back, so the shown span is searched only when it has a hole.
        bool hasHoles = shown > 0 && shown < highest - lowest + 1;
        for (int idx = first; idx <= last; idx++)
        {
            if (idx >= lowest && idx <= highest && (!hasHoles || IsShown(active, idx))) continue;
            var view = _listElementUIPool!.AllocateFromPool();
            if (view is null) continue;
            LayOutElementUI(view, idx);
            owner.InitialiseElementUI(view, idx);
            Store(active, new ActiveElementUI(view, idx));
        }

        for (int i = active.Count - 1; i >= 0; i--)
            if (active[i]._go is null) active.RemoveAt(i);
    }

    private static bool IsShown(List<ActiveElementUI> active, int idx)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i]._idx == idx && active[i]._go is not null) return true;
        return false;
    }

    private static void Store(List<ActiveElementUI> active, ActiveElementUI entry)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i]._go is not null) continue;
            active[i] = entry;
            return;
        }
        active.Add(entry);
    }

    private void LayOutElementUI(SceneObject view, int idx)
    {
        var rect = view.GetComponent<RectTransform>();
        if (rect is null) return;
        float inset = Step * idx;
        // Padding insets the views from both sides across the axis, as it does along it.
        if (IsVertical)
        {
            rect.AnchorMin = VECTOR2_TOP_LEFT;
            rect.AnchorMax = VECTOR2_TOP_RIGHT;
            rect.OffsetMin = new Vector2(_listPadding._left, 0f);
            rect.OffsetMax = new Vector2(-_listPadding._right, 0f);
            rect.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, inset + _listPadding._top, _listElementSize);
        }
        else
        {
            rect.AnchorMin = VECTOR2_BOTTOM_LEFT;
            rect.AnchorMax = VECTOR2_TOP_LEFT;
            rect.OffsetMin = new Vector2(0f, _listPadding._bottom);
            rect.OffsetMax = new Vector2(0f, -_listPadding._top);
            rect.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, inset + _listPadding._left, _listElementSize);
        }
    }

    /// <summary>A view with a canvas of its own is shown by its canvas, which is cheaper than activating it.</summary>
    private static void ShowElementUI(SceneObject view)
    {
        var canvas = view.GetComponent<Canvas>();
        if (canvas is null)
        {
            view.SetActive(true);
            return;
        }
        canvas.Enabled = true;
        // Copies of a template come out inactive, and only the canvas is switched after that.
        if (!view.ActiveSelf) view.SetActive(true);
    }

    private static void HideElementUI(SceneObject view)
    {
        var canvas = view.GetComponent<Canvas>();
        if (canvas is null) view.SetActive(false);
        else canvas.Enabled = false;
    }
}
