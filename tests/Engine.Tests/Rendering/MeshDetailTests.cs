using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Rendering;

public class MeshDetailTests
{
    // Slices x bands: quads between inner bands, one triangle per slice at each pole.
    [Theory]
    [InlineData(MeshDetail.Lowest, 6 * 2 * 2 + 2 * 6)]
    [InlineData(MeshDetail.Low, 8 * 4 * 2 + 2 * 8)]
    [InlineData(MeshDetail.Medium, 12 * 6 * 2 + 2 * 12)]
    [InlineData(MeshDetail.High, 24 * 14 * 2 + 2 * 24)]
    public void ASphereAtEachLevelHasItsSlicesAndBandsAndTheSameSize(MeshDetail detail, int triangles)
    {
        using var host = new HeadlessHost();
        var sphere = PrimitiveMeshes.Sphere(detail);

        Assert.Equal(triangles, sphere.TriangleCount);
        Assert.Equal(1f, sphere.Bounds.size.Y, 4);
        Assert.All(sphere.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
    }

    [Fact]
    public void TheFullLevelIsWhatTheShapesWereBeforeLevels()
    {
        using var host = new HeadlessHost();
        Assert.Equal(PrimitiveMeshes.Sphere().TriangleCount, PrimitiveMeshes.Sphere(MeshDetail.High).TriangleCount);
        Assert.Equal(PrimitiveMeshes.Cylinder().TriangleCount, PrimitiveMeshes.Cylinder(MeshDetail.High).TriangleCount);
        Assert.Equal(PrimitiveMeshes.Capsule().TriangleCount, PrimitiveMeshes.Capsule(MeshDetail.High).TriangleCount);
        Assert.True(PrimitiveMeshes.Capsule(MeshDetail.Low).TriangleCount < PrimitiveMeshes.Capsule(MeshDetail.Medium).TriangleCount);
        Assert.True(PrimitiveMeshes.Cylinder(MeshDetail.Low).TriangleCount < PrimitiveMeshes.Cylinder(MeshDetail.Medium).TriangleCount);
        Assert.True(PrimitiveMeshes.Capsule(MeshDetail.Lowest).TriangleCount < PrimitiveMeshes.Capsule(MeshDetail.Low).TriangleCount);
        Assert.True(PrimitiveMeshes.Cylinder(MeshDetail.Lowest).TriangleCount < PrimitiveMeshes.Cylinder(MeshDetail.Low).TriangleCount);
    }

    /// <summary>
    /// Below a level's threshold the next coarser cut is drawn: a circle of that many pixels across cut into the
    /// coarser cut's slices strays from the round outline by at most two pixels (half the width times
    /// 1 - cos(180 / slices)), and the thresholds fall with the levels.
    /// </summary>
    [Theory]
    [InlineData(MeshDetail.High)]
    [InlineData(MeshDetail.Medium)]
    [InlineData(MeshDetail.Low)]
    public void TheCoarserCutDrawnBelowALevelsThresholdStraysByTwoPixelsAtMost(MeshDetail detail)
    {
        var coarser = detail - 1;
        float pixels = PrimitiveMeshes.CoarserBelowPixels(detail);
        double stray = pixels / 2.0 * (1.0 - System.Math.Cos(System.Math.PI / PrimitiveMeshes.Segments(coarser)));
        Assert.InRange(stray, 0.0, 2.0);
        Assert.True(PrimitiveMeshes.CoarserBelowPixels(coarser) < pixels);
        Assert.Equal(0f, PrimitiveMeshes.CoarserBelowPixels(MeshDetail.Lowest));
    }

    [Theory]
    [InlineData(0f, MeshDetail.Low)]
    [InlineData(0.08f, MeshDetail.Low)]
    [InlineData(0.2999f, MeshDetail.Low)]
    [InlineData(0.3f, MeshDetail.Medium)]
    [InlineData(0.8f, MeshDetail.Medium)]
    [InlineData(1f, MeshDetail.High)]
    [InlineData(12f, MeshDetail.High)]
    public void ThePartsSizeInTheWorldPicksTheLevel(float size, MeshDetail expected) =>
        Assert.Equal(expected, PrimitiveMeshes.DetailForSize(size));
}
