using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>
/// The window's keyboard and mouse. Raylib measures from the top left with y down; the engine from the bottom left
/// with y up, so y is flipped here, once. The desktop has no touch screen: the mouse stands in as touch 0 in
/// <see cref="Input"/>.
/// <para>Raylib keeps the keys pressed since its last poll in a queue, so a key pressed and released within one
/// frame still counts as pressed. Its mouse buttons are only a state at each poll: a click whose press and release
/// arrive together never shows there.</para>
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly bool[] _pressedKeys = new bool[Enum.GetValues<KeyCode>().Length];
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

        Array.Clear(_pressedKeys);
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            _pressedKeys[(int)RaylibKeyMap.FromRaylib((KeyboardKey)key)] = true;
    }

    public bool IsKeyHeld(KeyCode key)
    {
        var k = RaylibKeyMap.ToRaylib(key);
        return k != KeyboardKey.Null && RL.IsKeyDown(k);
    }

    public bool WasKeyPressed(KeyCode key) => (uint)key < (uint)_pressedKeys.Length && _pressedKeys[(int)key];

    public bool IsMouseButtonHeld(int button) => (uint)button <= 2 && RL.IsMouseButtonDown((MouseButton)button);
}
