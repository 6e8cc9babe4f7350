namespace Pravok.Engine.UI;

/// <summary>
/// A clickable widget: a click over it runs <see cref="OnClick"/> while it is interactable (its own flag, every
/// canvas group above, and the component enabled). Its target graphic (the graphic on its object unless set) is
/// tinted by state: disabled, pressed (held down on it), highlighted (a pointer over it) or normal. The tint is
/// brought up to date after all updates each frame and at once on pointer events.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum State { Normal = 0, Highlighted = 1, Pressed = 2, Disabled = 3 }

    [Serialized] internal bool _interactable = true;
    [Serialized] internal Graphic? _targetGraphic;
    [Serialized] internal ColorBlock _colors = ColorBlock.Default;

    private bool _pressed, _hovered;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyLook();
        }
    }

    public Graphic? TargetGraphic
    {
        get
        {
            if (_targetGraphic is not null && !_targetGraphic.IsDestroyed) return _targetGraphic;
            return SceneObjectOrNull?.GetComponent<Graphic>();
        }
        set => _targetGraphic = value;
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyLook();
        }
    }

    public State CurrentState
    {
        get
        {
            if (!IsInteractable()) return State.Disabled;
            if (_pressed && _hovered) return State.Pressed;
            if (_hovered) return State.Highlighted;
            return State.Normal;
        }
    }

    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyLook();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyLook();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyLook();
    }

    protected internal override void OnAfterUpdates() => ApplyLook();

    protected internal override void OnDisabled()
    {
        _pressed = false;
        _hovered = false;
        var target = TargetGraphic;
        if (target is not null) target.Tint = Scaled(_colors.NormalColor);
    }

    private void ApplyLook()
    {
        if (SceneObjectOrNull is null) return;
        var target = TargetGraphic;
        if (target is null) return;
        var tint = CurrentState switch
        {
            State.Disabled => _colors.DisabledColor,
            State.Pressed => _colors.PressedColor,
            State.Highlighted => _colors.HighlightedColor,
            _ => _colors.NormalColor,
        };
        target.Tint = Scaled(tint);
    }

    private Color Scaled(Color c) => new(c.r * _colors.ColorMultiplier, c.g * _colors.ColorMultiplier, c.b * _colors.ColorMultiplier, c.a * _colors.ColorMultiplier);
}
