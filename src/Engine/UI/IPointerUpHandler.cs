namespace Pravok.Engine.UI;

/// <summary>Told when the pointer that went down on it comes up, or when a drag takes that pointer over.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
