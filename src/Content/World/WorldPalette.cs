using Pravok.Engine;

namespace Pravok.Content.World;

/// <summary>The colours of the diorama: warm sand and grass, stone-grey rock, a sky-blue sky.</summary>
public static class WorldPalette
{
    public static readonly Color Sky = new(0.53f, 0.77f, 0.93f);
    public static readonly Color Ambient = new(0.46f, 0.47f, 0.52f);
    public static readonly Color Sun = new(1f, 0.96f, 0.88f);

    public static readonly Color Grass = new(0.49f, 0.74f, 0.33f);
    public static readonly Color Meadow = new(0.62f, 0.8f, 0.36f);
    public static readonly Color Sand = new(0.9f, 0.79f, 0.55f);
    public static readonly Color Paving = new(0.88f, 0.84f, 0.76f);
    public static readonly Color Rock = new(0.55f, 0.56f, 0.58f);
    public static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    public static readonly Color Leaves = new(0.22f, 0.58f, 0.28f);
    public static readonly Color Board = new(0.96f, 0.88f, 0.68f);
    public static readonly Color Ink = new(0.24f, 0.17f, 0.11f);

    /// <summary>Laid over a locked chunk, so open land reads at a glance.</summary>
    public static readonly Color LockedShade = new(0.1f, 0.12f, 0.2f, 0.28f);
    public static readonly Color Lock = new(0.98f, 0.78f, 0.2f);
    public static readonly Color CostText = new(1f, 1f, 1f);
    public static readonly Color CostBackground = new(0.16f, 0.14f, 0.2f, 0.78f);

    public static readonly Color PlayerBody = new(0.92f, 0.3f, 0.22f);
    public static readonly Color PlayerHat = new(0.82f, 0.7f, 0.45f);
    public static readonly Color Skin = new(1f, 0.82f, 0.66f);

    /// <summary>The ground colour of a role; every other chunk a shade lighter, so the grid shows.</summary>
    public static Color Ground(ChunkRole role, int x, int z)
    {
        var color = role switch
        {
            ChunkRole.DigSiteA or ChunkRole.DigSiteB or ChunkRole.DigSiteC => Sand,
            ChunkRole.MuseumHall => Paving,
            ChunkRole.Meadow => Meadow,
            _ => Grass,
        };
        return ((x + z) & 1) == 0 ? color : Art.Painter.Lighter(color, 0.08f);
    }
}
