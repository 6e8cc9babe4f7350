namespace Pravok.Engine.Rendering;

/// <summary>
/// Opaque renderers one camera sees that share a mesh, a material and the handedness of their world matrices, so a
/// back end can draw them with one call: their world matrices are <see cref="RenderWorld.BatchModels"/> from
/// <see cref="Start"/> on, in creation order.
/// </summary>
public readonly struct DrawBatch
{
    internal DrawBatch(Mesh mesh, Material material, bool mirrored, int start, int count)
    {
        Mesh = mesh;
        Material = material;
        Mirrored = mirrored;
        Start = start;
        Count = count;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>The world matrices turn space inside out (negative determinant), which flips the winding of faces.</summary>
    public bool Mirrored { get; }

    public int Start { get; }

    public int Count { get; }
}
