using Pravok.Engine.Raylib.RawInput;

namespace Pravok.Engine.Tests.Raylib;

/// <summary>
/// The window's raw button events joined with Raylib's button state, as the engine's input reads them: every click
/// counts exactly once, whether Raylib saw it, only the raw events did, or the two saw it one poll apart.
/// </summary>
public sealed class RawClickMergerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MergedSource _source = new();

    public RawClickMergerTests() => Engine.Input.SetSource(_source);

    public void Dispose()
    {
        Engine.Input.SetSource(null);
        _host.Dispose();
    }

    /// <summary>
    /// Polls are separated by "|". P and R: a raw press and release of the left button arrived since the last poll;
    /// v and ^: Raylib's state of it went down or up at this poll; out: the pointer is not the game's at this poll.
    /// </summary>
    [Theory]
    [InlineData("P R", 1)]                        // a tap: only the raw events show it
    [InlineData("P v | R ^", 1)]                  // a slow click both see at the same polls
    [InlineData("P | v R | ^", 1)]                // the raw events a poll ahead of Raylib
    [InlineData("v | P ^ | R", 1)]                // the raw events a poll behind
    [InlineData("P | R", 1)]                      // a tap across one poll that Raylib never saw
    [InlineData("P R | P R", 2)]
    [InlineData("P P R R", 1)]                    // repeats of the same change are one change
    [InlineData("P v | R P | R ^", 2)]            // held, let go and pressed again between two polls
    [InlineData("P R P | v | R ^", 2)]            // a tap, then a slow click whose press Raylib sees a poll later
    [InlineData("out P R", 0)]                    // a tap elsewhere on the desktop
    [InlineData("out P v | R ^", 1)]              // the click that gives the window focus: Raylib's alone, once
    [InlineData("v | ^ | | P R", 2)]              // a click the raw events missed does not swallow the next tap
    [InlineData("P | | | R", 0)]                  // a long press Raylib never had is not made into a click
    public void EachClickCountsOnce(string polls, int clicks)
    {
        int downs = 0, ups = 0;
        foreach (var poll in polls.Split('|'))
        {
            _source.Ours = true;
            foreach (var step in poll.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (step)
                {
                    case "P": _source.Raw.Events.Enqueue(new RawButtonEvent(0, true)); break;
                    case "R": _source.Raw.Events.Enqueue(new RawButtonEvent(0, false)); break;
                    case "v": _source.RaylibHeld = true; break;
                    case "^": _source.RaylibHeld = false; break;
                    case "out": _source.Ours = false; break;
                    default: throw new ArgumentException($"Unknown step '{step}'.");
                }
            }
            _host.Step();
            if (Engine.Input.GetMouseButtonDown(0)) downs++;
            if (Engine.Input.GetMouseButtonUp(0)) ups++;
        }
        // Trailing polls: nothing left waiting may still turn into a click.
        for (int i = 0; i < 3; i++)
        {
            _host.Step();
            if (Engine.Input.GetMouseButtonDown(0)) downs++;
            if (Engine.Input.GetMouseButtonUp(0)) ups++;
        }
        Assert.Equal((clicks, clicks), (downs, ups));
    }

    [Fact]
    public void ButtonsAreKeptApart()
    {
        _source.Raw.Events.Enqueue(new RawButtonEvent(1, true));
        _source.Raw.Events.Enqueue(new RawButtonEvent(0, false));
        _source.Raw.Events.Enqueue(new RawButtonEvent(1, false));
        _host.Step();
        Assert.True(Engine.Input.GetMouseButtonDown(1) && Engine.Input.GetMouseButtonUp(1));
        Assert.False(Engine.Input.GetMouseButtonDown(0) || Engine.Input.GetMouseButtonUp(0));
    }

    private sealed class FakeReader : IRawButtonReader
    {
        public readonly Queue<RawButtonEvent> Events = new();

        public bool TryRead(out RawButtonEvent e) => Events.TryDequeue(out e);

        public void Dispose() { }
    }

    /// <summary>The left button as the window's input source sees it: Raylib's state, merged with the raw events.</summary>
    private sealed class MergedSource : IInputSource
    {
        private readonly RawClickMerger _clicks = new();
        private readonly bool[] _held = new bool[3];
        private readonly bool[] _wasHeld = new bool[3];

        public FakeReader Raw { get; } = new();

        public bool RaylibHeld { get => _held[0]; set => _held[0] = value; }

        public bool Ours { get; set; } = true;

        public void Poll()
        {
            _clicks.Drain(Raw, Ours);
            for (int b = 0; b < 3; b++)
            {
                _clicks.Settle(b, _held[b] && !_wasHeld[b], !_held[b] && _wasHeld[b]);
                _wasHeld[b] = _held[b];
            }
        }

        public bool IsKeyHeld(KeyCode key) => false;

        public bool IsMouseButtonHeld(int button) => (uint)button < 3 && _held[button];

        public bool WasMouseButtonPressed(int button) => _clicks.WasPressed(button);

        public bool WasMouseButtonReleased(int button) => _clicks.WasReleased(button);

        public System.Numerics.Vector2 MousePosition => default;

        public System.Numerics.Vector2 ScrollDelta => default;

        public int TouchCount => 0;

        public TouchPoint GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));
    }
}
