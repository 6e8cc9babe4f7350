namespace Pravok.Engine.Rendering;

/// <summary>One renderer as one camera sees it this frame.</summary>
public readonly struct DrawItem : IDepthOrdered
{
    internal DrawItem(MeshRenderer renderer, Mesh mesh, Material material, Matrix4 model, float depth, int sequence)
    {
        Renderer = renderer;
        Mesh = mesh;
        Material = material;
        Model = model;
        Depth = depth;
        Sequence = sequence;
    }

    public MeshRenderer Renderer { get; }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>Local to world.</summary>
    public Matrix4 Model { get; }

    /// <summary>Depth of the world bounds' centre in front of the camera.</summary>
    public float Depth { get; }

    /// <summary>Position in creation order, which breaks ties between equal depths.</summary>
    internal int Sequence { get; }

    int IDepthOrdered.Sequence => Sequence;
}
