/*
 * Checks the paths that CalculatePath writes into a NavigationPath supplied by the caller. Each
 * test builds a surface inside a headless host, asks for a path between two points and inspects
 * its corners, length, end and completeness. The call returns true for a partial path too, so
 * IsComplete is what tells whether the requested end was reached. The cases cover open ground,
 * walls, unreachable ends, links in both directions and agents of different radius.
 */
using System.Numerics;
using Pravok.Engine.Navigation;

namespace Pravok.Engine.Tests.Navigation;

public class NavigationPathTests
{
    [Fact]
    public void AcrossOpenGroundThePathIsOneStraightLeg()
    {
        using var host = new HeadlessHost();
        NavKit.Surface();
        var path = new NavigationPath();

        Assert.True(NavigationSurfaces.CalculatePath(new Vector3(-4f, 0f, -3f), new Vector3(4f, 0f, 2f), NavigationSurfaces.AllAreas, path));

        // Two points, the start and the end, make one leg; its length is the root of 8² + 5²,
        // about 9.43.
        Assert.Equal(2, path.Count);
        Assert.True(path.IsComplete);
        Assert.Equal(new Vector3(4f, 0f, 2f), path.End);
        Assert.Equal(Vector3.Distance(new Vector3(-4f, 0f, -3f), new Vector3(4f, 0f, 2f)), path.Length, 3);
    }

    [Fact]
    public void APathRoundAWallKeepsTheRadiusClearAndTakesFewCorners()
    {
        using var host = new HeadlessHost();
        // A wall from the south edge to z = 2 splits the hall but for a gap at the north end.
        var wallCentre = new Vector2(0f, -1.5f);
        // The wall covers x from -0.5 to 0.5 and z from -5 to 2, so the direct line of 6 units is
        // blocked.
        var wallSize = new Vector2(1f, 7f);
        NavKit.Surface(g => NavKit.Box(g, new Vector3(wallCentre.X, 0f, wallCentre.Y), wallSize));
        var path = new NavigationPath();

        Assert.True(NavigationSurfaces.CalculatePath(new Vector3(-3f, 0f, -3f), new Vector3(3f, 0f, -3f), NavigationSurfaces.AllAreas, path));

        Assert.True(path.IsComplete);
        // Round the wall's rounded end in a few corners, not cell by cell.
        Assert.InRange(path.Count, 3, 6);
        Assert.True(path.Length > 12f, $"length {path.Length}");
        // The callback gives the distance from a point on the path to the wall's rectangle, which
        // must not drop below the 0.5 kept clear.
        float clear = NavKit.Clearance(path, p => NavKit.BoxDistance(p, wallCentre, wallSize));
        Assert.True(clear >= 0.5f, $"came within {clear} of the wall");
        // Not much longer than a taut string round the wall's corners (cells of 0.25 cost a little).
        float taut = 2f * new Vector2(3f - 0.5f - 0.5f, 2f + 0.5f + 3f).Length() + 1f;
        // The taut length is 2 × |(2, 5.5)| + 1, about 12.7, so the path has to stay below about
        // 14.7.
        Assert.True(path.Length < taut + 2f, $"length {path.Length}, taut {taut}");
    }

    [Fact]
    public void AnUnreachableEndGivesAPathToTheReachablePointNearestIt()
    {
        using var host = new HeadlessHost();
        // Two rooms with a gap between them: x from -5 to -1 and from 1 to 5.
        NavKit.Surface(null, (-3f, 0f, 4f, 10f), (3f, 0f, 4f, 10f));
        var path = new NavigationPath();

        Assert.True(NavigationSurfaces.CalculatePath(new Vector3(-3f, 0f, -2f), new Vector3(3f, 0f, 1f), NavigationSurfaces.AllAreas, path));

        Assert.False(path.IsComplete);
        // The room ends at x = -1 and keeps 0.5 clear, which gives -1.5; z = 1 is taken over from
        // the requested end, as that point is nearest to it.
        Assert.True(Vector3.Distance(new Vector3(-1.5f, 0f, 1f), path.End) < 0.02f, path.End.ToString());
    }

    [Theory]
    [InlineData(1e5f, true)]
    [InlineData(3e9f, false)]
    public void AnEndFarOffTheSurfaceGivesAPathToItsNearestEdge(float far, bool exact)
    {
        // At 3e9 nothing can tell one point of the near edge from another: that row asks for a quick answer on it.
        using var host = new HeadlessHost();
        NavKit.Surface();
        var path = new NavigationPath();

        Assert.True(NavigationSurfaces.CalculatePath(new Vector3(-4f, 0f, 1f), new Vector3(far, 0f, 1f), NavigationSurfaces.AllAreas, path));

        Assert.False(path.IsComplete);
        Assert.Equal(4.5f, path.End.X, 2);
        // Neighbouring floats near 3e9 are 256 apart, more than the hall's whole width, so z is
        // checked for the 1e5 row alone.
        if (exact) Assert.Equal(1f, path.End.Z, 2);
    }

    [Fact]
    public void AnEndInsideAnObstacleMovesToItsEdge()
    {
        using var host = new HeadlessHost();
        NavKit.Surface(g => NavKit.Pillar(g, Vector3.Zero, 1f));
        var path = new NavigationPath();

        Assert.True(NavigationSurfaces.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(-0.2f, 0f, 0f), NavigationSurfaces.AllAreas, path));

        Assert.False(path.IsComplete);
        // The pillar's radius of 1 plus 0.5 puts the edge at x = -1.5. The 0.4 of slack goes
        // outwards only, since a point nearer than 1.5 would break the clearance.
        Assert.InRange(path.End.X, -1.5f - 0.4f, -1.5f);
    }

    [Fact]
    public void APathUsesALinkAcrossAGapAndMarksIt()
    {
        using var host = new HeadlessHost();
        NavKit.Surface(g => NavKit.Link(g, new Vector3(-1.5f, 0f, 0f), new Vector3(1.5f, 0f, 0f)), (-3f, 0f, 4f, 10f), (3f, 0f, 4f, 10f));
        var path = new NavigationPath();

        Assert.True(NavigationSurfaces.CalculatePath(new Vector3(-3f, 0f, -2f), new Vector3(3f, 0f, 2f), NavigationSurfaces.AllAreas, path));

        Assert.True(path.IsComplete);
        // Single throws unless exactly one point starts a link; the point after it is then the
        // link's far end.
        int link = Enumerable.Range(0, path.Count).Single(i => path[i].StartsLink);
        Assert.True(Vector3.Distance(new Vector3(-1.5f, 0f, 0f), path[link].Position) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 0f), path[link + 1].Position) < 0.01f);
        // The four points are the start, the two ends of the link and the goal.
        Assert.Equal(4, path.Count);

        // The reverse way too, as the link goes both ways.
        Assert.True(NavigationSurfaces.CalculatePath(new Vector3(3f, 0f, 2f), new Vector3(-3f, 0f, -2f), NavigationSurfaces.AllAreas, path));
        Assert.True(path.IsComplete);
    }

    [Fact]
    public void AOneWayLinkIsNotTakenBackwards()
    {
        using var host = new HeadlessHost();
        NavKit.Surface(g => NavKit.Link(g, new Vector3(-1.5f, 0f, 0f), new Vector3(1.5f, 0f, 0f), bidirectional: false),
            (-3f, 0f, 4f, 10f), (3f, 0f, 4f, 10f));
        var path = new NavigationPath();

        // The start is now on the side where the link ends. The call still succeeds, but with a
        // path that stays in the starting room.
        Assert.True(NavigationSurfaces.CalculatePath(new Vector3(3f, 0f, 2f), new Vector3(-3f, 0f, -2f), NavigationSurfaces.AllAreas, path));

        Assert.False(path.IsComplete);
        Assert.DoesNotContain(Enumerable.Range(0, path.Count), i => path[i].StartsLink);
    }

    [Fact]
    public void AWiderAgentCannotPassADoorANarrowOneCan()
    {
        using var host = new HeadlessHost();
        // A wall across the hall at z = 0 with a door 1.6 wide in the middle.
        NavKit.Surface(g =>
        {
            // The boxes end at x = -0.9 and 0.9. An agent of radius 0.4 needs 0.8 between them and
            // fits; one of radius 0.9 would need the full 1.8, and its path must come out
            // incomplete.
            NavKit.Box(g, new Vector3(-3f, 0f, 0f), new Vector2(4.2f, 0.4f));
            NavKit.Box(g, new Vector3(3f, 0f, 0f), new Vector2(4.2f, 0.4f));
        });
        var path = new NavigationPath();
        var from = new Vector3(0f, 0f, -3f);
        var to = new Vector3(0f, 0f, 3f);

        Assert.True(NavigationSurfaces.CalculatePath(from, to, NavigationSurfaces.AllAreas, path, radius: 0.4f));
        Assert.True(path.IsComplete);
        // The same path object is filled again, so the false below also shows that the earlier
        // complete result does not linger.
        Assert.True(NavigationSurfaces.CalculatePath(from, to, NavigationSurfaces.AllAreas, path, radius: 0.9f));
        Assert.False(path.IsComplete);
    }
}
