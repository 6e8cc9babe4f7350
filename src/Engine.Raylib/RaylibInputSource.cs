using System.Numerics;
using Pravok.Engine.Raylib.RawInput;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>
/// The window's keyboard and mouse. Raylib measures from the top left with y down; the engine from the bottom left
/// with y up, so y is flipped here, once. The desktop has no touch screen: the mouse stands in as touch 0 in
/// <see cref="Input"/>. Typed characters and the first gamepad's left stick and d-pad are read at each poll too.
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
    private Vector2 _mouse, _scroll, _stick, _dpad;
    private char[] _typed = new char[16];
    private int _typedCount;

    public Vector2 MousePosition => _mouse;

    public Vector2 ScrollDelta => _scroll;

    public int TouchCount => 0;

    public ReadOnlySpan<char> TypedCharacters => new(_typed, 0, _typedCount);

    public Vector2 GamepadStick => _stick;

    public Vector2 GamepadDpad => _dpad;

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

        _typedCount = 0;
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (_typedCount + 2 > _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
            if (cp > 0xFFFF && cp <= 0x10FFFF)
            {
                string pair = char.ConvertFromUtf32(cp);
                _typed[_typedCount++] = pair[0];
                _typed[_typedCount++] = pair[1];
            }
            else if (cp > 0 && cp <= 0xFFFF) _typed[_typedCount++] = (char)cp;
        }
        ReadGamepad();

        Array.Clear(_pressedKeys);
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            _pressedKeys[(int)RaylibKeyMap.FromRaylib((KeyboardKey)key)] = true;
    }

    // Raylib's stick y grows downwards; the engine's axes grow upwards.
    private void ReadGamepad()
    {
        if (!RL.IsGamepadAvailable(0))
        {
            _stick = _dpad = Vector2.Zero;
            return;
        }
        _stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        _dpad = new Vector2(
            (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1f : 0f) - (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1f : 0f),
            (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1f : 0f) - (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1f : 0f));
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
