/*
 * Breaks objects with MeshShatter and checks the pieces as geometry: volume, area, bounds, closed
 * edges and normals. MakeShatterable builds the object, Split listens for the PostSplit
 * notification and returns the pieces it carried, and WorldTriangles brings meshes into world
 * space so pieces and original can be compared. The cuts draw on RandomSource.Shared, so a test
 * that needs repeatable cuts seeds it before splitting. Each test opens its HeadlessHost before
 * creating objects, and the unbroken object is only gone after a Step.
 */
using System.Numerics;
using Pravok.Engine.Rendering;
using Pravok.Engine.Tests.Core;

namespace Pravok.Engine.Tests.Effects;

public class MeshShatterTests
{
    /// <summary>Counts the "PostSplit" notifications and keeps the pieces of the last one.</summary>
    private sealed class SplitListener : Component
    {
        public int Calls;
        public SceneObject[]? Pieces;

        /// <summary>
        /// Neither an override nor a subscription ties this to MeshShatter; it is reached by its
        /// name, so renaming it would leave Calls at 0.
        /// </summary>
        public void PostSplit(SceneObject[] pieces)
        {
            Calls++;
            Pieces = pieces;
        }
    }

    /// <summary>A shatterable object under a moved, turned and unevenly scaled parent, so poses have to compose.</summary>
    private static MeshShatter MakeShatterable(Mesh? mesh, int pieces, out Material material)
    {
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(3, -1, 2);
        holder.Transform.Rotation = VectorMath.Euler(0, 30, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var rock = new SceneObject("Rock");
        rock.Transform.SetParent(holder.Transform, false);
        rock.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        rock.Transform.LocalRotation = VectorMath.Euler(10, 20, 70);
        // With the holder's 2 on each axis, volumes grow by 8 x 1.5 x 0.8 x 1.2 = 11.52. A piece
        // that loses either scale misses the original's volume.
        rock.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.2f);
        rock.Layer = 6;
        material = new Material("stone", Color.Grey);
        var renderer = rock.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        var shatter = rock.AddComponent<MeshShatter>();
        shatter.PieceCount = pieces;
        return shatter;
    }

    /// <summary>
    /// Takes the indices three at a time and keeps their order, since Volume reads its sign from
    /// the winding.
    /// </summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> WorldTriangles(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        var v = r.Mesh!.Vertices;
        var t = r.Mesh.Triangles;
        var result = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < t.Length; i += 3)
            result.Add((m.MultiplyPoint3x4(v[t[i]]), m.MultiplyPoint3x4(v[t[i + 1]]), m.MultiplyPoint3x4(v[t[i + 2]])));
        return result;
    }

    private static List<(Vector3 A, Vector3 B, Vector3 C)> WorldTriangles(SceneObject o) => WorldTriangles(o.GetComponent<MeshRenderer>()!);

    // Front faces wind clockwise seen from outside, so the face normal b-a x c-a points out and this is positive.
    private static float Volume(List<(Vector3 A, Vector3 B, Vector3 C)> triangles) =>
        triangles.Sum(t => Vector3.Dot(t.A, Vector3.Cross(t.B, t.C))) / 6f;

    /// <summary>
    /// Half the length of the cross product of two sides is a triangle's area. The winding does not
    /// matter, so this also measures open sheets, which enclose no volume.
    /// </summary>
    private static float Area(List<(Vector3 A, Vector3 B, Vector3 C)> triangles) =>
        triangles.Sum(t => Vector3.Cross(t.B - t.A, t.C - t.A).Length()) / 2f;

    /// <summary>
    /// Needs at least one triangle, because Aggregate without a seed throws on an empty sequence.
    /// </summary>
    private static Bounds BoundsOf(IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> triangles)
    {
        var points = triangles.SelectMany(t => new[] { t.A, t.B, t.C }).ToArray();
        var b = default(Bounds);
        b.SetMinMax(points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max));
        return b;
    }

    /// <summary>
    /// Works once for each shatterable: a second split sends no notification, so the new listener's
    /// count would be 0 and the assertion would fail.
    /// </summary>
    private static SceneObject[] Split(MeshShatter shatter, Vector3? point = null)
    {
        // Added before the split, or the notification would be missed.
        var listener = shatter.SceneObject.AddComponent<SplitListener>();
        shatter.Split(point ?? shatter.Transform.Position);
        Assert.Equal(1, listener.Calls);
        return listener.Pieces!;
    }

    public static TheoryData<string, int> Shapes => new()
    {
        { "rock", 7 }, { "rock", 2 }, { "rock", 12 }, { "box", 7 }, { "sphere", 5 }, { "capsule", 9 },
    };

    private static Mesh MakeMesh(string shape) => shape switch
    {
        "rock" => PrimitiveMeshes.Rock(seed: 11),
        "box" => PrimitiveMeshes.Box(),
        "sphere" => PrimitiveMeshes.Sphere(),
        "capsule" => PrimitiveMeshes.Capsule(),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PiecesTogetherFillTheOriginalsShapeWhereItStood(string shape, int count)
    {
        using var host = new HeadlessHost();
        RandomSource.Shared.Seed(5);
        var shatter = MakeShatterable(MakeMesh(shape), count, out var material);
        // Measured before the split, as the reference for volume and bounds.
        var original = WorldTriangles(shatter.GetComponent<MeshRenderer>()!);
        var parent = shatter.Transform.Parent;

        var pieces = Split(shatter);

        Assert.Equal(count, pieces.Length);
        var whole = BoundsOf(original);
        float total = 0f;
        foreach (var piece in pieces)
        {
            var renderer = piece.GetComponent<MeshRenderer>()!;
            Assert.Same(material, renderer.Material);
            Assert.NotSame(shatter.GetComponent<MeshRenderer>()!.Mesh, renderer.Mesh);
            Assert.Same(parent, piece.Transform.Parent);
            Assert.Equal(6, piece.Layer);
            var triangles = WorldTriangles(piece);
            float volume = Volume(triangles);
            // Rules out slivers: a box of volume 11.52 needs more than 0.01152 in each piece.
            Assert.True(volume > Volume(original) * 1e-3f, $"{piece.Name} has volume {volume}");
            total += volume;
            var b = BoundsOf(triangles);
            // Min and Max against zero keep only the parts that stick out. A piece starting at 2.9
            // where the whole starts at 3 leaves -0.1 and fails; one starting at 3.2 leaves 0.
            Assert.True(Vector3.Min(b.min - whole.min, Vector3.Zero).Length() < 1e-3f && Vector3.Max(b.max - whole.max, Vector3.Zero).Length() < 1e-3f,
                $"{piece.Name} reaches out of the original: {b} beyond {whole}");
            // The pivot sits at the middle of the piece's own geometry.
            var local = renderer.Mesh!.Bounds;
            Assert.True(local.center.Length() < 1e-3f, $"{piece.Name} pivots at {local.center} from its centre");
        }
        // A gap between pieces would lower the sum and an overlap would raise it.
        Assert.Equal(Volume(original), total, Volume(original) * 1e-3f);
    }

    /// <summary>Every edge of a closed surface is used once in each direction; a missing or wrongly wound cap breaks that.</summary>
    private static void AssertClosed(SceneObject piece)
    {
        var r = piece.GetComponent<MeshRenderer>()!;
        var v = r.Mesh!.Vertices;
        var t = r.Mesh.Triangles;
        // Keyed by position and not by index, since faces with different normals have separate
        // vertices at the same corner. The comparison is exact, so neighbouring faces must share
        // identical coordinates, not merely close ones.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The remainder closes the triangle: its edges run 0 to 1, 1 to 2 and 2 to 0.
                var key = (v[t[i + k]], v[t[i + (k + 1) % 3]]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // Compares counts instead of asking for exactly one, so an edge used twice one way must
        // come back twice. An edge with no partner reads 0 and fails.
        foreach (var ((a, b), n) in edges)
            Assert.True(edges.GetValueOrDefault((b, a)) == n, $"{piece.Name}: edge {a}->{b} is used {n} times but {edges.GetValueOrDefault((b, a))} times back");
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void AConvexSolidBreaksIntoClosedConvexPiecesWithOutwardNormals(string shape)
    {
        using var host = new HeadlessHost();
        RandomSource.Shared.Seed(9);
        var pieces = Split(MakeShatterable(MakeMesh(shape), 8, out _));

        foreach (var piece in pieces)
        {
            AssertClosed(piece);
            var mesh = piece.GetComponent<MeshRenderer>()!.Mesh!;
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var t = mesh.Triangles;
            // The diagonal of the piece's bounds; the tolerances below scale with it, so small and
            // large pieces are judged alike.
            float size = mesh.Bounds.size.Length();
            for (int i = 0; i < t.Length; i += 3)
            {
                var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                // The normal's length grows with the face's area, hence the square of the size. A
                // face this thin has no dependable direction, so both checks below skip it.
                if (face.Length() < 1e-6f * size * size) continue;
                face = Vector3.Normalize(face);
                // Convex: nothing of the piece stands in front of any of its own faces.
                foreach (var p in v)
                    Assert.True(Vector3.Dot(p - v[t[i]], face) < 1e-3f * size, $"{piece.Name}: a vertex stands {Vector3.Dot(p - v[t[i]], face)} in front of a face");
                // Cut faces are flat and so are the box's: their normals point the way the face does. The sphere's smooth
                // normals only lean the same way.
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(n[t[i + k]], face) > (shape == "box" ? 0.999f : 0.5f), $"{piece.Name}: a normal turns away from its face");
            }
        }
    }

    [Fact]
    public void ARockBreaksIntoClosedPieces()
    {
        using var host = new HeadlessHost();
        RandomSource.Shared.Seed(3);
        // Only closure is asked of the rock's pieces, not convexity or the direction of their
        // normals.
        foreach (var piece in Split(MakeShatterable(PrimitiveMeshes.Rock(seed: 14), 7, out _))) AssertClosed(piece);
    }

    [Fact]
    public void TheNotificationComesOnceAndTheUnbrokenObjectGoesAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var shatter = MakeShatterable(PrimitiveMeshes.Rock(seed: 11), 7, out _);
        // Adds its own listener instead of using the Split helper, because it splits twice and has
        // to see the count stay at 1.
        var listener = shatter.SceneObject.AddComponent<SplitListener>();
        var original = shatter.SceneObject;

        shatter.Split(shatter.Transform.Position);
        Assert.Equal(1, listener.Calls);
        // A scene object converts to true while it lives and to false once destroyed.
        Assert.True(original, "the original is gone before the frame ends");
        Assert.True(shatter.IsSplit);

        shatter.Split(Vector3.Zero);
        Assert.Equal(1, listener.Calls);
        // The unbroken object is still under the holder beside its 7 pieces; a second break would
        // have added more.
        Assert.Equal(1 + 7, shatter.Transform.Parent!.ChildCount);

        // Finishing the frame removes the original but must leave the pieces alone.
        host.Step();
        Assert.False(original);
        Assert.All(listener.Pieces!, p => Assert.True(p));
    }

    /// <summary>
    /// Lines up each piece's vertices and position in order. The floats are compared exactly, so
    /// even the same pieces in another order count as a different break.
    /// </summary>
    private static float[] Fingerprint(SceneObject[] pieces) =>
        pieces.SelectMany(p => p.GetComponent<MeshRenderer>()!.Mesh!.Vertices.SelectMany(v => new[] { v.X, v.Y, v.Z })
            .Concat(new[] { p.Transform.Position.X, p.Transform.Position.Y, p.Transform.Position.Z })).ToArray();

    [Fact]
    public void TheSameSeedBreaksTheSameWay()
    {
        float[] Run(int seed)
        {
            // A new host for each run keeps objects of the previous run out, and seeding just
            // before the split starts both runs at the same random draw.
            using var host = new HeadlessHost();
            RandomSource.Shared.Seed(seed);
            return Fingerprint(Split(MakeShatterable(PrimitiveMeshes.Rock(seed: 11), 7, out _)));
        }
        var first = Run(21);
        Assert.Equal(first, Run(21));
        // Shows that the seed really steers the cuts; a fixed pattern would pass the line above.
        Assert.NotEqual(first, Run(22));
    }

    /// <summary>
    /// Zero and negative counts must act like one, giving a copy rather than an error or an empty
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-4)]
    public void APieceCountOfOneOrLessGivesOneWholeCopy(int count)
    {
        using var host = new HeadlessHost();
        var shatter = MakeShatterable(PrimitiveMeshes.Rock(seed: 11), count, out _);
        var original = WorldTriangles(shatter.GetComponent<MeshRenderer>()!);

        var piece = Assert.Single(Split(shatter));

        var copy = WorldTriangles(piece);
        // Nothing is cut, so the triangles must keep their number and order; the loop below pairs
        // them by index.
        Assert.Equal(original.Count, copy.Count);
        for (int i = 0; i < copy.Count; i++)
        {
            Assert.True(Vector3.Distance(original[i].A, copy[i].A) < 1e-4f);
            Assert.True(Vector3.Distance(original[i].C, copy[i].C) < 1e-4f);
        }
    }

    [Fact]
    public void ARendererOnAChildIsBrokenWhereItStands()
    {
        using var host = new HeadlessHost();
        RandomSource.Shared.Seed(1);
        var obj = new SceneObject("Find");
        obj.Transform.Position = new Vector3(-4, 0, 0);
        var model = new SceneObject("Model");
        model.Transform.SetParent(obj.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, 2, 0);
        model.Transform.LocalRotation = VectorMath.Euler(45, 0, 0);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Box(new Vector3(1, 2, 3));
        // Sits on the parent while the renderer is on the child, so the split has to find the mesh
        // below its own object and use the child's pose.
        var shatter = obj.AddComponent<MeshShatter>();
        shatter.PieceCount = 4;
        var original = WorldTriangles(renderer);

        var pieces = Split(shatter);

        Assert.Equal(4, pieces.Length);
        // Pieces become siblings of the object that holds MeshShatter. That object has no parent,
        // so neither do they, although the mesh itself stood under it.
        Assert.All(pieces, p => Assert.Null(p.Transform.Parent));
        var all = pieces.SelectMany(WorldTriangles).ToList();
        Assert.Equal(1f * 2f * 3f, pieces.Sum(p => Volume(WorldTriangles(p))), 1e-3f);
        var b = BoundsOf(all);
        var whole = BoundsOf(original);
        // The tilt makes the bounds telling: the 2 by 3 section turned by 45 degrees is 5 /
        // sqrt(2), about 3.54, high. Pieces that lost the child's rotation would be only 2 high.
        Assert.True(Vector3.Distance(b.min, whole.min) < 1e-3f && Vector3.Distance(b.max, whole.max) < 1e-3f);
    }

    [Fact]
    public void AnOpenSheetIsSharedOutWithoutLosingSurface()
    {
        using var host = new HeadlessHost();
        RandomSource.Shared.Seed(2);
        var shatter = MakeShatterable(PrimitiveMeshes.Plane(4f, 3), 6, out _);
        // A sheet encloses no volume, so surface area is what must be kept.
        float area = Area(WorldTriangles(shatter.GetComponent<MeshRenderer>()!));

        var pieces = Split(shatter);

        Assert.Equal(6, pieces.Length);
        // All 6 pieces must get some surface, even though a flat sheet could lie wholly on one
        // side of a cut.
        Assert.All(pieces, p => Assert.NotEmpty(WorldTriangles(p)));
        Assert.Equal(area, pieces.Sum(p => Area(WorldTriangles(p))), area * 1e-3f);
    }

    [Fact]
    public void CutsGatherNearTheImpactPoint()
    {
        using var host = new HeadlessHost();
        RandomSource.Shared.Seed(4);
        var bar = new SceneObject("Bar");
        bar.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Box(new Vector3(8, 1, 1));
        var shatter = bar.AddComponent<MeshShatter>();
        shatter.PieceCount = 10;

        // The bar runs from -4 to 4 along x, so this strikes the middle of its left end.
        var pieces = Split(shatter, new Vector3(-4, 0, 0));

        // The default of 0 keeps Average from throwing on an empty half. If no piece were far,
        // that mean would be 0 and the last assertion would fail.
        float Mean(IEnumerable<SceneObject> set) => set.Select(p => Volume(WorldTriangles(p))).DefaultIfEmpty(0f).Average();
        // A piece's pivot is at the centre of its geometry, so its position tells which half it
        // belongs to.
        var near = pieces.Where(p => p.Transform.Position.X < 0f).ToList();
        var far = pieces.Where(p => p.Transform.Position.X >= 0f).ToList();
        Assert.True(near.Count > far.Count, $"{near.Count} pieces near the impact, {far.Count} far from it");
        Assert.True(Mean(near) < Mean(far));
    }

    /// <summary>
    /// Covers both ways of having nothing to break: no renderer at all, and a renderer whose mesh
    /// was not set.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAMeshItWarnsAndReportsNoPieces(bool rendererWithoutMesh)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var obj = new SceneObject("Empty");
        if (rendererWithoutMesh) obj.AddComponent<MeshRenderer>();
        var shatter = obj.AddComponent<MeshShatter>();

        // The helper still insists on one notification, so listeners are told of a failed break
        // with an empty array and not left waiting.
        Assert.Empty(Split(shatter));

        Assert.Contains(log.Of(LogType.Warning), m => m.Contains("Empty"));
        host.Step();
        // The object goes at the end of the frame even though nothing took its place.
        Assert.False(obj);
    }
}
