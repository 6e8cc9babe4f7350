using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// Maps a graphic's local 2D coordinates to screen pixels (origin bottom left, y up): the screen point of the local
/// origin and of the two local unit axes. Exact for screen-space canvases; for world-space ones it is the view of
/// the graphic's rectangle linearised at its corners.
/// </summary>
public readonly struct UiScreenMapping
{
    public UiScreenMapping(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
    }

    public Vector2 Origin { get; }

    public Vector2 AxisX { get; }

    public Vector2 AxisY { get; }

    /// <summary>Screen pixels per local unit upwards; glyph sizes scale by it.</summary>
    public float VerticalScale => AxisY.Length();

    public Vector2 Map(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    public Vector2 Map(float x, float y) => Origin + AxisX * x + AxisY * y;
}
