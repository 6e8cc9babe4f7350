using Pravok.Engine.Rendering;

namespace Pravok.Engine.Effects;

/// <summary>One mesh's rim as one camera sees it this frame.</summary>
public readonly struct OutlineDraw
{
    internal OutlineDraw(MeshRenderer renderer, Mesh mesh, Matrix4 hullModel, Color color)
    {
        Renderer = renderer;
        Mesh = mesh;
        HullModel = hullModel;
        Color = color;
    }

    public MeshRenderer Renderer { get; }

    public Mesh Mesh { get; }

    /// <summary>The renderer's model matrix grown by the rim's width.</summary>
    public Matrix4 HullModel { get; }

    public Color Color { get; }
}
