using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport (its own rectangle unless one is set) by dragging, along the
/// allowed axes. Positions are worked out in the viewport's local space, with the content a child of the viewport.
/// After a drag the content coasts with the release speed, slowing by <see cref="DecelerationRate"/> per second,
/// when <see cref="Inertia"/> is on. Clamped movement keeps the content covering the viewport; elastic movement
/// lets it be pulled past the edge and springs it back; a content smaller than the viewport is held where its
/// pivot puts it. Runs on unscaled time, so the UI scrolls while the game is paused.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    private static readonly Vector3[] s_corners = new Vector3[4];

    [Serialized] internal RectTransform? _content;
    [Serialized] internal RectTransform? _viewport;
    [Serialized] internal bool _horizontal = true;
    [Serialized] internal bool _vertical = true;
    [Serialized] internal MovementType _movementType = MovementType.Elastic;
    [Serialized] internal float _elasticity = 0.1f;
    [Serialized] internal bool _inertia = true;
    [Serialized] internal float _decelerationRate = 0.135f;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;

    public RectTransform? Content
    {
        get => Alive(_content);
        set => _content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? Viewport
    {
        get => Alive(_viewport);
        set => _viewport = value;
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType Movement
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Seconds an elastic spring-back roughly takes.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The fraction of its speed a coasting content keeps after one second.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Units per second, in viewport space.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edges at the viewport's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the viewport's top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var content = Content;
        if (content is null || !IsActiveAndEnabled) return;
        if (!UiGeometry.ScreenPointToLocalPoint(ViewRect, eventData.Position, out _pointerStart)) return;
        _contentStart = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var content = Content;
        if (!_dragging || content is null || !IsActiveAndEnabled) return;
        if (!UiGeometry.ScreenPointToLocalPoint(ViewRect, eventData.Position, out var pointer)) return;
        var position = _contentStart + (pointer - _pointerStart);
        var offset = Offset(position - content.AnchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            GetBounds(out var viewMin, out var viewMax, out _, out _);
            var viewSize = viewMax - viewMin;
            if (offset.X != 0f) position.X -= RubberBand(offset.X, viewSize.X);
            if (offset.Y != 0f) position.Y -= RubberBand(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected internal override void OnAfterUpdates()
    {
        var content = Content;
        if (content is null) return;
        float dt = Time.UnscaledDeltaTime;
        var position = content.AnchoredPosition;
        if (!_dragging && dt > 0f)
        {
            var offset = Offset(Vector2.Zero);
            var next = position;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? next.X : next.Y;
                if (_movementType == MovementType.Elastic && off != 0f)
                {
                    // Spring back: close most of the gap within the elasticity time.
                    float k = _elasticity > 0f ? 1f - MathF.Exp(-dt / (_elasticity * 0.25f)) : 1f;
                    float step = off * k;
                    p += step;
                    v = step / dt;
                    if (MathF.Abs(off - step) < 0.01f) { p += off - step; v = 0f; }
                }
                else if (_inertia && v != 0f)
                {
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { next.X = p; _velocity.X = v; }
                else { next.Y = p; _velocity.Y = v; }
            }
            if (_movementType == MovementType.Clamped)
            {
                var clamp = Offset(next - position);
                if (clamp.X != 0f) _velocity.X = 0f;
                if (clamp.Y != 0f) _velocity.Y = 0f;
                next += clamp;
            }
            if (next != position) SetContentPosition(next);
        }
        if (_dragging && _inertia && dt > 0f)
        {
            var measured = (content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }
        _previousPosition = content.AnchoredPosition;
    }

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!_horizontal) position.X = current.X;
        if (!_vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit within the rules.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (_movementType == MovementType.Unrestricted) return Vector2.Zero;
        GetBounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        contentMin += delta;
        contentMax += delta;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !_horizontal : !_vertical) continue;
            float vMin = axis == 0 ? viewMin.X : viewMin.Y, vMax = axis == 0 ? viewMax.X : viewMax.Y;
            float cMin = axis == 0 ? contentMin.X : contentMin.Y, cMax = axis == 0 ? contentMax.X : contentMax.Y;
            float o = 0f;
            if (cMin > vMin + 1e-4f) o = vMin - cMin;
            else if (cMax < vMax - 1e-4f) o = vMax - cMax;
            if (axis == 0) offset.X = o;
            else offset.Y = o;
        }
        return offset;
    }

    /// <summary>How far past the edge a pull of <paramref name="offset"/> shows: less and less the further it goes.</summary>
    private static float RubberBand(float offset, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(offset) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(offset);

    /// <summary>Viewport and content extents in viewport space; a content smaller than the viewport is grown about its pivot.</summary>
    private void GetBounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        var view = ViewRect;
        var viewRect = view.Rect;
        viewMin = viewRect.min;
        viewMax = viewRect.max;
        var content = Content;
        if (content is null)
        {
            contentMin = contentMax = Vector2.Zero;
            return;
        }
        content.GetWorldCorners(s_corners);
        contentMin = new Vector2(float.PositiveInfinity);
        contentMax = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var p = view.Transform.InverseTransformPoint(s_corners[i]);
            contentMin = Vector2.Min(contentMin, new Vector2(p.X, p.Y));
            contentMax = Vector2.Max(contentMax, new Vector2(p.X, p.Y));
        }
        var excess = (viewMax - viewMin) - (contentMax - contentMin);
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            contentMin.X -= excess.X * pivot.X;
            contentMax.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0f)
        {
            contentMin.Y -= excess.Y * pivot.Y;
            contentMax.Y += excess.Y * (1f - pivot.Y);
        }
    }

    private float GetNormalized(int axis)
    {
        GetBounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        float vMin = axis == 0 ? viewMin.X : viewMin.Y, vMax = axis == 0 ? viewMax.X : viewMax.Y;
        float cMin = axis == 0 ? contentMin.X : contentMin.Y, cMax = axis == 0 ? contentMax.X : contentMax.Y;
        float hidden = (cMax - cMin) - (vMax - vMin);
        if (hidden <= 1e-4f) return cMin > vMin + 1e-4f ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        var content = Content;
        if (content is null) return;
        GetBounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        float vMin = axis == 0 ? viewMin.X : viewMin.Y, vMax = axis == 0 ? viewMax.X : viewMax.Y;
        float cMin = axis == 0 ? contentMin.X : contentMin.Y, cMax = axis == 0 ? contentMax.X : contentMax.Y;
        float hidden = (cMax - cMin) - (vMax - vMin);
        float delta = (vMin - value * hidden) - cMin;
        if (MathF.Abs(delta) < 1e-5f) return;
        var p = content.AnchoredPosition;
        content.AnchoredPosition = axis == 0 ? new Vector2(p.X + delta, p.Y) : new Vector2(p.X, p.Y + delta);
    }

    private static RectTransform? Alive(RectTransform? r) => r is not null && !r.IsDestroyed ? r : null;
}
