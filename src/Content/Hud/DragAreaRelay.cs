/*
 * Passes the press, drag and release of the pointer on this object straight to one player-control
 * layer, keeping no state of its own.
 */
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Hud;

/// <summary>Binds the drag area's press, drag and release to the player-control layer.</summary>
public sealed class DragAreaRelay : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Set by HudTemplates.BuildPlayerControl; while it is null, pointer events are dropped.
    /// </summary>
    [Serialized] internal ScreenLayerPlayerControl? _control;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_control != null) _control.OnPointerDown(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_control != null) _control.OnPointerDrag(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_control != null) _control.OnPointerUp(eventData);
    }
}
