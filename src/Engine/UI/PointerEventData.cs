using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// One pointer's state as the handlers see it: where it is and was pressed (screen pixels, origin bottom left,
/// y up), how far it moved since the last frame, what it is over, and which objects took its press and drag.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>What the pointer is over now.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>What it was over when it went down.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (entered).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press: the nearest down handler, else the nearest click handler.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object actually hit at the press.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The nearest drag handler at the press.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Still a click if it comes up over the press target; a drag clears it.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>A handler of the potential-drag notice may clear it to start the drag at the first move.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    internal bool Pressed { get; set; }

    internal int SeenFrame { get; set; }

    internal void Reset(int pointerId)
    {
        PointerId = pointerId;
        Position = Delta = PressPosition = Vector2.Zero;
        PointerCurrentRaycast = PointerPressRaycast = default;
        PointerEnter = PointerPress = RawPointerPress = PointerDrag = null;
        Dragging = EligibleForClick = Pressed = false;
        UseDragThreshold = true;
        SeenFrame = 0;
    }
}
