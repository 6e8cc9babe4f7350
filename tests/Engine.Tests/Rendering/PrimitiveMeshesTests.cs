/*
 * Checks the geometry of the built-in shapes: winding, normals, sizes, facing and the seeded rock.
 * Make turns a shape's name into its mesh, so the theories can run one set of checks over several
 * shapes. Each test opens a HeadlessHost before it builds a mesh.
 */
using System.Numerics;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Rendering;

public class PrimitiveMeshesTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "capsule", "plane", "quad", "rock" };

    /// <summary>
    /// Names not listed fall through to the rock, whose fixed seed gives the same mesh on each run.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => PrimitiveMeshes.Box(),
        "sphere" => PrimitiveMeshes.Sphere(),
        "cylinder" => PrimitiveMeshes.Cylinder(),
        "capsule" => PrimitiveMeshes.Capsule(),
        "plane" => PrimitiveMeshes.Plane(),
        "quad" => PrimitiveMeshes.Quad(),
        _ => PrimitiveMeshes.Rock(seed: 3),
    };

    /// <summary>
    /// Two separate checks: the face must agree with its vertex normals, and on closed shapes it
    /// must also point away from the middle. The second catches a shape whose winding and normals
    /// are both turned inside out, which the first would pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void FrontFacesWindClockwiseFromOutsideAndNormalsAreUnit(string shape)
    {
        using var host = new HeadlessHost();
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.UV.Length);
        Assert.True(mesh.TriangleCount > 0);
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);

        var centre = mesh.Bounds.center;
        // Plane and quad are flat, so their centre lies in the surface and there is no outside to
        // compare with.
        bool closed = shape is not ("plane" or "quad");
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // A triangle with practically no area has no direction to test.
            if (face.LengthSquared() < 1e-12f) continue;
            // The sum stands for the average normal. On curved shapes it need not equal the face
            // normal, so a positive dot product is enough.
            var vertexNormals = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{shape} triangle {i / 3} faces inwards");
            if (closed)
            {
                var middle = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"{shape} triangle {i / 3} points at the centre");
            }
        }
    }

    [Theory]
    [InlineData("box", 1f, 1f, 1f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("plane", 10f, 0f, 10f)]
    [InlineData("quad", 1f, 1f, 0f)]
    public void ShapesHaveTheirStandardSizesAroundTheOrigin(string shape, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var b = Make(shape).Bounds;
        // Two decimals leave room for rounding in the curved shapes; the zero sizes are the flat
        // axes of plane and quad.
        Assert.Equal(x, b.size.X, 2);
        Assert.Equal(y, b.size.Y, 2);
        Assert.Equal(z, b.size.Z, 2);
        Assert.True(b.center.Length() < 1e-3f);
    }

    [Fact]
    public void PlaneFacesUpAndQuadFacesTheDefaultCamera()
    {
        using var host = new HeadlessHost();
        Assert.All(PrimitiveMeshes.Plane().Normals, n => Assert.Equal(VectorMath.Up, n));
        Assert.All(PrimitiveMeshes.Quad().Normals, n => Assert.Equal(VectorMath.Back, n));
    }

    [Fact]
    public void RocksAreTheSameForASeedAndDifferAcrossSeeds()
    {
        using var host = new HeadlessHost();
        var a = PrimitiveMeshes.Rock(seed: 11).Vertices;
        var again = PrimitiveMeshes.Rock(seed: 11).Vertices;
        var other = PrimitiveMeshes.Rock(seed: 12).Vertices;
        // Compared vertex by vertex, so the same seed must also give the same vertex order.
        Assert.Equal(a, again);
        Assert.NotEqual(a, other);
        // Lumpy, not a ball: distances from the centre vary clearly.
        float min = float.MaxValue, max = 0f;
        foreach (var p in a)
        {
            min = MathF.Min(min, p.Length());
            max = MathF.Max(max, p.Length());
        }
        // Vertices of a ball around the origin would give a ratio of 1; here the farthest must lie
        // over 30 percent farther out than the nearest.
        Assert.True(max / min > 1.3f, $"rock is too round: {min}..{max}");
    }
}
