using Pravok.Engine;

/// <summary>
/// The edge of a chunk's ground: at each corner either a rounded corner piece, where both sides face closed land,
/// or a straight piece that runs on into the open neighbour.
/// </summary>
public class GroundManager : Component
{
    [Serialized] internal SceneObject? _northEastCorner;
    [Serialized] internal SceneObject? _southEastCorner;
    [Serialized] internal SceneObject? _southWestCorner;
    [Serialized] internal SceneObject? _northWestCorner;
    [Serialized] internal SceneObject? _northEastFull;
    [Serialized] internal SceneObject? _southEastFull;
    [Serialized] internal SceneObject? _southWestFull;
    [Serialized] internal SceneObject? _northWestFull;

    /// <summary>Shows the pieces for the neighbours north, east, south and west (absent ones count as closed).</summary>
    public void UpdatePerimeter(LevelChunk?[] neighbours)
    {
        ArgumentNullException.ThrowIfNull(neighbours);
        bool north = IsClosed(neighbours, 0), east = IsClosed(neighbours, 1), south = IsClosed(neighbours, 2), west = IsClosed(neighbours, 3);
        SetCorner(_northEastCorner, _northEastFull, north && east);
        SetCorner(_southEastCorner, _southEastFull, east && south);
        SetCorner(_southWestCorner, _southWestFull, south && west);
        SetCorner(_northWestCorner, _northWestFull, west && north);
    }

    internal static bool IsClosed(LevelChunk?[] neighbours, int direction)
    {
        var chunk = direction < neighbours.Length ? neighbours[direction] : null;
        return chunk == null || !chunk._pIsUnLocked;
    }

    private static void SetCorner(SceneObject? corner, SceneObject? full, bool showCorner)
    {
        if (corner != null) corner.SetActive(showCorner);
        if (full != null) full.SetActive(!showCorner);
    }
}
