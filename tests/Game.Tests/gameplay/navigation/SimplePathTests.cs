/*
 * Checks the arithmetic of a path made of straight segments, and a traverser that walks it. The
 * points are offsets from the path object's position, which is itself the start of the first
 * segment, so n points give n segments. Path builds such an object and refreshes its derived data,
 * after which Traverse, GetDirection, GetDistance and GetRandomPoint are compared with positions
 * worked out by hand. The last test lets the host move a SimpleTraverser along the same path over
 * time.
 */
using System.Numerics;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Navigation;

/// <summary>A path standing at (1, 0, 1): 2 units along +z to (1, 0, 3), then 3 units along +x to (4, 0, 3).</summary>
public sealed class SimplePathTests : IDisposable
{
    private readonly GameplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// UpdateData has to follow the filling of the list, since the segment distances are derived
    /// from the points. The offset (3, 0, 2), for example, ends up at (4, 0, 3).
    /// </summary>
    private static SimplePath Path(params Vector3[] points)
    {
        var obj = new SceneObject("Path");
        obj.Transform.Position = new Vector3(1, 0, 1);
        var path = obj.AddComponent<SimplePath>();
        path.path.AddRange(points);
        path.UpdateData();
        return path;
    }

    private static SimplePath TwoSegments() => Path(new Vector3(0, 0, 2), new Vector3(3, 0, 2));

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A distance beyond the segment carries over: 3 from index 0 uses up the 2 units and leaves 1
    /// on segment 1, while exactly 2 still belongs to segment 0. Past the end, the result is the
    /// last index with distance 0. The sideways shift follows the segment the call starts on, not
    /// the one it ends on: 3 with shift 1 from index 0 gives (2, 0, 3) moved by −x to (1, 0, 3). A
    /// start index beyond the path takes the last segment's shift, +z.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f, false, 0, 1f, 1f, 2f)]
    [InlineData(0, 2f, 0f, false, 0, 2f, 1f, 3f)]
    [InlineData(0, 3f, 0f, false, 1, 1f, 2f, 3f)]
    [InlineData(1, 2.5f, 0f, false, 1, 2.5f, 3.5f, 3f)]
    [InlineData(0, 6f, 0f, true, 1, 0f, 4f, 3f)]
    [InlineData(1, 3.5f, 0f, true, 1, 0f, 4f, 3f)]
    [InlineData(5, 0f, 0f, true, 1, 0f, 4f, 3f)]
    [InlineData(0, 1f, 1f, false, 0, 1f, 0f, 2f)]
    [InlineData(0, 3f, 1f, false, 1, 1f, 1f, 3f)]
    [InlineData(1, 1f, -2f, false, 1, 1f, 2f, 1f)]
    [InlineData(0, 6f, 1f, true, 1, 0f, 3f, 3f)]
    [InlineData(5, 0f, 1f, true, 1, 0f, 4f, 4f)]
    public void TraverseWalksOnThroughTheSegmentsAndEndsAtTheLastPoint(int index, float dist, float perp,
        bool ended, int endIndex, float endDist, float x, float z)
    {
        var path = TwoSegments();

        // Rows without a shift go through the shorter overload, so both are covered.
        var walk = perp == 0f ? path.Traverse(index, dist) : path.Traverse(index, dist, perp);

        Assert.Equal(ended, walk.ended);
        Assert.Equal(endIndex, walk.index);
        Assert.Equal(endDist, walk.dist, 4);
        Near(new Vector3(x, 0, z), walk.position);
    }

    [Fact]
    public void DirectionsAndDistancesAreThoseOfEachSegment()
    {
        var path = TwoSegments();
        Near(new Vector3(0, 0, 1), path.GetDirection(0));
        Near(new Vector3(1, 0, 0), path.GetDirection(1));
        Assert.Equal(2f, path.GetDistance(0), 4);
        Assert.Equal(3f, path.GetDistance(1), 4);
        Assert.Equal(new[] { 2f, 3f }, path.distances);
    }

    [Fact]
    public void AOnePointPathWalksItsOneSegmentAndItsRandomPointLiesTwiceTheOffsetAway()
    {
        var path = Path(new Vector3(0, 0, 2));

        var walk = path.Traverse(0, 1.5f);
        Assert.False(walk.ended);
        Near(new Vector3(1, 0, 2.5f), walk.position);
        Assert.True(path.Traverse(0, 2.5f).ended);
        // The point (1, 0, 3) is moved on by its own segment, 2 units along +z, to z = 5. The
        // argument in the loop below spreads the result sideways only, up to 0.5 either way.
        for (int i = 0; i < 5; i++) Near(new Vector3(1, 0, 5), path.GetRandomPoint());
        for (int i = 0; i < 20; i++)
        {
            var p = path.GetRandomPoint(0.5f);
            Assert.Equal(5f, p.Z, 4);
            Assert.InRange(p.X, 0.5f, 1.5f);
        }
    }

    /// <summary>
    /// The two possible results are (1, 0, 3) plus (0, 0, 2) and (4, 0, 3) plus (3, 0, 0). Forty
    /// seeded draws must produce both and nothing else; sorting by x makes the unordered set
    /// comparable.
    /// </summary>
    [Fact]
    public void RandomPointsAreEachPointMovedOnByItsOwnSegment()
    {
        var path = TwoSegments();
        RandomSource.Shared.Seed(3);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 40; i++) seen.Add(path.GetRandomPoint());
        Assert.Equal(new[] { new Vector3(1, 0, 5), new Vector3(7, 0, 3) }.OrderBy(v => v.X), seen.OrderBy(v => v.X));
    }

    [Fact]
    public void APathWithNoPointsEndsAtItsOwnPositionWithAWarning()
    {
        var path = Path();

        var walk = path.Traverse(0, 3f, 1f);
        Assert.True(walk.ended);
        Assert.Equal(0, walk.index);
        Near(new Vector3(1, 0, 1), walk.position);
        // The spread of 2 has no effect here, because there is no segment to lie beside.
        Near(new Vector3(1, 0, 1), path.GetRandomPoint(2f));
        Assert.Contains(_scope.Warnings, w => w.Contains("has no points", StringComparison.Ordinal));
    }

    [Fact]
    public void ATraverserWalksThePathAtItsSpeedAndStartsOverPastTheEnd()
    {
        var path = TwoSegments();
        var walker = new SceneObject("Walker").AddComponent<SimpleTraverser>();
        walker.path = path;
        walker.speed = 2f;
        const float step = 1f / 64f;

        // Each frame moves 1/32 of a unit, exact in binary, so 64 frames land on the corner itself
        // and the index is still 0.
        for (int i = 0; i < 64; i++) _scope.Host.StepDelta(step);
        // 2 units: the end of the first segment.
        Near(new Vector3(1, 0, 3), walker.Transform.Position);
        Assert.Equal(0, walker.pathIndex);

        for (int i = 0; i < 64; i++) _scope.Host.StepDelta(step);
        Near(new Vector3(3, 0, 3), walker.Transform.Position);
        Assert.Equal(1, walker.pathIndex);

        // Past 5 units it stands at the end for a frame, then starts over from the path's own position.
        var xs = new List<float>();
        // The end comes at 5 units, 32 frames into this loop. The sum of x and z tells the places
        // apart: 2 at the start, 4 at the corner and 7 only at the end.
        for (int i = 0; i < 64; i++)
        {
            _scope.Host.StepDelta(step);
            xs.Add(walker.Transform.Position.X + walker.Transform.Position.Z);
        }
        Assert.Contains(7f, xs);
        // The end can be recorded on more than one frame, so the restart is looked for after the
        // last of them.
        int restart = xs.LastIndexOf(7f) + 1;
        Assert.True(xs[restart] < 2.1f, "the walk starts over at the path's position");
        Assert.Equal(0, walker.pathIndex);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 200 frames are 6.25 units, more than the whole path, so starting over is measured too.
        for (int i = 0; i < 200; i++) _scope.Host.StepDelta(step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
