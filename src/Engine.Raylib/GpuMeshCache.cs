using System.Numerics;
using Pravok.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Each engine mesh uploaded once to the graphics card, keyed by instance id, and again whenever its version
/// changes. Meshes that were destroyed are unloaded at the next sweep. Raylib indexes vertices with 16 bits, so a
/// mesh of more than 65535 vertices is not drawn (and logged once).
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int MaxVertices = ushort.MaxValue;

    private sealed class Entry
    {
        public required Mesh Source;
        public int Version;
        public RlMesh Gpu;
        public bool Uploaded;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _dead = new();

    public int Count => _entries.Count;

    /// <summary>The uploaded form of <paramref name="mesh"/>; false when it cannot be drawn.</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu)
    {
        if (!_entries.TryGetValue(mesh.InstanceId, out var entry))
        {
            entry = new Entry { Source = mesh, Version = mesh.Version - 1 };
            _entries.Add(mesh.InstanceId, entry);
        }
        if (entry.Version != mesh.Version)
        {
            Unload(entry);
            entry.Version = mesh.Version;
            if (mesh.VertexCount > MaxVertices)
                Log.Error($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {MaxVertices} can be drawn.", mesh);
            else if (mesh.TriangleCount > 0)
            {
                entry.Gpu = Upload(mesh);
                entry.Uploaded = true;
            }
        }
        gpu = entry.Gpu;
        return entry.Uploaded;
    }

    /// <summary>Unloads the meshes that were destroyed since the last sweep.</summary>
    public void SweepDestroyed()
    {
        foreach (var (id, entry) in _entries)
            if (!EngineObject.IsAlive(entry.Source)) _dead.Add(id);
        if (_dead.Count == 0) return;
        foreach (var id in _dead)
        {
            Unload(_entries[id]);
            _entries.Remove(id);
        }
        _dead.Clear();
    }

    private static unsafe RlMesh Upload(Mesh mesh)
    {
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        var colors = mesh.ColorSpan;
        var triangles = mesh.TriangleSpan;
        int n = positions.Length;

        var gpu = new RlMesh { VertexCount = n, TriangleCount = triangles.Length / 3 };
        gpu.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            gpu.Vertices[i * 3] = positions[i].X;
            gpu.Vertices[i * 3 + 1] = positions[i].Y;
            gpu.Vertices[i * 3 + 2] = positions[i].Z;
        }

        // Lighting needs normals: a mesh without them gets smooth ones worked out from its faces.
        var useNormals = normals.Length == n ? normals : SmoothNormals(positions, triangles);
        gpu.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            gpu.Normals[i * 3] = useNormals[i].X;
            gpu.Normals[i * 3 + 1] = useNormals[i].Y;
            gpu.Normals[i * 3 + 2] = useNormals[i].Z;
        }

        if (uv.Length == n)
        {
            gpu.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                gpu.TexCoords[i * 2] = uv[i].X;
                gpu.TexCoords[i * 2 + 1] = uv[i].Y;
            }
        }

        if (colors.Length == n)
        {
            gpu.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                gpu.Colors[i * 4] = RaylibConvert.ToByte(colors[i].r);
                gpu.Colors[i * 4 + 1] = RaylibConvert.ToByte(colors[i].g);
                gpu.Colors[i * 4 + 2] = RaylibConvert.ToByte(colors[i].b);
                gpu.Colors[i * 4 + 3] = RaylibConvert.ToByte(colors[i].a);
            }
        }

        gpu.Indices = (ushort*)RL.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
        for (int i = 0; i < triangles.Length; i++) gpu.Indices[i] = (ushort)triangles[i];

        RL.UploadMesh(ref gpu, false);
        FreeCpuCopies(ref gpu);
        return gpu;
    }

    /// <summary>
    /// The card holds the data now; the copies in memory are not needed for drawing, except the index array, whose
    /// presence is how Raylib knows to draw indexed.
    /// </summary>
    private static unsafe void FreeCpuCopies(ref RlMesh gpu)
    {
        RL.MemFree(gpu.Vertices); gpu.Vertices = null;
        RL.MemFree(gpu.Normals); gpu.Normals = null;
        if (gpu.TexCoords != null) { RL.MemFree(gpu.TexCoords); gpu.TexCoords = null; }
        if (gpu.Colors != null) { RL.MemFree(gpu.Colors); gpu.Colors = null; }
    }

    private static Vector3[] SmoothNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles)
    {
        var normals = new Vector3[positions.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Mesh.FaceNormal(positions[a], positions[b], positions[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = VectorMath.SafeNormalize(normals[i]);
        return normals;
    }

    private static void Unload(Entry entry)
    {
        if (!entry.Uploaded) return;
        RL.UnloadMesh(entry.Gpu);
        entry.Gpu = default;
        entry.Uploaded = false;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}
