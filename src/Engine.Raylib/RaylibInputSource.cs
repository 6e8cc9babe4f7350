using System.Numerics;
using Pravok.Engine.Raylib.RawInput;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>
/// The window's keyboard and mouse. Raylib measures from the top left with y down; the engine from the bottom left
/// with y up, so y is flipped here, once. The desktop has no touch screen: the mouse stands in as touch 0 in
/// <see cref="Input"/>.
/// <para>Raylib keeps the keys pressed since its last poll in a queue, so a key pressed and released within one
/// frame still counts as pressed. Its mouse buttons are only a state at each poll: a click whose press and release
/// arrive together never shows there. Where the window system offers its raw button events (X11), they are read
/// beside Raylib's state so that such a click still counts, once.</para>
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly bool[] _pressedKeys = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly RawClickMerger _clicks = new();
    private XInputButtonReader? _rawButtons;
    private Vector2 _mouse, _scroll;

    public Vector2 MousePosition => _mouse;

    public Vector2 ScrollDelta => _scroll;

    public int TouchCount => 0;

    public TouchPoint GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Starts reading the raw button events, where there are any; the host calls it once the window is open.</summary>
    public void OpenRawButtons() => _rawButtons ??= XInputButtonReader.TryOpen();

    /// <summary>Closes the raw events' connection; the host calls it before the window closes.</summary>
    public void CloseRawButtons()
    {
        _rawButtons?.Dispose();
        _rawButtons = null;
        _clicks.Reset();
    }

    public void Poll()
    {
        var p = RL.GetMousePosition();
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        _mouse = new Vector2(p.X, height - p.Y);
        _scroll = RL.GetMouseWheelMoveV();

        // Raw events are the whole desktop's: only those while the game has the pointer are the game's.
        bool ours = RL.IsWindowFocused() && RL.IsCursorOnScreen() && p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height;
        _clicks.Drain(_rawButtons, ours);
        for (int b = 0; b <= 2; b++)
            _clicks.Settle(b, RL.IsMouseButtonPressed((MouseButton)b), RL.IsMouseButtonReleased((MouseButton)b));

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

    public bool WasMouseButtonPressed(int button) => _clicks.WasPressed(button);

    public bool WasMouseButtonReleased(int button) => _clicks.WasReleased(button);
}
