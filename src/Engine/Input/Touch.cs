using System.Numerics;

namespace Pravok.Engine;

/// <summary>A finger on the screen this frame: screen pixels with the origin at the bottom left, y up.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 deltaPosition = default, int tapCount = 1)
    {
        FingerId = fingerId;
        Position = position;
        Phase = phase;
        DeltaPosition = deltaPosition;
        TapCount = tapCount;
    }

    /// <summary>Stays the same for the whole life of the touch; the mouse is finger 0.</summary>
    public int FingerId { get; }

    public Vector2 Position { get; }

    /// <summary>Movement since the last frame (zero when it began or ended).</summary>
    public Vector2 DeltaPosition { get; }

    public TouchPhase Phase { get; }

    public int TapCount { get; }
}
