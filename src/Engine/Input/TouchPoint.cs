using System.Numerics;

namespace Pravok.Engine;

/// <summary>A contact as an input source reports it: an id, where it is (screen pixels, bottom-left origin), and whether the system cancelled it.</summary>
public readonly struct TouchPoint
{
    public TouchPoint(int id, Vector2 position, bool canceled = false)
    {
        Id = id;
        Position = position;
        Canceled = canceled;
    }

    public int Id { get; }

    public Vector2 Position { get; }

    public bool Canceled { get; }
}
