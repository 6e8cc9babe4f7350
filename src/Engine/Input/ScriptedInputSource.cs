using System.Numerics;

namespace Pravok.Engine;

/// <summary>
/// An input source that tests drive by hand: hold and release keys and mouse buttons, move the mouse, scroll, and
/// put fingers down, move, lift or cancel them. What is set becomes visible at the next sample (the next frame).
/// A scroll counts for one sample; a cancelled touch is reported once and then forgotten.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly bool[] _keys = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _mouseButtons = new bool[3];
    private readonly List<TouchPoint> _touches = new();
    private readonly List<TouchPoint> _polledTouches = new();
    private Vector2 _pendingScroll;

    public Vector2 MousePosition { get; set; }

    public Vector2 ScrollDelta { get; private set; }

    public int TouchCount => _polledTouches.Count;

    public TouchPoint GetTouch(int index) => _polledTouches[index];

    public bool IsKeyHeld(KeyCode key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public bool IsMouseButtonHeld(int button) => (uint)button < (uint)_mouseButtons.Length && _mouseButtons[button];

    public void Poll()
    {
        ScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        _polledTouches.Clear();
        _polledTouches.AddRange(_touches);
        _touches.RemoveAll(static t => t.Canceled);
    }

    public void SetKey(KeyCode key, bool held) => _keys[(int)key] = held;

    public void PressKey(KeyCode key) => SetKey(key, true);

    public void ReleaseKey(KeyCode key) => SetKey(key, false);

    public void SetMouseButton(int button, bool held) => _mouseButtons[button] = held;

    public void Scroll(Vector2 delta) => _pendingScroll += delta;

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
        if (i >= 0) _touches.RemoveAt(i);
    }

    public void CancelTouch(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) _touches[i] = new TouchPoint(id, _touches[i].Position, canceled: true);
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].Id == id) return i;
        return -1;
    }
}
