using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>
/// The window's keyboard and mouse. Raylib measures from the top left with y down; the engine from the bottom left
/// with y up, so y is flipped here, once. The desktop has no touch screen: the mouse stands in as touch 0 in
/// <see cref="Input"/>.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private Vector2 _mouse, _scroll;

    public Vector2 MousePosition => _mouse;

    public Vector2 ScrollDelta => _scroll;

    public int TouchCount => 0;

    public TouchPoint GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));

    public void Poll()
    {
        var p = RL.GetMousePosition();
        _mouse = new Vector2(p.X, RL.GetScreenHeight() - p.Y);
        _scroll = RL.GetMouseWheelMoveV();
    }

    public bool IsKeyHeld(KeyCode key)
    {
        var k = RaylibKeyMap.ToRaylib(key);
        return k != KeyboardKey.Null && RL.IsKeyDown(k);
    }

    public bool IsMouseButtonHeld(int button) => (uint)button <= 2 && RL.IsMouseButtonDown((MouseButton)button);
}
