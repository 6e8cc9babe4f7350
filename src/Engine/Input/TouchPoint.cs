using System.Numerics;

namespace Pravok.Engine;

/// <summary>
/// A contact as an input source reports it: an id, where it is (screen pixels, bottom-left origin), and whether the
/// system cancelled it or it was lifted before this poll. Cancelled and lifted contacts are reported once.
/// </summary>
public readonly struct TouchPoint
{
    public TouchPoint(int id, Vector2 position, bool canceled = false, bool lifted = false)
    {
        Id = id;
        Position = position;
        Canceled = canceled;
        Lifted = lifted;
    }

    public int Id { get; }

    public Vector2 Position { get; }

    public bool Canceled { get; }

    /// <summary>
    /// The finger came up since the last poll, here. A source that sees a finger go down and up between two polls
    /// reports it this way, so the tap is not lost.
    /// </summary>
    public bool Lifted { get; }
}
