using System.Numerics;

namespace Pravok.Engine;

/// <summary>
/// Keyboard, mouse and touches as they were at the start of this frame: the host samples its
/// <see cref="IInputSource"/> once per frame, first thing (<see cref="FrameLoop.PollHostEvents"/>), and every read
/// during the frame sees that sample. "Down" and "up" mean the change since the previous sample.
/// <para>Touches: screen pixels, origin bottom left, y up. While the source reports no real touches, the mouse
/// stands in for touch 0 as long as its left button is held. A lifted touch is reported once with phase
/// <see cref="TouchPhase.Ended"/> at its last position, after the touches still down.</para>
/// <para>Tests replace the host's source with <see cref="SetSource"/>.</para>
/// </summary>
public static class Input
{
    /// <summary>Touches beyond this many are ignored.</summary>
    public const int MaxTouches = 16;

    private const int MouseButtons = 3;
    private static readonly int s_keyCount = Enum.GetValues<KeyCode>().Length;

    private static IInputSource? s_hostSource;
    private static IInputSource? s_override;

    private static bool[] s_keys = new bool[s_keyCount];
    private static bool[] s_previousKeys = new bool[s_keyCount];
    private static readonly bool[] s_mouse = new bool[MouseButtons];
    private static readonly bool[] s_previousMouse = new bool[MouseButtons];
    private static Vector2 s_mousePosition, s_scrollDelta;

    private static Touch[] s_touches = new Touch[MaxTouches * 2];
    private static int s_touchCount;
    // Touches still down after the last sample, which the next sample continues or ends.
    private static Touch[] s_live = new Touch[MaxTouches];
    private static int s_liveCount;
    private static readonly TouchPoint[] s_contacts = new TouchPoint[MaxTouches];

    static Input() => EngineRuntime.OnReset(ResetState);

    /// <summary>The source being read: the test's override if set, else the host's, else none.</summary>
    public static IInputSource? Source => s_override ?? s_hostSource;

    /// <summary>Set by the window host.</summary>
    internal static IInputSource? HostSource
    {
        get => s_hostSource;
        set => s_hostSource = value;
    }

    /// <summary>Reads <paramref name="source"/> instead of the host's devices from the next sample on; null goes back to the host's.</summary>
    public static void SetSource(IInputSource? source) => s_override = source;

    // ---- Keys ----

    public static bool GetKey(KeyCode key) => (uint)key < (uint)s_keyCount && s_keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => (uint)key < (uint)s_keyCount && s_keys[(int)key] && !s_previousKeys[(int)key];

    public static bool GetKeyUp(KeyCode key) => (uint)key < (uint)s_keyCount && !s_keys[(int)key] && s_previousKeys[(int)key];

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey
    {
        get
        {
            for (int i = 1; i < s_keyCount; i++) if (s_keys[i]) return true;
            for (int i = 0; i < MouseButtons; i++) if (s_mouse[i]) return true;
            return false;
        }
    }

    // ---- Mouse ----

    /// <summary>The pointer in screen pixels (origin bottom left, y up).</summary>
    public static Vector2 MousePosition => s_mousePosition;

    /// <summary>Wheel movement during the last frame; y is positive away from the user.</summary>
    public static Vector2 MouseScrollDelta => s_scrollDelta;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => (uint)button < MouseButtons && s_mouse[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && s_mouse[button] && !s_previousMouse[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && !s_mouse[button] && s_previousMouse[button];

    // ---- Touches ----

    public static int TouchCount => s_touchCount;

    public static Touch GetTouch(int index) =>
        (uint)index < (uint)s_touchCount ? s_touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "No touch with that index this frame.");

    // ---- Sampling ----

    /// <summary>Takes this frame's sample from the source; hosts call it once per frame, before anything else runs.</summary>
    public static void Sample()
    {
        (s_previousKeys, s_keys) = (s_keys, s_previousKeys);
        Array.Copy(s_mouse, s_previousMouse, MouseButtons);

        var source = Source;
        if (source is null)
        {
            Array.Clear(s_keys);
            Array.Clear(s_mouse);
            s_scrollDelta = Vector2.Zero;
            UpdateTouches(0);
            return;
        }

        source.Poll();
        for (int i = 1; i < s_keyCount; i++) s_keys[i] = source.IsKeyHeld((KeyCode)i);
        for (int i = 0; i < MouseButtons; i++) s_mouse[i] = source.IsMouseButtonHeld(i);
        s_mousePosition = source.MousePosition;
        s_scrollDelta = source.ScrollDelta;

        int contacts = Math.Min(source.TouchCount, MaxTouches);
        for (int i = 0; i < contacts; i++) s_contacts[i] = source.GetTouch(i);
        if (contacts == 0 && s_mouse[0])
        {
            s_contacts[0] = new TouchPoint(0, s_mousePosition);
            contacts = 1;
        }
        UpdateTouches(contacts);
    }

    /// <summary>Turns this sample's contacts into touches with phases, against the touches still down from the last one.</summary>
    private static void UpdateTouches(int contacts)
    {
        s_touchCount = 0;
        for (int i = 0; i < contacts; i++)
        {
            var contact = s_contacts[i];
            int previous = FindLive(contact.Id);
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (contact.Canceled) phase = TouchPhase.Canceled;
            else if (previous < 0) phase = TouchPhase.Began;
            else
            {
                delta = contact.Position - s_live[previous].Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            s_touches[s_touchCount++] = new Touch(contact.Id, contact.Position, phase, delta);
        }

        for (int i = 0; i < s_liveCount; i++)
        {
            var old = s_live[i];
            if (FindContact(old.FingerId, contacts) < 0)
                s_touches[s_touchCount++] = new Touch(old.FingerId, old.Position, TouchPhase.Ended);
        }

        s_liveCount = 0;
        for (int i = 0; i < contacts; i++)
        {
            var t = s_touches[i];
            if (t.Phase != TouchPhase.Canceled) s_live[s_liveCount++] = t;
        }
    }

    private static int FindLive(int id)
    {
        for (int i = 0; i < s_liveCount; i++) if (s_live[i].FingerId == id) return i;
        return -1;
    }

    private static int FindContact(int id, int count)
    {
        for (int i = 0; i < count; i++) if (s_contacts[i].Id == id) return i;
        return -1;
    }

    internal static void ResetState()
    {
        s_hostSource = null;
        s_override = null;
        s_keys = new bool[s_keyCount];
        s_previousKeys = new bool[s_keyCount];
        Array.Clear(s_mouse);
        Array.Clear(s_previousMouse);
        s_mousePosition = Vector2.Zero;
        s_scrollDelta = Vector2.Zero;
        s_touches = new Touch[MaxTouches * 2];
        s_touchCount = 0;
        s_live = new Touch[MaxTouches];
        s_liveCount = 0;
    }
}
