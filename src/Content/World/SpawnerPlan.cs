using System.Numerics;

namespace Pravok.Content.World;

/// <summary>
/// A timed item spawner in the content of every chunk of <paramref name="Role"/>: where it stands in the chunk, which
/// kind it drops, over what radius, how many at once and how often.
/// </summary>
public sealed record SpawnerPlan(
    ChunkRole Role, string Name, string ItemId, Vector3 LocalPosition,
    float Radius, int MaxSpawns, float DelayMin, float DelayMax);
