namespace Pravok.Engine.UI;

/// <summary>Told when a pointer pressed over it has moved beyond the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
