namespace Pravok.Engine.UI;

/// <summary>Told when a pointer goes down over its object or one below it (the nearest such handler only).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
