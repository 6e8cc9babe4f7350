namespace Pravok.Engine.UI;

/// <summary>Told at the press when it would be the drag target, before any drag begins.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
