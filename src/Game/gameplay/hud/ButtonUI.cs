using Pravok.Engine;
using Pravok.Engine.UI;

/// <summary>
/// A widget that answers the pointer. The UI calls these for pointer enter, click, exit, drag start, drag, drag
/// end, press and release over the widget; all do nothing here, and widgets override what they need.
/// </summary>
public class ButtonUI : Component, IPointerEnterHandler, IPointerClickHandler, IPointerExitHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public virtual void OnPointerEnter(PointerEventData eventData) { }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    public virtual void OnPointerExit(PointerEventData eventData) { }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData) { }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    public virtual void OnPointerDown(PointerEventData eventData) { }

    public virtual void OnPointerUp(PointerEventData eventData) { }
}
