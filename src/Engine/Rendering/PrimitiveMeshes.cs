using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>
/// Meshes made by code, each centred on its object's origin. Every call makes a new <see cref="Mesh"/>; share one
/// between renderers rather than calling again per object.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Parts smaller than this in the world (their largest extent, in units) are cut at <see cref="MeshDetail.Low"/>.
    /// The game's camera keeps its distance, so a unit in the world stays some 30 to 40 pixels on a 720-line screen:
    /// a low sphere under 10 pixels across shows no facets.
    /// </summary>
    public const float LowDetailBelow = 0.3f;

    /// <summary>Parts smaller than this (under some 40 pixels) are cut at <see cref="MeshDetail.Medium"/>.</summary>
    public const float MediumDetailBelow = 1f;

    /// <summary>The detail level for a part whose largest extent in the world is <paramref name="worldSize"/> units.</summary>
    public static MeshDetail DetailForSize(float worldSize) =>
        worldSize < LowDetailBelow ? MeshDetail.Low : worldSize < MediumDetailBelow ? MeshDetail.Medium : MeshDetail.High;

    /// <summary>
    /// On-screen size in pixels (of the bounding sphere across) below which a part cut at <paramref name="detail"/>
    /// looks the same cut one step coarser: the facets' edges then stray from the round outline by two pixels or less.
    /// </summary>
    public static float CoarserBelowPixels(MeshDetail detail) => detail switch
    {
        MeshDetail.High => 116f,
        MeshDetail.Medium => 48f,
        MeshDetail.Low => 28f,
        _ => 0f,
    };

    /// <summary>Slices around a round primitive at <paramref name="detail"/>.</summary>
    public static int Segments(MeshDetail detail) => detail switch
    {
        MeshDetail.Lowest => 6,
        MeshDetail.Low => 8,
        MeshDetail.Medium => 12,
        _ => 24,
    };

    /// <summary>Bands from pole to pole of a sphere at <paramref name="detail"/>.</summary>
    public static int Rings(MeshDetail detail) => detail switch
    {
        MeshDetail.Lowest => 4,
        MeshDetail.Low => 6,
        MeshDetail.Medium => 8,
        _ => 16,
    };

    /// <summary>A sphere cut at <paramref name="detail"/>.</summary>
    public static Mesh Sphere(MeshDetail detail, float radius = 0.5f) => Sphere(radius, Segments(detail), Rings(detail));

    /// <summary>A cylinder cut at <paramref name="detail"/>.</summary>
    public static Mesh Cylinder(MeshDetail detail, float radius = 0.5f, float height = 2f) => Cylinder(radius, height, Segments(detail));

    /// <summary>A capsule cut at <paramref name="detail"/>: each cap has half a sphere's bands.</summary>
    public static Mesh Capsule(MeshDetail detail, float radius = 0.5f, float height = 2f) =>
        Capsule(radius, height, Segments(detail), Rings(detail) / 2);

    /// <summary>A box of the given size (1 x 1 x 1 by default) with flat faces.</summary>
    public static Mesh Box(Vector3? size = null)
    {
        var h = (size ?? Vector3.One) * 0.5f;
        var b = new MeshBuilder();
        Face(b, h, VectorMath.Right, VectorMath.Up, VectorMath.Forward);
        Face(b, h, VectorMath.Left, VectorMath.Up, VectorMath.Back);
        Face(b, h, VectorMath.Up, VectorMath.Forward, VectorMath.Right);
        Face(b, h, VectorMath.Down, VectorMath.Back, VectorMath.Right);
        Face(b, h, VectorMath.Forward, VectorMath.Up, VectorMath.Left);
        Face(b, h, VectorMath.Back, VectorMath.Up, VectorMath.Right);
        return b.Build("Box");
    }

    private static void Face(MeshBuilder b, Vector3 half, Vector3 normal, Vector3 up, Vector3 right)
    {
        var c = normal * half;
        var u = up * half;
        var r = right * half;
        int v0 = b.AddVertex(c - r - u, normal, new Vector2(0, 0));
        int v1 = b.AddVertex(c - r + u, normal, new Vector2(0, 1));
        int v2 = b.AddVertex(c + r + u, normal, new Vector2(1, 1));
        int v3 = b.AddVertex(c + r - u, normal, new Vector2(1, 0));
        b.AddQuad(v0, v1, v2, v3);
    }

    /// <summary>A smooth sphere of <paramref name="segments"/> slices around and <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        var b = new MeshBuilder();
        var bands = new (float Theta, float YOffset)[rings + 1];
        for (int i = 0; i <= rings; i++) bands[i] = (MathF.PI * i / rings, 0f);
        Lathe(b, radius, segments, bands);
        return b.Build("Sphere");
    }

    /// <summary>A capsule standing on y: a cylinder of height - 2 * radius capped by two half spheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int ringsPerCap = 8)
    {
        segments = Math.Max(segments, 3);
        ringsPerCap = Math.Max(ringsPerCap, 1);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var bands = new (float, float)[2 * ringsPerCap + 2];
        for (int i = 0; i <= ringsPerCap; i++) bands[i] = (MathF.PI * 0.5f * i / ringsPerCap, half);
        for (int i = 0; i <= ringsPerCap; i++) bands[ringsPerCap + 1 + i] = (MathF.PI * 0.5f * (1f + (float)i / ringsPerCap), -half);
        var b = new MeshBuilder();
        Lathe(b, radius, segments, bands);
        return b.Build("Capsule");
    }

    /// <summary>Rings of a sphere (polar angle from +y, moved up or down by an offset), stitched into bands.</summary>
    private static void Lathe(MeshBuilder b, float radius, int segments, (float Theta, float YOffset)[] rings)
    {
        int stride = segments + 1;
        int first = b.VertexCount;
        for (int i = 0; i < rings.Length; i++)
        {
            var (theta, offset) = rings[i];
            float st = MathF.Sin(theta), ct = MathF.Cos(theta);
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(st * MathF.Cos(phi), ct, st * MathF.Sin(phi));
                b.AddVertex(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)s / segments, 1f - (float)i / (rings.Length - 1)));
            }
        }
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + i * stride + s, c = a + stride;
                // The pole rings collapse to a point: one triangle each instead of a degenerate quad.
                if (i == 0 && MathF.Abs(MathF.Sin(rings[0].Theta)) < 1e-6f) b.AddTriangle(a, c, c + 1);
                else if (i + 2 == rings.Length && MathF.Abs(MathF.Sin(rings[^1].Theta)) < 1e-6f) b.AddTriangle(a, c, a + 1);
                else b.AddQuad(a, c, c + 1, a + 1);
            }
        }
    }

    /// <summary>A cylinder standing on y, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(segments, 3);
        float h = height * 0.5f;
        var b = new MeshBuilder();
        int side = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)s / segments, 1));
            b.AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int top = side + 2 * s;
            b.AddQuad(top, top + 1, top + 3, top + 2);
        }
        Cap(b, radius, h, segments, VectorMath.Up);
        Cap(b, radius, -h, segments, VectorMath.Down);
        return b.Build("Cylinder");
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int ring = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            float x = MathF.Cos(phi), z = MathF.Sin(phi);
            b.AddVertex(new Vector3(x * radius, y, z * radius), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.AddTriangle(centre, ring + s, ring + (s + 1) % segments);
    }

    /// <summary>A flat square on the xz plane facing +y, <paramref name="size"/> units across (a 10 x 10 ground tile by default).</summary>
    public static Mesh Plane(float size = 10f, int subdivisions = 10)
    {
        subdivisions = Math.Max(subdivisions, 1);
        var b = new MeshBuilder();
        int stride = subdivisions + 1;
        for (int z = 0; z <= subdivisions; z++)
        {
            for (int x = 0; x <= subdivisions; x++)
            {
                float u = (float)x / subdivisions, v = (float)z / subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), VectorMath.Up, new Vector2(u, v));
            }
        }
        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                int a = z * stride + x;
                b.AddQuad(a, a + 1, a + 1 + stride, a + stride);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>A flat rectangle on the xy plane facing -z, towards a camera that looks along +z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var b = new MeshBuilder();
        int v0 = b.AddVertex(new Vector3(-w, -h, 0), VectorMath.Back, new Vector2(0, 0));
        int v1 = b.AddVertex(new Vector3(-w, h, 0), VectorMath.Back, new Vector2(0, 1));
        int v2 = b.AddVertex(new Vector3(w, h, 0), VectorMath.Back, new Vector2(1, 1));
        int v3 = b.AddVertex(new Vector3(w, -h, 0), VectorMath.Back, new Vector2(1, 0));
        b.AddQuad(v0, v1, v2, v3);
        return b.Build("Quad");
    }

    /// <summary>
    /// A lumpy, faceted stone about <paramref name="radius"/> in size: a sphere pushed in and out by a few broad
    /// bumps and squashed a little. The same seed always gives the same rock.
    /// </summary>
    public static Mesh Rock(int seed, float radius = 0.5f, int detail = 2)
    {
        detail = Math.Clamp(detail, 0, 4);
        var (points, faces) = IcoSphere(detail);
        var rng = new SeedSequence(seed);

        const int bumpCount = 7;
        var bumpDirs = new Vector3[bumpCount];
        var bumpSizes = new float[bumpCount];
        for (int i = 0; i < bumpCount; i++)
        {
            bumpDirs[i] = rng.NextDirection();
            bumpSizes[i] = rng.Range(-0.28f, 0.22f);
        }
        var squash = new Vector3(rng.Range(0.9f, 1.15f), rng.Range(0.6f, 0.85f), rng.Range(0.85f, 1.1f));

        var shaped = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var d = points[i];
            float r = 1f;
            for (int k = 0; k < bumpCount; k++)
            {
                float t = MathF.Max(Vector3.Dot(d, bumpDirs[k]), 0f);
                r += bumpSizes[k] * t * t * t;
            }
            r += rng.Range(-0.04f, 0.04f);
            shaped[i] = d * r * squash * radius;
        }

        // Faceted: every face has its own corners so each keeps its flat normal.
        var b = new MeshBuilder();
        foreach (var (i0, i1, i2) in faces)
        {
            Vector3 p0 = shaped[i0], p1 = shaped[i1], p2 = shaped[i2];
            var n = VectorMath.SafeNormalize(Mesh.FaceNormal(p0, p1, p2));
            var centre = (p0 + p1 + p2) / 3f;
            if (Vector3.Dot(n, centre) < 0f) n = -n;
            int a = b.AddVertex(p0, n, Spherical(points[i0]));
            int c1 = b.AddVertex(p1, n, Spherical(points[i1]));
            int c2 = b.AddVertex(p2, n, Spherical(points[i2]));
            b.AddTriangle(a, c1, c2);
        }
        return b.Build("Rock");
    }

    private static Vector2 Spherical(Vector3 d) =>
        new(0.5f + MathF.Atan2(d.Z, d.X) / (2f * MathF.PI), 0.5f + MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);

    /// <summary>Unit-sphere points of a subdivided icosahedron and its faces (winding left to the caller).</summary>
    private static (List<Vector3> Points, List<(int, int, int)> Faces) IcoSphere(int detail)
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < detail; level++)
        {
            var midpoints = new Dictionary<long, int>();
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Midpoint(points, midpoints, a, b);
                int bc = Midpoint(points, midpoints, b, c);
                int ca = Midpoint(points, midpoints, c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        return (points, faces);
    }

    private static int Midpoint(List<Vector3> points, Dictionary<long, int> cache, int a, int b)
    {
        long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        if (cache.TryGetValue(key, out int index)) return index;
        points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
        index = points.Count - 1;
        cache[key] = index;
        return index;
    }

    /// <summary>A small seeded number sequence of our own, so a rock never changes with the runtime's generator.</summary>
    private struct SeedSequence
    {
        private ulong _state;

        public SeedSequence(int seed) => _state = 0x9E3779B97F4A7C15UL ^ (uint)seed * 0xBF58476D1CE4E5B9UL;

        private ulong Next()
        {
            // splitmix64
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public float Value() => (Next() >> 40) / (float)(1 << 24);

        public float Range(float min, float max) => min + (max - min) * Value();

        public Vector3 NextDirection()
        {
            float z = Range(-1f, 1f), phi = Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        }
    }
}
