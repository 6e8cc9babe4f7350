using System.Numerics;

namespace Pravok.Content.World;

/// <summary>One chunk of the world: its grid cell, its price (0 for open from the start) and its role.</summary>
public readonly record struct ChunkPlan(int X, int Z, double Cost, ChunkRole Role)
{
    /// <summary>Side of a chunk in world units.</summary>
    public const float Size = GlobalDefines.CHUNK_SIZE;

    /// <summary>The centre of the cell on the ground.</summary>
    public Vector3 Centre => new(Size * X, 0f, Size * Z);

    public string Name => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Chunk {X},{Z} {Role}");
}
