using System.Numerics;

namespace Pravok.Engine;

/// <summary>
/// Where <see cref="Input"/> reads the devices: the window host's keyboard, mouse and touch screen, or a scripted
/// source in tests. <see cref="Poll"/> runs once per frame, then the other members describe that moment.
/// Positions are screen pixels with the origin at the bottom left and y up.
/// <para>A source that sees the devices' events, not only their state at each poll, also tells which keys and
/// buttons went down or up since the last poll: a press and a release between two polls leave the state as it was,
/// and only these say that they happened. Sources that cannot tell keep the defaults.</para>
/// </summary>
public interface IInputSource
{
    /// <summary>Takes the state of the devices for this frame.</summary>
    void Poll();

    bool IsKeyHeld(KeyCode key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    bool IsMouseButtonHeld(int button);

    /// <summary>The key went down at some moment since the last poll, even if it is up again now.</summary>
    bool WasKeyPressed(KeyCode key) => false;

    /// <summary>The key came up at some moment since the last poll, even if it is down again now.</summary>
    bool WasKeyReleased(KeyCode key) => false;

    bool WasMouseButtonPressed(int button) => false;

    bool WasMouseButtonReleased(int button) => false;

    Vector2 MousePosition { get; }

    /// <summary>Wheel movement since the last poll; y is positive away from the user.</summary>
    Vector2 ScrollDelta { get; }

    /// <summary>Characters typed since the last poll, in order, as the keyboard layout made them.</summary>
    ReadOnlySpan<char> TypedCharacters => ReadOnlySpan<char>.Empty;

    /// <summary>The first gamepad's left stick, each axis -1 to 1 with y up; zero without a pad.</summary>
    Vector2 GamepadStick => Vector2.Zero;

    /// <summary>The first gamepad's d-pad: each axis -1, 0 or 1 with y up; zero without a pad.</summary>
    Vector2 GamepadDpad => Vector2.Zero;

    /// <summary>Real touch contacts (the mouse is not one; <see cref="Input"/> adds it as touch 0).</summary>
    int TouchCount { get; }

    TouchPoint GetTouch(int index);
}
