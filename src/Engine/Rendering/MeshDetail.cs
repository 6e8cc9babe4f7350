namespace Pravok.Engine.Rendering;

/// <summary>
/// How finely a round primitive is cut: <see cref="High"/> for what fills a good part of the view, fewer facets for
/// what is small. <see cref="PrimitiveMeshes.DetailForSize"/> picks one by a part's size in the world, from
/// <see cref="Low"/> up; <see cref="Lowest"/> is only drawn in a low cut's place while it stands small on screen.
/// </summary>
public enum MeshDetail
{
    /// <summary>A sphere of 6 slices by 4 bands, for what stands under some 28 pixels across on screen.</summary>
    Lowest,

    /// <summary>A sphere of 8 slices by 6 bands: eyes, noses, knobs.</summary>
    Low,

    /// <summary>A sphere of 12 x 8: heads, tufts, a find's body.</summary>
    Medium,

    /// <summary>A sphere of 24 x 16: tree crowns and anything larger.</summary>
    High,
}
