/// <summary>
/// The physics layers the game's casts depend on, and their masks: the one place these numbers are written. Scenes
/// and templates put their colliders on them; the casts search them.
/// </summary>
public static class GameLayers
{
    /// <summary>Level chunks' purchase colliders, searched by the player's forward purchase ray.</summary>
    public const int CHUNK = 8;

    /// <summary>Ground a dragged inventory stack may be dropped on (only bought chunks' ground lies here).</summary>
    public const int GROUND = 9;

    /// <summary>Inventory items lying in the world, searched by the player's pickup and highlight casts.</summary>
    public const int ITEM = 11;

    /// <summary>Dig cells that can be dug now, searched by the dig stage.</summary>
    public const int DIG_CELL = 16;

    /// <summary>Dig cells that can be brushed, searched by the brush stage.</summary>
    public const int BRUSH_CELL = 17;

    public const int CHUNK_MASK = 1 << CHUNK;
    public const int GROUND_MASK = 1 << GROUND;
    public const int ITEM_MASK = 1 << ITEM;
    public const int DIG_CELL_MASK = 1 << DIG_CELL;
    public const int BRUSH_CELL_MASK = 1 << BRUSH_CELL;
}
