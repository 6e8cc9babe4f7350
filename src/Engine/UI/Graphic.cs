namespace Pravok.Engine.UI;

/// <summary>
/// Something the UI draws in its rectangle: a colour, whether the pointer can hit it, and a tint that transitions
/// (a button's looks) multiply in without touching the authored colour. A graphic hits the pointer over its whole
/// rectangle, transparent or not.
/// </summary>
public abstract class Graphic : Component
{
    [Serialized] internal Color _color = Color.White;
    [Serialized] internal bool _raycastTarget = true;

    private RectTransform? _rect;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Multiplied into the colour when drawn; set by transitions.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
                _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The canvas above this graphic, nearest first.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(true);

    /// <summary>Adds the graphic's geometry, in its local rectangle, to the draw list.</summary>
    internal abstract void Emit(UiDrawList list, in UiScreenMapping mapping, Rect rect, Color color);

    internal override void EngineRunningChanged(bool running)
    {
        if (running) _ = RectTransform;
    }
}
