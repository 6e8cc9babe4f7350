namespace Pravok.Content.World;

/// <summary>What a chunk of the world is for.</summary>
public enum ChunkRole
{
    Start,
    DigSiteA,
    DigSiteB,
    DigSiteC,
    MuseumHall,
    Village,
    Meadow,
    Frontier,
}
