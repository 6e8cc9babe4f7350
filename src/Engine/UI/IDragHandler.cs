namespace Pravok.Engine.UI;

/// <summary>Told each frame a dragging pointer moves; having it makes an object a drag target.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
