namespace Pravok.Engine.UI;

/// <summary>Told when a pointer comes over its object or one below it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
