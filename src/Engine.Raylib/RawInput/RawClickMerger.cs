namespace Pravok.Engine.Raylib.RawInput;

/// <summary>
/// Joins the raw button events with Raylib's own pressed and released facts, once per poll: first
/// <see cref="Drain"/>, then <see cref="Settle"/> for each button. A click Raylib sees counts once; a press and a
/// release that both fell between two of Raylib's polls, which Raylib cannot see, count as the button going
/// through both.
/// <para>Each raw change of a button is matched with a change of Raylib's state. Raylib reads its own connection a
/// moment before the raw events are drained, so the same change can show one poll earlier in one than in the other;
/// an unmatched change therefore waits one poll for its partner before it is dropped. Two unmatched raw changes are a
/// round trip Raylib never saw.</para>
/// </summary>
internal sealed class RawClickMerger
{
    private const int Buttons = 3;

    private readonly bool[] _rawDown = new bool[Buttons];
    private readonly int[] _rawChanges = new int[Buttons];
    // Raw changes not yet matched by a change of Raylib's state, less Raylib's changes not yet matched by raw ones.
    private readonly int[] _unmatched = new int[Buttons];
    private readonly int[] _pollsUnmatched = new int[Buttons];
    private readonly bool[] _pressed = new bool[Buttons];
    private readonly bool[] _released = new bool[Buttons];

    /// <summary>
    /// Reads the raw events since the last poll. <paramref name="accepting"/>: the game window is focused and the
    /// pointer is inside it, so a press now is the game's.
    /// </summary>
    public void Drain(IRawButtonReader? reader, bool accepting)
    {
        Array.Clear(_rawChanges);
        if (reader is null) return;
        while (reader.TryRead(out var e))
        {
            int b = e.Button;
            if ((uint)b >= Buttons || e.Down == _rawDown[b]) continue;
            // A press elsewhere belongs to another window, and so does its release.
            if (e.Down && !accepting) continue;
            _rawDown[b] = e.Down;
            _rawChanges[b]++;
        }
    }

    /// <summary>Takes Raylib's facts for <paramref name="button"/> at this poll and decides what it did since the last.</summary>
    public void Settle(int button, bool raylibPressed, bool raylibReleased)
    {
        if ((uint)button >= Buttons) return;
        int unmatched = _unmatched[button] + _rawChanges[button] - (raylibPressed || raylibReleased ? 1 : 0);
        bool roundTrip = unmatched >= 2;
        if (roundTrip) unmatched %= 2;
        if (unmatched == 0) _pollsUnmatched[button] = 0;
        else if (++_pollsUnmatched[button] > 1)
        {
            // Its partner never came (a press the other side did not get): forget it rather than invent a click.
            unmatched = 0;
            _pollsUnmatched[button] = 0;
        }
        _unmatched[button] = unmatched;
        _pressed[button] = raylibPressed || roundTrip;
        _released[button] = raylibReleased || roundTrip;
    }

    public bool WasPressed(int button) => (uint)button < Buttons && _pressed[button];

    public bool WasReleased(int button) => (uint)button < Buttons && _released[button];

    public void Reset()
    {
        Array.Clear(_rawDown);
        Array.Clear(_rawChanges);
        Array.Clear(_unmatched);
        Array.Clear(_pollsUnmatched);
        Array.Clear(_pressed);
        Array.Clear(_released);
    }
}
