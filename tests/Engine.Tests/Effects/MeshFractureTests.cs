using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Effects;

public class MeshFractureTests
{
    private static List<ShatterVertex> Soup(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        return mesh.Triangles.Select(i => new ShatterVertex(v[i], n[i], Vector2.Zero, Color.White)).ToList();
    }

    /// <summary>Directed edges that are not matched by as many going back: zero for a closed, consistently wound surface.</summary>
    private static int UnpairedEdges(List<ShatterVertex> s)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < s.Count; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var key = (s[i + k].Position, s[i + (k + 1) % 3].Position);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        return edges.Count(e => edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) != e.Value);
    }

    private static float Volume(List<ShatterVertex> s)
    {
        float volume = 0f;
        for (int i = 0; i < s.Count; i += 3) volume += Vector3.Dot(s[i].Position, Vector3.Cross(s[i + 1].Position, s[i + 2].Position)) / 6f;
        return volume;
    }

    /// <summary>The area, signed by which way the triangles face, of the faces whose normal is <paramref name="normal"/>.</summary>
    private static float CapArea(List<ShatterVertex> s, Vector3 normal)
    {
        float area = 0f;
        for (int i = 0; i < s.Count; i += 3)
            if (s[i].Normal == normal) area += Vector3.Dot(Mesh.FaceNormal(s[i].Position, s[i + 1].Position, s[i + 2].Position), normal) / 2f;
        return area;
    }

    public static TheoryData<string> Solids => new() { "rock", "fine rock", "sphere", "capsule", "cylinder", "box" };

    // Seams that only nearly meet, corners landing on a cut, slivers and loops touching at a point all turn up
    // somewhere in these runs; each one used to leave a piece open.
    [Theory]
    [MemberData(nameof(Solids))]
    public void EveryPieceOfAClosedSolidIsClosedWhateverTheCuts(string solid)
    {
        var mesh = solid switch
        {
            "rock" => PrimitiveMeshes.Rock(seed: 11),
            "fine rock" => PrimitiveMeshes.Rock(seed: 14, detail: 3),
            "sphere" => PrimitiveMeshes.Sphere(),
            "capsule" => PrimitiveMeshes.Capsule(),
            "cylinder" => PrimitiveMeshes.Cylinder(),
            _ => PrimitiveMeshes.Box(),
        };
        float whole = Volume(Soup(mesh));
        for (int seed = 0; seed < 100; seed++)
        {
            var random = new RandomSource(seed);
            var impact = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f));
            int count = seed % 2 == 0 ? 7 : 12;
            var pieces = MeshFracture.Break(Soup(mesh), count, impact, random);

            Assert.Equal(count, pieces.Count);
            foreach (var piece in pieces)
            {
                Assert.Equal(0, UnpairedEdges(piece));
                Assert.True(Volume(piece) > whole * 1e-4f, $"seed {seed}: a piece of volume {Volume(piece)}");
            }
            Assert.Equal(whole, pieces.Sum(Volume), whole * 1e-3f);
        }
    }

    [Fact]
    public void ACutAcrossACubeCapsBothHalvesWithOneFlatFaceEach()
    {
        var soup = Soup(PrimitiveMeshes.Box());
        MeshFracture.Cut(soup, VectorMath.Up, 0.1f, out var below, out var above);

        Assert.Equal(0.6f, Volume(below), 1e-5f);
        Assert.Equal(0.4f, Volume(above), 1e-5f);
        Assert.Equal(0, UnpairedEdges(below));
        Assert.Equal(0, UnpairedEdges(above));
        // The caps lie on the plane and face out of their half.
        Assert.All(below.Where(v => v.Normal == VectorMath.Up), v => Assert.Equal(0.1f, v.Position.Y, 1e-6f));
        Assert.Equal(1f, CapArea(below, VectorMath.Up), 1e-5f);
        Assert.Equal(1f, CapArea(above, VectorMath.Down), 1e-5f);
        Assert.All(below, v => Assert.True(v.Position.Y <= 0.1f + 1e-6f));
        Assert.All(above, v => Assert.True(v.Position.Y >= 0.1f - 1e-6f));
    }

    [Fact]
    public void AHollowSectionIsCappedAroundItsHole()
    {
        // A square tube (a box with a square hole through it along y) cut across: the cap is a ring.
        var outer = Soup(PrimitiveMeshes.Box(new Vector3(2, 2, 2)));
        var inner = Soup(PrimitiveMeshes.Box(new Vector3(1, 3, 1)));
        var tube = new List<ShatterVertex>();
        for (int i = 0; i < outer.Count; i += 3)
            if (MathF.Abs(outer[i].Normal.Y) < 0.5f) tube.AddRange(outer.GetRange(i, 3));
        // The inner walls face inwards, towards the hole.
        for (int i = 0; i < inner.Count; i += 3)
            if (MathF.Abs(inner[i].Normal.Y) < 0.5f) tube.AddRange(new[] { inner[i] with { Normal = -inner[i].Normal }, inner[i + 2], inner[i + 1] });

        MeshFracture.Cut(tube, VectorMath.Up, 0f, out var below, out _);

        Assert.Equal(4f - 1f, CapArea(below, VectorMath.Up), 1e-4f);
    }
}
