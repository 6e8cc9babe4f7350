namespace Pravok.Engine.UI.Immediate;

/// <summary>Kinds of GUI event. The engine runs one GUI pass a frame, and it is always a repaint.</summary>
public enum EventType
{
    MouseDown = 0,
    MouseUp = 1,
    MouseMove = 2,
    MouseDrag = 3,
    KeyDown = 4,
    KeyUp = 5,
    ScrollWheel = 6,
    Repaint = 7,
    Layout = 8,
    Used = 12,
}
