using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>Collects vertices and triangles for the procedural meshes; triangles are turned to face outwards.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds the triangle, winding it so its front faces the side its vertex normals point to.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Mesh.FaceNormal(_positions[a], _positions[b], _positions[c]);
        var outward = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Two triangles over the corners a, b, c, d, given in order around the quad.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
        };
        mesh.Normals = _normals.ToArray();
        mesh.UV = _uv.ToArray();
        mesh.Triangles = _triangles.ToArray();
        return mesh;
    }
}
