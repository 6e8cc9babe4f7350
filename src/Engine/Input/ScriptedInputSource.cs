using System.Numerics;

namespace Pravok.Engine;

/// <summary>
/// An input source that tests drive by hand: hold and release keys and mouse buttons, move the mouse, scroll, and
/// put fingers down, move, lift or cancel them. What is set becomes visible at the next sample (the next frame).
/// A scroll and typed characters count for one sample; a cancelled touch is reported once and then forgotten.
/// <para>Everything done before one sample reaches it in order, as a device that reports its events would: a key or
/// button pressed and released again is down and up in that frame, and a finger put down and lifted (or moved and
/// lifted) is reported once as lifted there.</para>
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private static readonly int s_keyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _keys = new bool[s_keyCount];
    private readonly bool[] _mouseButtons = new bool[3];
    // Changes since the last poll, and those the last poll took.
    private readonly bool[] _keysChanged = new bool[s_keyCount];
    private readonly bool[] _polledKeysChanged = new bool[s_keyCount];
    private readonly bool[] _buttonsChanged = new bool[3];
    private readonly bool[] _polledButtonsChanged = new bool[3];
    private readonly List<TouchPoint> _touches = new();
    private readonly List<TouchPoint> _polledTouches = new();
    private Vector2 _pendingScroll;
    private readonly List<char> _typed = new();
    private char[] _polledTyped = new char[16];
    private int _polledTypedCount;

    public Vector2 MousePosition { get; set; }

    public Vector2 ScrollDelta { get; private set; }

    public int TouchCount => _polledTouches.Count;

    public ReadOnlySpan<char> TypedCharacters => new(_polledTyped, 0, _polledTypedCount);

    public Vector2 GamepadStick { get; set; }

    public Vector2 GamepadDpad { get; set; }

    public TouchPoint GetTouch(int index) => _polledTouches[index];

    public bool IsKeyHeld(KeyCode key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public bool IsMouseButtonHeld(int button) => (uint)button < (uint)_mouseButtons.Length && _mouseButtons[button];

    // A change is a press or a release depending on the state it left; the sampler tells them apart.
    public bool WasKeyPressed(KeyCode key) => (uint)key < (uint)_keys.Length && _polledKeysChanged[(int)key];

    public bool WasKeyReleased(KeyCode key) => WasKeyPressed(key);

    public bool WasMouseButtonPressed(int button) => (uint)button < (uint)_mouseButtons.Length && _polledButtonsChanged[button];

    public bool WasMouseButtonReleased(int button) => WasMouseButtonPressed(button);

    public void Poll()
    {
        ScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        Array.Copy(_keysChanged, _polledKeysChanged, s_keyCount);
        Array.Clear(_keysChanged);
        Array.Copy(_buttonsChanged, _polledButtonsChanged, _buttonsChanged.Length);
        Array.Clear(_buttonsChanged);
        if (_typed.Count > _polledTyped.Length) _polledTyped = new char[Math.Max(_typed.Count, _polledTyped.Length * 2)];
        _typed.CopyTo(_polledTyped);
        _polledTypedCount = _typed.Count;
        _typed.Clear();
        _polledTouches.Clear();
        _polledTouches.AddRange(_touches);
        _touches.RemoveAll(static t => t.Canceled || t.Lifted);
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (_keys[(int)key] != held) _keysChanged[(int)key] = true;
        _keys[(int)key] = held;
    }

    public void PressKey(KeyCode key) => SetKey(key, true);

    public void ReleaseKey(KeyCode key) => SetKey(key, false);

    public void SetMouseButton(int button, bool held)
    {
        if (_mouseButtons[button] != held) _buttonsChanged[button] = true;
        _mouseButtons[button] = held;
    }

    public void Scroll(Vector2 delta) => _pendingScroll += delta;

    /// <summary>Types the characters, as the keyboard would deliver them before the next sample.</summary>
    public void Type(string text) => _typed.AddRange(text);

    /// <summary>Puts finger <paramref name="id"/> down, or moves it there when it is down already.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i >= 0) _touches[i] = new TouchPoint(id, position);
        else _touches.Add(new TouchPoint(id, position));
    }

    public void LiftTouch(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        var touch = _touches[i];
        // Lifted where the last poll saw it: it simply stops being reported. Otherwise the poll has to be told.
        if (WasPolledAt(touch)) _touches.RemoveAt(i);
        else _touches[i] = new TouchPoint(id, touch.Position, lifted: true);
    }

    public void CancelTouch(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) _touches[i] = new TouchPoint(id, _touches[i].Position, canceled: true);
    }

    private bool WasPolledAt(TouchPoint touch)
    {
        foreach (var polled in _polledTouches)
            if (polled.Id == touch.Id && !polled.Canceled && !polled.Lifted) return polled.Position == touch.Position;
        return false;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].Id == id) return i;
        return -1;
    }
}
