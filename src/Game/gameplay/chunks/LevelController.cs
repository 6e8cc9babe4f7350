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

    internal static void ResetStaticsForTests()
    {
        s_instance = null;
        s_onBuildPathFinding = null;
        _levelChunks = null;
    }
}
