using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// Maps a graphic's local 2D coordinates to screen pixels (origin bottom left, y up): the screen point of the local
/// origin and of the two local unit axes. Exact for screen-space canvases; for world-space ones it is the view of
/// the graphic's rectangle linearised at its corners. For a depth-tested canvas it also gives the depth in front of
/// the camera (world units) of each local point; otherwise that depth is 0.
/// </summary>
public readonly struct UiScreenMapping
{
    public UiScreenMapping(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
    }

    /// <summary>This mapping with the depth at the local origin and its change per local unit along x and y.</summary>
    public UiScreenMapping WithDepth(float depthAtOrigin, float depthPerX, float depthPerY) =>
        new(Origin, AxisX, AxisY) { DepthAtOrigin = depthAtOrigin, DepthPerX = depthPerX, DepthPerY = depthPerY };

    public Vector2 Origin { get; }

    public Vector2 AxisX { get; }

    public Vector2 AxisY { get; }

    /// <summary>Screen pixels per local unit upwards; glyph sizes scale by it.</summary>
    public float VerticalScale => AxisY.Length();

    public float DepthAtOrigin { get; private init; }

    public float DepthPerX { get; private init; }

    public float DepthPerY { get; private init; }

    public float Depth(Vector2 local) => DepthAtOrigin + DepthPerX * local.X + DepthPerY * local.Y;

    public Vector2 Map(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    public Vector2 Map(float x, float y) => Origin + AxisX * x + AxisY * y;
}
