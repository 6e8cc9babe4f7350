/*
 * Checks what a Mesh does when its arrays are replaced: the version rises, the bounds follow the
 * vertices, arrays that no longer fit are dropped, and inconsistent input throws and changes
 * nothing. Most expected numbers rest on the one-face mesh from Triangle; the last test uses a
 * quad instead. A HeadlessHost is opened before the first mesh call and stays alive until the test
 * ends.
 */
using System.Numerics;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Rendering;

public class MeshTests
{
    private static Mesh Triangle()
    {
        // The corners span 0 to 3, 0 to 2 and 0 to 1, hence bounds of (3, 2, 1). Vertices are set
        // before the indices that refer to them.
        var mesh = new Mesh("tri") { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(3, 0, 1) } };
        mesh.Triangles = new[] { 0, 1, 2 };
        return mesh;
    }

    [Fact]
    public void ChangesBumpTheVersionAndKeepBoundsCurrent()
    {
        using var host = new HeadlessHost();
        var mesh = Triangle();
        Assert.Equal(new Vector3(3, 2, 1), mesh.Bounds.size);
        int v = mesh.Version;
        mesh.Colors = new[] { Color.Red, Color.Green, Color.Blue };
        Assert.True(mesh.Version > v);

        // Handed-out arrays are copies: editing one changes nothing until it is set back.
        var positions = mesh.Vertices;
        positions[2] = new Vector3(10, 0, 0);
        Assert.Equal(3f, mesh.Bounds.size.X);
        v = mesh.Version;
        mesh.Vertices = positions;
        Assert.Equal(10f, mesh.Bounds.size.X);
        Assert.True(mesh.Version > v);
        // Three positions replaced three, so the colours still match and survive.
        Assert.Equal(3, mesh.Colors.Length);
    }

    [Fact]
    public void ANewVertexCountDropsWhatNoLongerFits()
    {
        using var host = new HeadlessHost();
        var mesh = Triangle();
        mesh.Normals = new[] { VectorMath.Back, VectorMath.Back, VectorMath.Back };
        // With two vertices left, three normals no longer pair up and index 2 points past the end.
        mesh.Vertices = new[] { Vector3.Zero, Vector3.One };
        Assert.Empty(mesh.Normals);
        Assert.Empty(mesh.Triangles);
        Assert.Equal(0, mesh.TriangleCount);
    }

    /// <summary>
    /// Against three vertices the valid indices are 0 to 2, so 3 is the first one too high. The
    /// changes are delegates so that they run inside the test, on a fresh triangle.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadInput => new()
    {
        { "index out of range", m => m.Triangles = new[] { 0, 1, 3 } },
        { "negative index", m => m.Triangles = new[] { 0, -1, 2 } },
        { "not triples", m => m.Triangles = new[] { 0, 1 } },
        { "normals count", m => m.Normals = new[] { VectorMath.Up } },
        { "uv count", m => m.UV = new Vector2[4] },
        { "colours count", m => m.Colors = new Color[2] },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void InconsistentGeometryIsRefusedAndLeavesTheMeshAsItWas(string what, Action<Mesh> change)
    {
        using var host = new HeadlessHost();
        var mesh = Triangle();
        int version = mesh.Version;
        var ex = Assert.Throws<ArgumentException>(() => change(mesh));
        Assert.Contains("tri", ex.Message);
        Assert.True(version == mesh.Version, what + " changed the mesh");
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
    }

    [Fact]
    public void RecalculatedNormalsFollowTheWinding()
    {
        using var host = new HeadlessHost();
        var quad = PrimitiveMeshes.Quad();
        // Emptied first, so the normals checked below can only come from the triangles' winding.
        quad.Normals = Array.Empty<Vector3>();
        quad.RecalculateNormals();
        Assert.All(quad.Normals, n => Assert.True(Vector3.Distance(n, VectorMath.Back) < 1e-5f));
    }
}
