using System.Numerics;
using Pravok.Content.MuseumHall;

namespace Pravok.Content.Tests.MuseumHall;

/// <summary>The floor plan as rectangles of world ground, for telling where a point lies: in a room, in the door, or outside.</summary>
internal static class HallArea
{
    private static Vector3 C => MuseumLayout.HallCentre;

    public static bool InMainRoom(Vector3 p, float inset = 0f) =>
        Within(p, MuseumLayout.HallWest, MuseumLayout.HallEast, MuseumLayout.HallSouth, MuseumLayout.HallNorth, inset);

    public static bool InEastWing(Vector3 p, float inset = 0f) =>
        Within(p, MuseumLayout.HallEast - 0.1f, MuseumLayout.WingEast, MuseumLayout.WingSouth, MuseumLayout.WingNorth, inset);

    /// <summary>On the hall's floor: either room, or the arch between them.</summary>
    public static bool InHall(Vector3 p, float inset = 0f) => InMainRoom(p, inset) || InEastWing(p, inset);

    /// <summary>In the doorway through the north wall.</summary>
    public static bool InDoor(Vector3 p) =>
        Within(p, -MuseumLayout.DoorHalfWidth, MuseumLayout.DoorHalfWidth, MuseumLayout.HallNorth - 0.01f, MuseumLayout.StripSouth - C.Z + 0.2f, 0f);

    /// <summary>In the start chunk's strip by the hall (world coordinates).</summary>
    public static bool InStrip(Vector3 p) =>
        MathF.Abs(p.X) <= MuseumLayout.StripHalfLength + 0.01f && p.Z >= MuseumLayout.StripSouth - 0.01f && p.Z <= MuseumLayout.StripNorth + 0.01f;

    private static bool Within(Vector3 world, float west, float east, float south, float north, float inset)
    {
        var p = world - C;
        return p.X >= west + inset - 0.01f && p.X <= east - inset + 0.01f && p.Z >= south + inset - 0.01f && p.Z <= north - inset + 0.01f;
    }
}
