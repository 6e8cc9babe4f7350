using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// Turns touches into pointer events, once per frame when its <see cref="EventSystem"/> asks. For each touch:
/// hit test, then at its start enter, down (to the nearest down handler, else the press goes to the nearest click
/// handler) and the potential-drag notice to the nearest drag handler; while it lasts, enter and exit as it moves
/// and, once it has moved the drag threshold from the press, begin drag, then drag on each move (the press
/// target gets its up at once, and no click follows); at its end up, click (when it ends over the press
/// target's click handler and no drag happened), end drag, exit. A touch that ends cancelled, or that its source
/// stops reporting, ends without a click. Touches come from <see cref="InputOverride"/> when set, else from an
/// <see cref="InputSource"/> on this object, else from <see cref="InputSource.TouchSource"/>.
/// </summary>
public class PointerInputModule : Component
{
    /// <summary>The id of the hovering pointer (a mouse without a press).</summary>
    public const int HoverPointerId = -1;

    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> s_initDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<PointerEventData> _free = new();
    private readonly List<int> _gone = new();
    private InputSource? _inputOverride;
    private int _frame;
    private float _dragThreshold = 10f;

    /// <summary>A replacement for the touches this module reads.</summary>
    public InputSource? InputOverride
    {
        get => _inputOverride is not null && !_inputOverride.IsDestroyed ? _inputOverride : null;
        set => _inputOverride = value;
    }

    /// <summary>Sends this frame's pointer events.</summary>
    public virtual void Process(EventSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        _frame++;
        _dragThreshold = system.PixelDragThreshold;
        var source = CurrentSource();
        int count = source is not null ? source.TouchCount : InputSource.TouchSource.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = source is not null ? source.GetTouch(i) : InputSource.TouchSource.GetTouch(i);
            if (touch.FingerId == HoverPointerId) continue;
            ProcessTouch(touch);
        }

        _gone.Clear();
        foreach (var pair in _pointers)
            if (pair.Key != HoverPointerId && pair.Value.SeenFrame != _frame) _gone.Add(pair.Key);
        foreach (int id in _gone)
        {
            var data = _pointers[id];
            Release(data, false);
            Recycle(data);
        }

        bool hovering = false;
        if (count == 0)
        {
            Vector2 hover;
            hovering = source is not null ? source.TryGetHoverPosition(out hover) : InputSource.TouchSource.TryGetHoverPosition(out hover);
            if (hovering)
            {
                var data = Get(HoverPointerId);
                data.Delta = hover - data.Position;
                data.Position = hover;
                Raycast(data);
                HandleEnterExit(data, data.PointerCurrentRaycast.SceneObject);
            }
        }
        if (!hovering && _pointers.TryGetValue(HoverPointerId, out var stale))
        {
            HandleEnterExit(stale, null);
            Recycle(stale);
        }
    }

    /// <summary>Ends every pointer without clicks, as when the event system is switched off.</summary>
    public void ReleaseAll()
    {
        _gone.Clear();
        foreach (var pair in _pointers) _gone.Add(pair.Key);
        foreach (int id in _gone)
        {
            var data = _pointers[id];
            if (data.Pressed) Release(data, false);
            else HandleEnterExit(data, null);
            Recycle(data);
        }
    }

    private InputSource? CurrentSource()
    {
        var over = InputOverride;
        if (over is not null && over.IsActiveAndEnabled) return over;
        var own = GetComponent<InputSource>();
        return own is not null && own.IsActiveAndEnabled ? own : null;
    }

    private void ProcessTouch(PointerTouch touch)
    {
        var data = Get(touch.FingerId);
        data.SeenFrame = _frame;
        bool ended = touch.Phase is PointerPhase.Ended or PointerPhase.Canceled;
        if (touch.Phase == PointerPhase.Began && data.Pressed) Release(data, false);
        bool began = !data.Pressed;
        data.Delta = began ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        Raycast(data);
        if (began) Press(data);
        if (ended)
        {
            Release(data, touch.Phase == PointerPhase.Ended);
            Recycle(data);
            return;
        }
        HandleEnterExit(data, data.PointerCurrentRaycast.SceneObject);
        Drag(data);
    }

    private static void Raycast(PointerEventData data)
    {
        UiRaycaster.Raycast(data.Position, out var hit);
        data.PointerCurrentRaycast = hit;
    }

    private static void Press(PointerEventData data)
    {
        data.Pressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        var target = data.PointerCurrentRaycast.SceneObject;
        HandleEnterExit(data, target);
        data.PointerPress = EventDispatch.ExecuteHierarchy(target, data, s_down) ?? EventDispatch.GetEventHandler<IPointerClickHandler>(target);
        data.RawPointerPress = target;
        data.PointerDrag = EventDispatch.GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag is not null) EventDispatch.Execute(data.PointerDrag, data, s_initDrag);
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.PointerDrag) return;
        if (!data.Dragging)
        {
            float moved = (data.Position - data.PressPosition).LengthSquared();
            if (data.UseDragThreshold && moved < _dragThreshold * _dragThreshold) return;
            if (!data.UseDragThreshold && !data.IsPointerMoving) return;
            EventDispatch.Execute(data.PointerDrag, data, s_beginDrag);
            data.Dragging = true;
            data.EligibleForClick = false;
            if (data.PointerPress != data.PointerDrag)
            {
                EventDispatch.Execute(data.PointerPress, data, s_up);
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.IsPointerMoving) EventDispatch.Execute(data.PointerDrag, data, s_drag);
    }

    private static void Release(PointerEventData data, bool allowClick)
    {
        var target = data.PointerCurrentRaycast.SceneObject;
        var press = data.PointerPress;
        EventDispatch.Execute(press, data, s_up);
        if (allowClick && data.EligibleForClick && press is not null && press == EventDispatch.GetEventHandler<IPointerClickHandler>(target))
            EventDispatch.Execute(press, data, s_click);
        if (data.Dragging && data.PointerDrag is not null) EventDispatch.Execute(data.PointerDrag, data, s_endDrag);
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.Pressed = false;
        HandleEnterExit(data, null);
    }

    /// <summary>Exits what the pointer left and enters what it came over, each object up to the one both share.</summary>
    private static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter;
        if (target is not null && !target) target = null;
        if (old is not null && !old) old = null;
        if (ReferenceEquals(old, target))
        {
            data.PointerEnter = target;
            return;
        }
        Transform? common = null;
        if (old is not null && target is not null)
        {
            for (var t = target.Transform; t is not null; t = t.Parent)
            {
                if (old.Transform.IsChildOf(t))
                {
                    common = t;
                    break;
                }
            }
        }
        for (var t = old?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
            EventDispatch.Execute(t.SceneObject, data, s_exit);
        data.PointerEnter = target;
        for (var t = target?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
            EventDispatch.Execute(t.SceneObject, data, s_enter);
    }

    private PointerEventData Get(int id)
    {
        if (_pointers.TryGetValue(id, out var data)) return data;
        if (_free.Count > 0)
        {
            data = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else data = new PointerEventData();
        data.Reset(id);
        _pointers[id] = data;
        return data;
    }

    private void Recycle(PointerEventData data)
    {
        _pointers.Remove(data.PointerId);
        _free.Add(data);
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (!running) ReleaseAll();
    }
}
