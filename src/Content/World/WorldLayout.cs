namespace Pravok.Content.World;

/// <summary>
/// The chunks of the world: the planned ones and a locked frontier on every cell beside them (diagonals too),
/// priced by distance from the start between 300 and 1000, so there is always something to buy. The order is
/// stable: planned chunks first, then the frontier row by row.
/// </summary>
public static class WorldLayout
{
    public const double FrontierMinCost = 300;
    public const double FrontierMaxCost = 1000;
    private const double FrontierCostPerStep = 150;

    /// <summary>Where the player stands in a new game.</summary>
    public static readonly System.Numerics.Vector3 PlayerStart = new(0f, 0f, -4f);

    public static IReadOnlyList<ChunkPlan> Planned { get; } = new[]
    {
        new ChunkPlan(0, 0, 0, ChunkRole.Start),
        new ChunkPlan(1, 0, 0, ChunkRole.DigSiteA),
        new ChunkPlan(2, 0, 0, ChunkRole.DigSiteA),
        new ChunkPlan(3, 0, 0, ChunkRole.DigSiteA),
        new ChunkPlan(0, -1, 50, ChunkRole.MuseumHall),
        new ChunkPlan(-1, 0, 150, ChunkRole.Village),
        new ChunkPlan(-1, 1, 400, ChunkRole.DigSiteB),
        new ChunkPlan(1, -1, 250, ChunkRole.Meadow),
        new ChunkPlan(2, 1, 600, ChunkRole.DigSiteC),
        new ChunkPlan(3, 1, 600, ChunkRole.DigSiteC),
    };

    public static IReadOnlyList<ChunkPlan> Chunks { get; } = Planned.Concat(Frontier(Planned)).ToArray();

    /// <summary>
    /// The timed spawners, by the role of the chunks that hold them. The Shells drop in the start's north-west
    /// corner, clear of the way to dig site A: the tutorial takes whatever is in hand for a find.
    /// </summary>
    public static IReadOnlyList<SpawnerPlan> Spawners { get; } = new[]
    {
        new SpawnerPlan(ChunkRole.Start, "Shell Spawner", Items.ItemCatalogue.Shell, new(-3.8f, 0f, 3.8f),
            Radius: 2.4f, MaxSpawns: 5, DelayMin: 4f, DelayMax: 10f),
        new SpawnerPlan(ChunkRole.Village, "Bone Spawner", Items.ItemCatalogue.Bone, System.Numerics.Vector3.Zero,
            Radius: 4.5f, MaxSpawns: 5, DelayMin: 5f, DelayMax: 12f),
    };

    /// <summary>The price of a frontier chunk at cell (x, z).</summary>
    public static double FrontierCost(int x, int z) =>
        Math.Clamp(FrontierCostPerStep * (Math.Abs(x) + Math.Abs(z)), FrontierMinCost, FrontierMaxCost);

    private static IEnumerable<ChunkPlan> Frontier(IReadOnlyList<ChunkPlan> planned)
    {
        var taken = planned.Select(c => (c.X, c.Z)).ToHashSet();
        int minX = planned.Min(c => c.X) - 1, maxX = planned.Max(c => c.X) + 1;
        int minZ = planned.Min(c => c.Z) - 1, maxZ = planned.Max(c => c.Z) + 1;
        for (int z = minZ; z <= maxZ; z++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                if (taken.Contains((x, z))) continue;
                bool beside = planned.Any(c => Math.Abs(c.X - x) <= 1 && Math.Abs(c.Z - z) <= 1);
                if (beside) yield return new ChunkPlan(x, z, FrontierCost(x, z), ChunkRole.Frontier);
            }
        }
    }
}
