namespace Pravok.Engine.UI;

/// <summary>Told when a pointer goes down and comes up over it without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
