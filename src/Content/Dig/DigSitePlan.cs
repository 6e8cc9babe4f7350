using System.Numerics;
using Pravok.Content.World;

namespace Pravok.Content.Dig;

/// <summary>
/// One dig site of the world: the chunks of its role, one area at the centre of each listed cell (in that order,
/// which gives the areas their indices), and its find. The site lives in the content of its first cell.
/// </summary>
public sealed record DigSitePlan(string Name, ChunkRole Role, string FindId, int Seed, params (int X, int Z)[] Cells)
{
    /// <summary>Height of an area's origin over the ground: its top layer's upper face lies on the ground.</summary>
    public const float AreaLift = 0.5f - DigTemplates.CellHeight * 0.5f;

    public (int X, int Z) First => Cells[0];

    /// <summary>
    /// How far an area stands off its chunk's centre, away from the world's origin on each axis. The first area's
    /// world coordinates name the site's saved keys truncated toward zero, and a chunk snapped to its grid cell
    /// may come out a hair short of the cell's centre (14.999999 for 15): nudged out, the keys hold the cell's
    /// whole coordinates however the chunk's position rounds.
    /// </summary>
    public const float KeyNudge = 0.01f;

    /// <summary>Where area <paramref name="index"/> stands in the world.</summary>
    public Vector3 AreaPosition(int index)
    {
        var (x, z) = Cells[index];
        return new Vector3(ChunkPlan.Size * x + KeyNudge * Math.Sign(x), AreaLift, ChunkPlan.Size * z + KeyNudge * Math.Sign(z));
    }

    /// <summary>The seed of area <paramref name="index"/>'s tufts.</summary>
    public int AreaSeed(int index) => Seed + 101 * index;

    public bool Holds(int x, int z) => Array.IndexOf(Cells, (x, z)) >= 0;
}
