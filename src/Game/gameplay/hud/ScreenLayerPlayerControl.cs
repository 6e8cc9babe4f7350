using System.Numerics;
using Pravok.Engine.UI;

/// <summary>
/// The full-screen drag area that steers the player: the drag vector in screen pixels, from where the press began
/// to where the pointer is, becomes the player's move direction once per frame. The scene binds the drag area's
/// press, drag and release to the three pointer operations.
/// </summary>
public class ScreenLayerPlayerControl : ScreenBase<ScreenLayerPlayerControl>
{
    internal Vector2 _pointerStart;
    internal Vector2 _pointerVector;

    public void OnPointerDown(PointerEventData eventData) => _pointerStart = eventData.Position;

    public void OnPointerDrag(PointerEventData eventData)
    {
        // A drag while switched off would be picked up as a stale vector once the layer is on again.
        if (!IsActiveAndEnabled) return;
        _pointerVector = eventData.Position - _pointerStart;
    }

    public void OnPointerUp(PointerEventData eventData) => _pointerVector = Vector2.Zero;

    protected override void OnFrame()
    {
        base.OnFrame();
        Player.UpdateMoveDirection(new Vector3(_pointerVector.X, _pointerVector.Y, 0f));
    }

    protected override void OnExitScreen()
    {
        base.OnExitScreen();
        Player.UpdateMoveDirection(Vector3.Zero);
    }

    // A drag cut off by switching the layer off never gets its release: without these the player would walk on
    // along the last drag once the layer is back.
    protected override void OnEnabled()
    {
        base.OnEnabled();
        _pointerVector = Vector2.Zero;
        Player.SetMoveInputEnabled(true);
    }

    protected override void OnDisabled()
    {
        _pointerVector = Vector2.Zero;
        Player.SetMoveInputEnabled(false);
        base.OnDisabled();
    }
}
