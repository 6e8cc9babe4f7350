namespace Pravok.Engine.Effects;

/// <summary>How a world label or image turns to the camera.</summary>
public enum BillboardFacing
{
    /// <summary>Parallel to the screen, upright on it: readable from any angle.</summary>
    Full = 0,

    /// <summary>Turns about the world up axis only and stays vertical, like a signpost.</summary>
    YAxis = 1,
}
