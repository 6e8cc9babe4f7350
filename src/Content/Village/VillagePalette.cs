using Pravok.Engine;

namespace Pravok.Content.Village;

/// <summary>The colours of the village's people and the guide markers.</summary>
public static class VillagePalette
{
    public static readonly Color MayorCoat = new(0.22f, 0.3f, 0.62f);
    public static readonly Color CollectorCoat = new(0.28f, 0.55f, 0.42f);
    public static readonly Color VillagerCoat = new(0.86f, 0.56f, 0.22f);
    public static readonly Color HatBlack = new(0.16f, 0.15f, 0.18f);
    public static readonly Color Gold = new(1f, 0.8f, 0.16f);
    public static readonly Color Straw = new(0.93f, 0.8f, 0.45f);
    public static readonly Color Cap = new(0.72f, 0.2f, 0.3f);

    /// <summary>The guide arrows: a warm yellow that reads on grass, sand and paving alike.</summary>
    public static readonly Color Guide = new(1f, 0.86f, 0.18f);
    public static readonly Color GuideRim = new(0.78f, 0.45f, 0.05f);
}
