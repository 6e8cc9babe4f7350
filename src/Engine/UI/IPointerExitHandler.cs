namespace Pravok.Engine.UI;

/// <summary>Told when a pointer leaves its object and everything below it, or comes up.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
