using Pravok.Engine.Rendering;

namespace Pravok.Engine.Effects;

/// <summary>
/// Rims of one camera's frame that share a mesh and the handedness of their matrices, so a back end can draw them
/// with one call: their hull matrices and colours are <see cref="OutlineDrawList.HullModels"/> and
/// <see cref="OutlineDrawList.Colors"/> from <see cref="Start"/> on, in the order of <see cref="OutlineDrawList.Items"/>.
/// </summary>
public readonly struct OutlineBatch
{
    internal OutlineBatch(Mesh mesh, bool mirrored, int start, int count)
    {
        Mesh = mesh;
        Mirrored = mirrored;
        Start = start;
        Count = count;
    }

    public Mesh Mesh { get; }

    /// <summary>The hull matrices turn space inside out, which flips the winding of faces.</summary>
    public bool Mirrored { get; }

    public int Start { get; }

    public int Count { get; }
}
