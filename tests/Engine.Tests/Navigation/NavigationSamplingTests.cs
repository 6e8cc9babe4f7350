/*
 * Checks SamplePosition, which looks for the walkable point nearest to a given one within a
 * radius. Each test builds its ground in a headless host, samples points whose answer can be
 * worked out by hand and compares the position, distance or surface found. Misses matter as much
 * as hits: points too far off, masks that leave out the walkable area and a world with no surface
 * must all return false.
 */
using System.Numerics;
using Pravok.Engine.Navigation;

namespace Pravok.Engine.Tests.Navigation;

/// <summary>Nearest walkable point within a radius, over a 10 x 10 hall with a pillar of radius 1 at (2, 0, 2);
/// the surface keeps 0.5 clear, so the walkable ground ends at 4.5 from the centre.</summary>
public class NavigationSamplingTests
{
    /// <summary>
    /// A null expectation means that nothing may be found. From (6, -6) the corner is 1.5 × √2,
    /// about 2.12, away and within 3; from x = 7 the edge is 2.5 away and beyond 2. Height counts
    /// as distance too, so 4 above the ground fails a radius of 3.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3?> Cases() => new()
    {
        { "inside", new Vector3(1f, 0f, -2f), 1f, new Vector3(1f, 0f, -2f) },
        { "above the ground", new Vector3(-3f, 1.5f, 0f), 2f, new Vector3(-3f, 0f, 0f) },
        { "just beyond an edge", new Vector3(4.8f, 0f, 0f), 1f, new Vector3(4.5f, 0f, 0f) },
        { "outside a corner", new Vector3(6f, 0f, -6f), 3f, new Vector3(4.5f, 0f, -4.5f) },
        { "beyond the radius", new Vector3(7f, 0f, 0f), 2f, null },
        { "too high above", new Vector3(0f, 4f, 0f), 3f, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FindsTheNearestWalkablePoint(string what, Vector3 point, float radius, Vector3? expected)
    {
        using var host = new HeadlessHost();
        NavKit.Surface(g => NavKit.Pillar(g, new Vector3(2f, 0f, 2f), 1f));

        bool found = NavigationSurfaces.SamplePosition(point, out var hit, radius, NavigationSurfaces.AllAreas);

        Assert.True(found == expected.HasValue, what);
        // Rows that expect a miss end here; for the others this unwraps the nullable point.
        if (expected is not { } e) return;
        Assert.True(Vector3.Distance(e, hit.Position) < 0.01f, $"{what}: {hit.Position}");
        Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 4);
    }

    [Fact]
    public void APointInsideAnObstacleGoesToItsRimPlusTheRadius()
    {
        using var host = new HeadlessHost();
        var pillar = new Vector2(2f, 2f);
        NavKit.Surface(g => NavKit.Pillar(g, new Vector3(2f, 0f, 2f), 1f));

        Assert.True(NavigationSurfaces.SamplePosition(new Vector3(2.3f, 0f, 2f), out var hit, 3f, NavigationSurfaces.AllAreas));

        float fromCentre = Vector2.Distance(new Vector2(hit.Position.X, hit.Position.Z), pillar);
        // The rim lies at 1 + 0.5 = 1.5 from the centre, and the upper bound of 1.875 leaves room
        // for the coarseness of the baked ground.
        Assert.InRange(fromCentre, 1.5f, 1.5f + 0.25f * 1.5f);
        // Out on the side it was nearest to, not round the far side.
        Assert.True(hit.Position.X > 3.4f && MathF.Abs(hit.Position.Z - 2f) < 0.6f, hit.Position.ToString());
        // From the pillar's centre the nearest walkable point is 1.5 away, so a radius of 1 finds
        // none.
        Assert.False(NavigationSurfaces.SamplePosition(new Vector3(2f, 0f, 2f), out _, 1f, NavigationSurfaces.AllAreas));
    }

    [Fact]
    public void AMaskWithoutTheWalkableAreaOrNoSurfaceFindsNothing()
    {
        using var host = new HeadlessHost();
        Assert.False(NavigationSurfaces.SamplePosition(Vector3.Zero, out var none, 5f, NavigationSurfaces.AllAreas));
        Assert.False(none.Hit);

        NavKit.Surface();
        // This mask has only its second bit set and must not match the hall's area, while
        // WalkableArea alone is enough in the next call.
        Assert.False(NavigationSurfaces.SamplePosition(Vector3.Zero, out _, 5f, 0b10));
        Assert.True(NavigationSurfaces.SamplePosition(Vector3.Zero, out _, 5f, NavigationSurfaces.WalkableArea));
    }

    [Fact]
    public void RotatedAndPolygonRegionsAreWalkableWhereAuthored()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Ground");
        // A 2 x 12 strip turned 90 degrees runs along x.
        var strip = NavKit.Region(root, new Vector3(0f, 1f, 0f), new Vector2(2f, 12f));
        // Turned, the strip reaches 6 along x but only 1 along z, so (5, 0) is on it and (0, 5) is
        // not.
        strip.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // A triangle off to the side, at its own height.
        var triangle = NavKit.Region(root, new Vector3(0f, 3f, 20f), Vector2.Zero);
        triangle.Points.AddRange(new[] { new Vector2(-4f, 0f), new Vector2(4f, 0f), new Vector2(0f, 6f) });
        root.AddComponent<NavigationSurface>().AgentRadius = 0.25f;
        root.GetComponent<NavigationSurface>()!.Build();

        Assert.True(NavigationSurfaces.SamplePosition(new Vector3(5f, 1f, 0f), out var onStrip, 0.1f, NavigationSurfaces.AllAreas));
        Assert.Equal(1f, onStrip.Position.Y);
        Assert.False(NavigationSurfaces.SamplePosition(new Vector3(0f, 1f, 5f), out _, 1f, NavigationSurfaces.AllAreas));
        Assert.True(NavigationSurfaces.SamplePosition(new Vector3(0f, 3f, 23f), out var onTriangle, 0.1f, NavigationSurfaces.AllAreas));
        Assert.Equal(3f, onTriangle.Position.Y);
        // At 5 of its 6 units of depth the triangle is only about 0.67 wide on either side, so x =
        // 3.5 is far outside.
        Assert.False(NavigationSurfaces.SamplePosition(new Vector3(3.5f, 3f, 25f), out _, 0.5f, NavigationSurfaces.AllAreas));
    }
}
