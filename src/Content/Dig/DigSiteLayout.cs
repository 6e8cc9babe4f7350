using Pravok.Content.Items;
using Pravok.Content.World;

namespace Pravok.Content.Dig;

/// <summary>The three dig sites of the world.</summary>
public static class DigSiteLayout
{
    public static IReadOnlyList<DigSitePlan> Sites { get; } = new[]
    {
        new DigSitePlan("Dig Site A", ChunkRole.DigSiteA, ItemCatalogue.Trilobite, 1100, (1, 0), (2, 0), (3, 0)),
        new DigSitePlan("Dig Site B", ChunkRole.DigSiteB, ItemCatalogue.Ammonite, 2200, (-1, 1)),
        new DigSitePlan("Dig Site C", ChunkRole.DigSiteC, ItemCatalogue.Skull, 3300, (2, 1), (3, 1)),
    };

    /// <summary>The site with an area in cell (x, z), or none.</summary>
    public static DigSitePlan? At(int x, int z)
    {
        foreach (var site in Sites)
            if (site.Holds(x, z)) return site;
        return null;
    }
}
