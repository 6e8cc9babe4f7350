using System.Numerics;

namespace Pravok.Engine;

/// <summary>
/// Keyboard, mouse and touches as they were at the start of this frame: the host samples its
/// <see cref="IInputSource"/> once per frame, first thing (<see cref="FrameLoop.PollHostEvents"/>), and every read
/// during the frame sees that sample. "Down" and "up" mean a press or a release since the previous sample; when the
/// source reports both between two samples (a quick tap), a key or button is down and up in the same frame.
/// <para>Touches: screen pixels, origin bottom left, y up. While the source reports no real touches, the mouse
/// stands in for touch 0 as long as its left button is held. A lifted touch is reported once with phase
/// <see cref="TouchPhase.Ended"/> at its last position, after the touches still down. Events between two samples
/// keep their order, so one finger can appear twice in a frame: a touch that went down and up is
/// <see cref="TouchPhase.Began"/> then <see cref="TouchPhase.Ended"/>, one that moved and was lifted
/// <see cref="TouchPhase.Moved"/> then Ended, and a mouse released and pressed again Ended then Began. Read the
/// touches in order.</para>
/// <para>While no real finger touches and F12 is held, three still touches stand in for the three-finger hold
/// (the mouse is then no touch).</para>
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
    private static readonly bool[] s_keyDown = new bool[s_keyCount];
    private static readonly bool[] s_keyUp = new bool[s_keyCount];
    private static readonly bool[] s_mouse = new bool[MouseButtons];
    private static readonly bool[] s_previousMouse = new bool[MouseButtons];
    private static readonly bool[] s_mouseDown = new bool[MouseButtons];
    private static readonly bool[] s_mouseUp = new bool[MouseButtons];
    private static Vector2 s_mousePosition, s_scrollDelta;

    // Each contact can give two touches, and each touch no longer reported one more.
    private static Touch[] s_touches = new Touch[MaxTouches * 3];
    private static int s_touchCount;
    // Touches still down after the last sample, which the next sample continues or ends.
    private static Touch[] s_live = new Touch[MaxTouches];
    private static Touch[] s_nextLive = new Touch[MaxTouches];
    private static int s_liveCount;
    private static readonly TouchPoint[] s_contacts = new TouchPoint[MaxTouches];
    private static char[] s_typed = new char[16];
    private static int s_typedCount;
    private static Vector2 s_stick, s_dpad;

    /// <summary>Finger ids of the three touches that F12 held stands in for.</summary>
    public const int LaunchGestureFirstId = 1000;

    /// <summary>Axis names <see cref="GetAxis"/> knows.</summary>
    public const string HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";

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

    public static bool GetKeyDown(KeyCode key) => (uint)key < (uint)s_keyCount && s_keyDown[(int)key];

    public static bool GetKeyUp(KeyCode key) => (uint)key < (uint)s_keyCount && s_keyUp[(int)key];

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

    public static bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && s_mouseDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && s_mouseUp[button];

    // ---- Touches ----

    public static int TouchCount => s_touchCount;

    public static Touch GetTouch(int index) =>
        (uint)index < (uint)s_touchCount ? s_touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "No touch with that index this frame.");

    // ---- Typing and axes ----

    /// <summary>Characters typed during the last frame, in order (the host's keyboard layout made them).</summary>
    public static ReadOnlySpan<char> TypedCharacters => new(s_typed, 0, s_typedCount);

    /// <summary>
    /// "Horizontal" (right positive) or "Vertical" (up positive): the arrow keys or W, A, S, D give -1, 0 or 1
    /// (opposite keys together 0), the first gamepad's left stick and d-pad their own values, and the one furthest
    /// from 0 wins (the keys on a tie). Other names are not set up and throw.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        bool horizontal = axisName == HorizontalAxis;
        if (!horizontal && axisName != VerticalAxis)
            throw new ArgumentException($"Input axis '{axisName}' is not set up; the axes are \"{HorizontalAxis}\" and \"{VerticalAxis}\".", nameof(axisName));
        float keys = horizontal
            ? Pair(KeyCode.RightArrow, KeyCode.D) - Pair(KeyCode.LeftArrow, KeyCode.A)
            : Pair(KeyCode.UpArrow, KeyCode.W) - Pair(KeyCode.DownArrow, KeyCode.S);
        float stick = horizontal ? s_stick.X : s_stick.Y;
        float dpad = horizontal ? s_dpad.X : s_dpad.Y;
        float best = keys;
        if (MathF.Abs(stick) > MathF.Abs(best)) best = stick;
        if (MathF.Abs(dpad) > MathF.Abs(best)) best = dpad;
        return Math.Clamp(best, -1f, 1f);
    }

    /// <summary>As <see cref="GetAxis"/>: the axes are not smoothed.</summary>
    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    private static float Pair(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;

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
            for (int i = 0; i < s_keyCount; i++) Edges(s_previousKeys[i], false, false, out s_keyDown[i], out s_keyUp[i]);
            for (int i = 0; i < MouseButtons; i++) Edges(s_previousMouse[i], false, false, out s_mouseDown[i], out s_mouseUp[i]);
            s_scrollDelta = Vector2.Zero;
            s_typedCount = 0;
            s_stick = s_dpad = Vector2.Zero;
            UpdateTouches(0, false);
            return;
        }

        source.Poll();
        for (int i = 1; i < s_keyCount; i++)
        {
            var key = (KeyCode)i;
            s_keys[i] = source.IsKeyHeld(key);
            Edges(s_previousKeys[i], s_keys[i], source.WasKeyPressed(key) || source.WasKeyReleased(key), out s_keyDown[i], out s_keyUp[i]);
        }
        for (int i = 0; i < MouseButtons; i++)
        {
            s_mouse[i] = source.IsMouseButtonHeld(i);
            Edges(s_previousMouse[i], s_mouse[i], source.WasMouseButtonPressed(i) || source.WasMouseButtonReleased(i), out s_mouseDown[i], out s_mouseUp[i]);
        }
        s_mousePosition = source.MousePosition;
        s_scrollDelta = source.ScrollDelta;
        var typed = source.TypedCharacters;
        if (typed.Length > s_typed.Length) s_typed = new char[Math.Max(typed.Length, s_typed.Length * 2)];
        typed.CopyTo(s_typed);
        s_typedCount = typed.Length;
        s_stick = source.GamepadStick;
        s_dpad = source.GamepadDpad;

        int contacts = Math.Min(source.TouchCount, MaxTouches);
        for (int i = 0; i < contacts; i++) s_contacts[i] = source.GetTouch(i);
        if (contacts == 0 && s_keys[(int)KeyCode.F12])
        {
            // F12 held is the desktop's three-finger hold: three still touches just off the screen, so they press nothing.
            for (int i = 0; i < 3; i++) s_contacts[i] = new TouchPoint(LaunchGestureFirstId + i, new Vector2(-1f - i, -1f));
            UpdateTouches(3, false);
            return;
        }
        // Down and up in one sample: the left button went through both, in the order its state allows.
        bool mouseTapped = s_mouseDown[0] && s_mouseUp[0];
        bool mouseIsTouch = contacts == 0 && (s_mouse[0] || mouseTapped);
        if (mouseIsTouch)
        {
            s_contacts[0] = new TouchPoint(0, s_mousePosition, lifted: !s_mouse[0]);
            contacts = 1;
        }
        UpdateTouches(contacts, mouseIsTouch && mouseTapped && s_mouse[0]);
    }

    /// <summary>
    /// A press or a release reported while the state is the same at both samples means the control went through
    /// both in between: down then up, or up then down.
    /// </summary>
    private static void Edges(bool previous, bool held, bool changedBetween, out bool down, out bool up)
    {
        bool both = changedBetween && previous == held;
        down = both || (held && !previous);
        up = both || (!held && previous);
    }

    /// <summary>
    /// Turns this sample's contacts into touches with phases, against the touches still down from the last one.
    /// <paramref name="mouseRepressed"/>: the mouse, as touch 0, came up and went down again since the last sample.
    /// </summary>
    private static void UpdateTouches(int contacts, bool mouseRepressed)
    {
        s_touchCount = 0;
        int nextLive = 0;
        for (int i = 0; i < contacts; i++)
        {
            var contact = s_contacts[i];
            int previous = FindLive(contact.Id);
            if (contact.Canceled)
            {
                Add(contact.Id, contact.Position, TouchPhase.Canceled);
                continue;
            }
            if (previous >= 0 && mouseRepressed && contact.Id == 0)
            {
                Add(0, s_live[previous].Position, TouchPhase.Ended);
                previous = -1;
            }
            if (previous < 0) Add(contact.Id, contact.Position, TouchPhase.Began);
            else
            {
                var delta = contact.Position - s_live[previous].Position;
                if (!contact.Lifted || delta != Vector2.Zero)
                    Add(contact.Id, contact.Position, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, delta);
            }
            if (contact.Lifted) Add(contact.Id, contact.Position, TouchPhase.Ended);
            else s_nextLive[nextLive++] = s_touches[s_touchCount - 1];
        }

        for (int i = 0; i < s_liveCount; i++)
        {
            var old = s_live[i];
            if (FindContact(old.FingerId, contacts) < 0) Add(old.FingerId, old.Position, TouchPhase.Ended);
        }

        (s_live, s_nextLive) = (s_nextLive, s_live);
        s_liveCount = nextLive;
    }

    private static void Add(int id, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        s_touches[s_touchCount++] = new Touch(id, position, phase, delta);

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

    [StaticReset]
    internal static void ResetStatics()
    {
        s_hostSource = null;
        s_override = null;
        s_keys = new bool[s_keyCount];
        s_previousKeys = new bool[s_keyCount];
        Array.Clear(s_keyDown);
        Array.Clear(s_keyUp);
        Array.Clear(s_mouse);
        Array.Clear(s_previousMouse);
        Array.Clear(s_mouseDown);
        Array.Clear(s_mouseUp);
        s_mousePosition = Vector2.Zero;
        s_scrollDelta = Vector2.Zero;
        s_touches = new Touch[MaxTouches * 3];
        s_touchCount = 0;
        s_live = new Touch[MaxTouches];
        s_nextLive = new Touch[MaxTouches];
        s_liveCount = 0;
        s_typed = new char[16];
        s_typedCount = 0;
        s_stick = s_dpad = Vector2.Zero;
    }
}
