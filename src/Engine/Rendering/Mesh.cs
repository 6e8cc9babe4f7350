using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions with optional normals, texture coordinates and vertex colours (each either empty or
/// one per vertex), and triangles as index triples. Front faces wind clockwise when seen from outside, as befits the
/// left-handed world. The arrays handed in and out are copies; every change bumps <see cref="Version"/> so the
/// renderer knows to upload again. Setting positions of a different count clears the other attributes and the
/// triangles, which no longer fit.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>Grows on every change of the geometry.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>
    /// A cheaper cut of the same shape (same bounds), drawn instead while this mesh's bounds stand fewer than
    /// <see cref="CoarserBelowPixels"/> pixels across on screen; null for none.
    /// </summary>
    public Mesh? Coarser { get; set; }

    public float CoarserBelowPixels { get; set; }

    /// <summary>Meshes here are one list of triangles drawn with one material.</summary>
    public int SubMeshCount => 1;

    /// <summary>The box around all positions, in the mesh's own space; kept up to date when positions are set.</summary>
    public Bounds Bounds => _bounds;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _vertices.Length)
            {
                _normals = Array.Empty<Vector3>();
                _uv = Array.Empty<Vector2>();
                _colors = Array.Empty<Color>();
                _triangles = Array.Empty<int>();
            }
            _vertices = (Vector3[])value.Clone();
            RecalculateBounds();
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = CheckPerVertex(value, nameof(Normals)); Version++; }
    }

    public Vector2[] UV
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = CheckPerVertex(value, nameof(UV)); Version++; }
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = CheckPerVertex(value, nameof(Colors)); Version++; }
    }

    /// <summary>Index triples into the positions; each index must name an existing vertex.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': the triangle list has {value.Length} indices, not a multiple of 3.", nameof(value));
            for (int i = 0; i < value.Length; i++)
            {
                if ((uint)value[i] >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': triangle index {value[i]} at {i} is outside the {_vertices.Length} vertices.", nameof(value));
            }
            _triangles = (int[])value.Clone();
            Version++;
        }
    }

    // The drawing back end reads the arrays in place, keyed by instance id and uploading again when the version moves.
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Vector2> UVSpan => _uv;
    public ReadOnlySpan<Color> ColorSpan => _colors;
    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public override long EstimatedMemorySize =>
        64 + _vertices.Length * 12L + _normals.Length * 12L + _uv.Length * 8L + _colors.Length * 16L + _triangles.Length * 4L;

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        _bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        var b = default(Bounds);
        b.SetMinMax(min, max);
        _bounds = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = VectorMath.SafeNormalize(normals[i]);
        _normals = normals;
        Version++;
    }

    /// <summary>The outward normal of a front face (length = twice its area), given the clockwise winding.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    private T[] CheckPerVertex<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {what} has {value.Length} entries for {_vertices.Length} vertices.", nameof(value));
        return (T[])value.Clone();
    }
}
