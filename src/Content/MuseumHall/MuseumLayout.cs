using System.Numerics;

namespace Pravok.Content.MuseumHall;

/// <summary>
/// Where the museum's parts stand. The hall fills chunk (0,-1) but for a strip along its east side, where the East
/// Wing goes; its door faces the start chunk, whose southern edge holds the strip visitors arrive and leave by.
/// Hall positions are offsets from the hall chunk's centre (x east, z north); the others are world positions.
/// <para>The slots keep their look circles (radius <see cref="LookRadius"/>) near their own room's floor: every
/// point of a circle snaps onto the hall's floor, never onto the doorway or the strip outside. The exhibit path is
/// a loop in the middle of the main room, clear of the plinths even with its strolling strip and the overshoot of
/// its random points.</para>
/// </summary>
public static class MuseumLayout
{
    public static readonly (int X, int Z) HallCell = (0, -1);
    public static readonly Vector3 HallCentre = new(0f, 0f, -15f);

    public const float WallThickness = 0.3f;
    public const float WallHeight = 2f;

    /// <summary>The main room's floor inside its walls: x from <see cref="HallWest"/> to <see cref="HallEast"/>, z from <see cref="HallSouth"/> to <see cref="HallNorth"/>.</summary>
    public const float HallWest = -6.6f, HallEast = 2.6f, HallSouth = -6.6f, HallNorth = 6.4f;

    /// <summary>Half the width of the door in the north wall, which is centred on x = 0.</summary>
    public const float DoorHalfWidth = 1f;

    /// <summary>Half the width of the arch in the main room's east wall, centred on z = 0, that leads into the East Wing.</summary>
    public const float ArchHalfWidth = 1.6f;

    /// <summary>The East Wing's floor inside its walls.</summary>
    public const float WingWest = HallEast + WallThickness, WingEast = 6.6f, WingSouth = -3.8f, WingNorth = 3.8f;

    public const float PlinthSize = 1f;
    public const float PlinthHeight = 1f;
    public const float SlotTriggerSize = 3f;
    public const float LookRadius = 4f;

    /// <summary>Slots 0 and 1 in the main room, 2 and 3 in the East Wing, in save order.</summary>
    public static readonly Vector3[] Slots =
    {
        new(-4.3f, 0f, 2.8f),
        new(-4.3f, 0f, -2.8f),
        new(4.75f, 0f, 1.9f),
        new(4.75f, 0f, -1.9f),
    };

    public const int MainRoomSlots = 2;

    /// <summary>Where the East Wing's pivot stands; it grows from there when it opens.</summary>
    public static readonly Vector3 WingCentre = new((WingWest + WingEast) * 0.5f, 0f, 0f);

    /// <summary>The start chunk's strip beside the hall: x from -<see cref="StripHalfLength"/> to +, z between the two.</summary>
    public const float StripHalfLength = 4.6f, StripSouth = -7.1f, StripNorth = -4.8f;

    public static readonly Vector3 SpawnPoint = new(-4f, 0f, -6.2f);
    public static readonly Vector3 EntrancePoint = new(0f, 0f, -6.4f);
    public static readonly Vector3 DespawnPoint = new(4f, 0f, -6.2f);

    public const float PathWidth = 1f;
    public const float InterestWidth = 1.5f;
    public const float SpawnCooldown = 6f;

    /// <summary>The middle of the exhibit path's loop and its half extents along x and z.</summary>
    public static readonly Vector3 LoopCentre = new(-0.5f, 0f, 0f);
    public const float LoopHalfX = 1.1f, LoopHalfZ = 1.9f;
    public const int LoopPoints = 10;

    public const float VisitorRadius = 0.3f;

    /// <summary>A hall offset as a world position.</summary>
    public static Vector3 World(Vector3 hallOffset) => HallCentre + hallOffset;

    /// <summary>The exhibit path's start, in the world: the loop's southernmost point.</summary>
    public static Vector3 LoopStart => World(LoopCentre + new Vector3(0f, 0f, -LoopHalfZ));

    /// <summary>The exhibit path's points as offsets from <see cref="LoopStart"/>, round the loop and back to it.</summary>
    public static Vector3[] LoopOffsets()
    {
        var points = new Vector3[LoopPoints];
        var start = LoopCentre + new Vector3(0f, 0f, -LoopHalfZ);
        for (int i = 1; i <= LoopPoints; i++)
        {
            float angle = MathF.Tau * i / LoopPoints;
            var at = LoopCentre + new Vector3(LoopHalfX * MathF.Sin(angle), 0f, -LoopHalfZ * MathF.Cos(angle));
            points[i - 1] = i == LoopPoints ? Vector3.Zero : at - start;
        }
        return points;
    }
}
