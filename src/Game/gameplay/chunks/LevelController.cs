using System.Numerics;
using KelvorEngine;
using Pravok.Engine;

/// <summary>
/// Finds every chunk of the level before the first frame, initialises them, answers neighbour queries and
/// refreshes walls and visibility. Its statics serve the whole level; the first controller is the instance.
/// </summary>
public class LevelController : Component
{
    // Enough passes for a dependent listed before its master, and for chains of masters three deep.
    private const int INITIALISE_PASSES = 3;

    // A saved player position counts as in the world up to one chunk past the outermost chunk's edge: the walls
    // keep the player on the open chunks, and chunks not yet snapped to the grid may lie half a chunk off it.
    private const float WORLD_MARGIN = GlobalDefines.CHUNK_SIZE;

    // The ground is at 0; nothing stands or falls this far from it (fallen items are gone well before).
    private const float WORLD_HEIGHT_LIMIT = 50f;

    // With no chunks there is no grid to go by; past this a float is too coarse for the character to move smoothly.
    private const float NO_LEVEL_LIMIT = 100000f;

    [Serialized] internal Transform? _playerStart;

    private static LevelController? s_instance;
    private static Action? s_onBuildPathFinding;

    /// <summary>Every chunk found at start, in scene order, and those added since.</summary>
    public static LevelChunk[]? _levelChunks;

    public static LevelController? _pInstance => s_instance;

    public Transform? _pPlayerStart => _playerStart;

    /// <summary>Never raised in this game.</summary>
    public static event Action _OnBuildPathFinding
    {
        add => AtomicSubscription.Add(ref s_onBuildPathFinding, value);
        remove => AtomicSubscription.Remove(ref s_onBuildPathFinding, value);
    }

    protected override void OnBeforeFirstFrame()
    {
        if (s_instance == null) s_instance = this;
        _levelChunks = SceneManager.FindAll<LevelChunk>().ToArray();
        for (int pass = 0; pass < INITIALISE_PASSES; pass++)
            foreach (var chunk in _levelChunks)
                if (chunk != null) chunk.Initialise();
        UpdateAllChunkBounds();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>The chunks north, east, south and west of <paramref name="chunk"/>; none where no chunk lies.</summary>
    public static LevelChunk?[] GetNeighbours(LevelChunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var neighbours = new LevelChunk?[4];
        if (_levelChunks is null) return neighbours;
        const int size = GlobalDefines.CHUNK_SIZE;
        foreach (var other in _levelChunks)
        {
            if (other == null || ReferenceEquals(other, chunk)) continue;
            int dx = other._pXPos - chunk._pXPos, dz = other._pZPos - chunk._pZPos;
            if (dx == 0 && dz == size) neighbours[0] = other;
            else if (dx == size && dz == 0) neighbours[1] = other;
            else if (dx == 0 && dz == -size) neighbours[2] = other;
            else if (dx == -size && dz == 0) neighbours[3] = other;
        }
        return neighbours;
    }

    /// <summary>
    /// Whether <paramref name="position"/> lies in the world: finite, within the height band about the ground, and
    /// over the chunk grid widened by a chunk on every side. Before the level has collected its chunks, the chunks
    /// of the loaded scenes are the grid; with no chunks at all, only a far limit applies.
    /// </summary>
    public static bool IsInsideWorld(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return false;
        if (MathF.Abs(position.Y) > WORLD_HEIGHT_LIMIT) return false;

        IReadOnlyList<LevelChunk> chunks = _levelChunks ?? (IReadOnlyList<LevelChunk>)SceneManager.FindAll<LevelChunk>();
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        float minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        foreach (var chunk in chunks)
        {
            if (chunk == null) continue;
            var centre = chunk._pPosition;
            minX = MathF.Min(minX, centre.X);
            maxX = MathF.Max(maxX, centre.X);
            minZ = MathF.Min(minZ, centre.Z);
            maxZ = MathF.Max(maxZ, centre.Z);
        }
        if (minX > maxX) return MathF.Abs(position.X) <= NO_LEVEL_LIMIT && MathF.Abs(position.Z) <= NO_LEVEL_LIMIT;

        const float reach = GlobalDefines.CHUNK_SIZE * 0.5f + WORLD_MARGIN;
        return position.X >= minX - reach && position.X <= maxX + reach && position.Z >= minZ - reach && position.Z <= maxZ + reach;
    }

    /// <summary>Where the player starts, when a level with a start point is loaded; the level need not have started.</summary>
    public static bool TryGetPlayerStart(out Vector3 position)
    {
        var level = s_instance != null ? s_instance : SceneManager.FindFirst<LevelController>();
        var start = level != null ? level._playerStart : null;
        position = start != null ? start.Position : default;
        return start != null;
    }

    public static void UpdateAllChunkBounds()
    {
        if (_levelChunks is null) return;
        foreach (var chunk in _levelChunks)
            if (chunk != null) chunk.UpdateBounds();
    }

    public static void AddLevelChunk(LevelChunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var chunks = _levelChunks ?? Array.Empty<LevelChunk>();
        Array.Resize(ref chunks, chunks.Length + 1);
        chunks[^1] = chunk;
        _levelChunks = chunks;
    }

    /// <summary>A chunk picked at random, or none when there are no chunks.</summary>
    public static LevelChunk? GetRandomChunk()
    {
        if (_levelChunks is null || _levelChunks.Length == 0) return null;
        return _levelChunks[RandomSource.Shared.Range(0, _levelChunks.Length)];
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        s_instance = null;
        s_onBuildPathFinding = null;
        _levelChunks = null;
    }
}
