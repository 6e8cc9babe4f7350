/*
 * Drives NavigationAgent over surfaces built by NavKit and checks where it goes, how fast it moves
 * and what it reports on the way. A test opens a HeadlessHost with a fixed frame time, builds the
 * surface, adds the agent, sets a destination and then steps the host. Since time advances only
 * through these steps, distances can be worked out by hand: ten frames of 0.1 s at speed 2 cover 2
 * units. Changes that must take effect at once are asserted before the next step.
 */
using System.Numerics;
using Pravok.Engine.Navigation;

namespace Pravok.Engine.Tests.Navigation;

public class NavigationAgentTests
{
    /// <summary>
    /// Start and Goal lie 8 units apart on the x axis, one unit inside the default 10 by 10
    /// surface, which runs from -5 to 5.
    /// </summary>
    private static readonly Vector3 Start = new(-4f, 0f, 0f);
    private static readonly Vector3 Goal = new(4f, 0f, 0f);

    [Fact]
    public void AnAgentWalksToItsDestinationAndStopsThere()
    {
        using var host = new HeadlessHost(0.1f);
        NavKit.Surface();
        var agent = NavKit.Agent(Start, speed: 2f, acceleration: 4f);

        Assert.True(agent.SetDestination(Goal));
        // The path is ready when SetDestination returns; no frame has been stepped yet.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        host.Step();
        // Speeding up: one frame of 4 units/s² reaches 0.4 units/s.
        Assert.Equal(0.4f, agent.Velocity.Length(), 3);
        Assert.True(agent.Velocity.X > 0f);

        Assert.True(NavKit.WalkUntilArrived(host, agent));
        Assert.True(Vector3.Distance(Goal, agent.Transform.Position) < 1e-3f);
        // A few more frames show that the agent rests at the goal and does not creep or swing
        // around it.
        host.Step(5);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Vector3.Distance(Goal, agent.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// An acceleration of 0 means that the agent moves at full speed at once, so the rows cover
    /// stopping with and without a braking phase, and braking right up to the goal.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(4f, 1.5f)]
    [InlineData(4f, 0f)]
    public void TheAgentComesToRestAtItsStoppingDistance(float acceleration, float stoppingDistance)
    {
        using var host = new HeadlessHost(0.05f);
        NavKit.Surface();
        var agent = NavKit.Agent(Start, speed: 3f, acceleration: acceleration);
        agent.StoppingDistance = stoppingDistance;

        agent.SetDestination(Goal);
        // The agent also has a path and no velocity before its first frame. Asking for less than
        // 7.9 of the 8 units makes sure that it has set off.
        Assert.True(host.StepUntil(() => agent.HasPath && agent.Velocity == Vector3.Zero && agent.RemainingDistance < 7.9f, 400));
        // Steps on after the stop, so an agent that settles only briefly would be caught by the
        // distances below.
        host.Step(10);

        Assert.Equal(stoppingDistance, agent.RemainingDistance, 3);
        Assert.Equal(Goal.X - stoppingDistance, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void AStoppedAgentStandsStillAndKeepsItsPath()
    {
        using var host = new HeadlessHost(0.1f);
        // The pillar stands on the straight line to the goal, which gives the path corners to
        // keep.
        NavKit.Surface(g => NavKit.Pillar(g, Vector3.Zero, 1f));
        var agent = NavKit.Agent(Start);
        agent.SetDestination(Goal);
        host.Step(10);
        int corners = agent.Path.Count;
        float remaining = agent.RemainingDistance;
        var at = agent.Transform.Position;

        agent.IsStopped = true;
        host.Step(10);

        Assert.True(agent.HasPath);
        Assert.Equal(corners, agent.Path.Count);
        // Compared without a tolerance: a stopped agent must not change by even a rounding error.
        Assert.Equal(remaining, agent.RemainingDistance);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        Assert.True(NavKit.WalkUntilArrived(host, agent));
        Assert.True(Vector3.Distance(Goal, agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void RemainingDistanceIsTheNewPathsAtOnceAndARefusedDestinationLeavesIt()
    {
        using var host = new HeadlessHost(0.1f);
        NavKit.Surface();
        var agent = NavKit.Agent(Start);
        // Without a path the remaining distance reads 0. A wait for arrival would therefore end at
        // once if no destination had been accepted.
        Assert.Equal(0f, agent.RemainingDistance);

        agent.SetDestination(Goal);
        Assert.Equal(8f, agent.RemainingDistance, 3);
        host.Step(10);
        Assert.Equal(6f, agent.RemainingDistance, 3);

        // After 2 units of walking the agent stands at x = -2, so this destination is where it
        // already is. It is accepted, and the old path's 6 units are gone at once.
        Assert.True(agent.SetDestination(new Vector3(-2f, 0f, 0f)));
        Assert.Equal(0f, agent.RemainingDistance, 3);
        Assert.True(agent.SetDestination(new Vector3(-2f, 0f, 3f)));
        Assert.Equal(3f, agent.RemainingDistance, 3);

        // A point far off the surface and one that is not a number are both refused. The walk to
        // the previous destination stays in force.
        Assert.False(agent.SetDestination(new Vector3(30f, 0f, 0f)));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.Equal(3f, agent.RemainingDistance, 3);
        Assert.Equal(new Vector3(-2f, 0f, 3f), agent.Destination);
    }

    /// <summary>
    /// Covers three reasons for refusal: beside the surface, too high above it, and disabled. A
    /// refusal returns false, and the agent off the surface is not moved onto it.
    /// </summary>
    [Fact]
    public void AnAgentOffTheSurfaceOrDisabledRefusesDestinations()
    {
        using var host = new HeadlessHost(0.1f);
        NavKit.Surface();
        var away = NavKit.Agent(new Vector3(20f, 0f, 0f));
        var floating = NavKit.Agent(new Vector3(0f, 3f, 0f));
        var off = NavKit.Agent(Start);
        off.Enabled = false;

        Assert.False(away.IsOnSurface);
        Assert.False(away.SetDestination(Goal));
        Assert.False(floating.SetDestination(Goal));
        Assert.False(off.SetDestination(Goal));
        host.Step(5);
        Assert.Equal(new Vector3(20f, 0f, 0f), away.Transform.Position);
        Assert.Equal(0f, away.RemainingDistance);
    }

    [Fact]
    public void AnUnreachablePointBecomesTheReachablePointNearestIt()
    {
        using var host = new HeadlessHost(0.1f);
        // The left area ends at x = -1 and the right one starts at x = 1, with no link across the
        // gap.
        NavKit.Surface(null, (-3f, 0f, 4f, 10f), (3f, 0f, 4f, 10f));
        var agent = NavKit.Agent(new Vector3(-3f, 0f, -2f));

        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 1f)));
        // The nearest reachable point keeps z = 1 and lies half a unit inside the left area's
        // edge, at x = -1.5. SetDestination still returns true, so callers must read Destination
        // to learn where the agent is going.
        Assert.True(Vector3.Distance(new Vector3(-1.5f, 0f, 1f), agent.Destination) < 0.02f, agent.Destination.ToString());
        Assert.True(NavKit.WalkUntilArrived(host, agent));
        Assert.True(Vector3.Distance(agent.Destination, agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void AWalkerKeepsItsRadiusClearOfObstaclesEveryFrame()
    {
        using var host = new HeadlessHost(1f / 30f);
        NavKit.Surface(g =>
        {
            NavKit.Pillar(g, new Vector3(0f, 0f, 0f), 1f);
            // The box covers x from 2.2 to 2.8 and z from -3.5 to 1.5, so it stands between the
            // pillar and the destination.
            NavKit.Box(g, new Vector3(2.5f, 0f, -1f), new Vector2(0.6f, 5f));
        });
        var agent = NavKit.Agent(Start, speed: 3f, acceleration: 10f);
        agent.Radius = 0.6f;
        agent.SetDestination(new Vector3(4f, 0f, -3f));

        float nearest = float.MaxValue;
        // Stops on arrival, or after 600 frames (20 seconds), so an agent that gets stuck ends the
        // loop and fails the arrival check.
        for (int i = 0; i < 600 && agent.RemainingDistance > 1e-3f; i++)
        {
            host.Step();
            var p = agent.Transform.Position;
            var flat = new Vector2(p.X, p.Z);
            // Takes the smaller of the distances to the two outlines: the distance from the origin
            // less the pillar's radius of 1, and the distance to the box. It is sampled every
            // frame, so cutting a corner for a single frame is enough to fail.
            nearest = MathF.Min(nearest, MathF.Min(flat.Length() - 1f, NavKit.BoxDistance(flat, new Vector2(2.5f, -1f), new Vector2(0.6f, 5f))));
        }

        Assert.True(agent.RemainingDistance <= 1e-3f);
        Assert.True(nearest >= 0.6f, $"came within {nearest}");
    }

    [Fact]
    public void WarpPutsTheAgentOnTheSurfaceAndDropsItsPath()
    {
        using var host = new HeadlessHost(0.1f);
        NavKit.Surface();
        var agent = NavKit.Agent(Start);
        agent.SetDestination(Goal);
        host.Step(3);

        // The target hangs 0.5 above the surface; the agent lands on the surface below it, at y =
        // 0.
        Assert.True(agent.Warp(new Vector3(1f, 0.5f, 3f)));
        Assert.Equal(new Vector3(1f, 0f, 3f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // If the old path had survived the warp, these frames would carry the agent off towards
        // Goal.
        host.Step(3);
        Assert.Equal(new Vector3(1f, 0f, 3f), agent.Transform.Position);

        // A warp to a point off the surface changes nothing, and the agent can still take a
        // destination afterwards.
        Assert.False(agent.Warp(new Vector3(40f, 0f, 0f)));
        Assert.Equal(new Vector3(1f, 0f, 3f), agent.Transform.Position);
        Assert.True(agent.SetDestination(Goal));
    }

    [Fact]
    public void TheBaseOffsetLiftsTheObjectAboveTheSurface()
    {
        using var host = new HeadlessHost(0.1f);
        NavKit.Surface();
        var obj = new SceneObject("Tall");
        // The object starts one unit up, matching the base offset, so the agent's foot is on the
        // surface when it asks for a path.
        obj.Transform.Position = new Vector3(-4f, 1f, 0f);
        var agent = obj.AddComponent<NavigationAgent>();
        agent.BaseOffset = 1f;

        Assert.True(agent.SetDestination(Goal));
        host.Step(5);
        Assert.Equal(1f, obj.Transform.Position.Y, 4);
        Assert.Equal(obj.Transform.Position, agent.NextPosition);
        Assert.True(NavKit.WalkUntilArrived(host, agent));
        Assert.Equal(new Vector3(4f, 1f, 0f), obj.Transform.Position);

        // A new offset moves the object at once, without a step.
        agent.BaseOffset = 0.25f;
        Assert.Equal(0.25f, obj.Transform.Position.Y, 4);
    }

    /// <summary>
    /// With UpdatePosition off, the agent's own position and the object's part ways. NextPosition
    /// follows the walk while the transform stays where it was.
    /// </summary>
    [Fact]
    public void WithoutPositionUpdatesTheAgentWalksAloneUntilItIsHandedTheObjectBack()
    {
        using var host = new HeadlessHost(0.1f);
        NavKit.Surface();
        var agent = NavKit.Agent(Start);
        agent.UpdatePosition = false;
        agent.SetDestination(Goal);
        host.Step(10);

        Assert.Equal(Start, agent.Transform.Position);
        Assert.Equal(-2f, agent.NextPosition.X, 3);

        // The game places the agent; it walks on from there.
        agent.NextPosition = new Vector3(0f, 0f, 1f);
        Assert.Equal(new Vector3(0f, 0f, 1f), agent.NextPosition);
        // Setting NextPosition measures the way again from there: 4 along x and 1 along z give
        // about 4.123.
        Assert.Equal(Vector3.Distance(new Vector3(0f, 0f, 1f), Goal), agent.RemainingDistance, 3);

        // Switching updates back on moves the object to the agent straight away, not the agent
        // back to the object.
        agent.UpdatePosition = true;
        Assert.Equal(new Vector3(0f, 0f, 1f), agent.Transform.Position);
        Assert.True(NavKit.WalkUntilArrived(host, agent));
        Assert.True(Vector3.Distance(Goal, agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void AnObjectMovedByHandIsPlacedAgainAndFindsItsWay()
    {
        using var host = new HeadlessHost(0.1f);
        NavKit.Surface();
        var agent = NavKit.Agent(Start);
        agent.SetDestination(Goal);
        host.Step(5);

        agent.Transform.Position = new Vector3(0f, 0f, -4f);
        // Five frames had brought the agent to x = -3. The new path must start from the hand-set z
        // = -4 instead, which makes the way exactly 8 long.
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 4f)));
        Assert.Equal(8f, agent.RemainingDistance, 3);
        Assert.True(NavKit.WalkUntilArrived(host, agent));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4f), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void TheObjectTurnsTowardsItsWalkAtTheAngularSpeed()
    {
        using var host = new HeadlessHost(0.1f);
        NavKit.Surface();
        var agent = NavKit.Agent(Start, speed: 1f);
        agent.AngularSpeed = 90f;
        agent.SetDestination(Goal);

        // Five frames of 0.1 s at 90 degrees a second give 45 degrees.
        host.Step(5);
        // Facing +z at first, turning towards +x at 90 degrees a second.
        Assert.Equal(45f, agent.Transform.EulerAngles.Y, 1);
        // A further second would allow 90 degrees more, but only 45 are left, so the turn must end
        // at 90 and not overshoot.
        host.Step(10);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);

        agent.UpdateRotation = false;
        // The way back leads towards -x, so the heading would change here if the agent still
        // turned the object.
        agent.SetDestination(Start);
        host.Step(5);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void TheSameWalkTwiceIsTheSameFrameByFrame()
    {
        // Builds everything anew on each call and disposes its host on return, so the second run
        // inherits nothing from the first. The trace holds both agents in a fixed order, 800
        // positions in all.
        static List<Vector3> Run()
        {
            using var host = new HeadlessHost(1f / 60f);
            NavKit.Surface(g =>
            {
                NavKit.Pillar(g, new Vector3(-1f, 0f, 0.3f), 1.2f);
                NavKit.Box(g, new Vector3(2f, 0f, 2f), new Vector2(1f, 4f));
            });
            var a = NavKit.Agent(new Vector3(-4f, 0f, -0.5f), speed: 2.5f, acceleration: 6f);
            var b = NavKit.Agent(new Vector3(4f, 0f, 4f), speed: 1.5f, acceleration: 3f);
            a.SetDestination(new Vector3(4f, 0f, 3.5f));
            b.SetDestination(new Vector3(-4f, 0f, -4f));
            var trace = new List<Vector3>();
            for (int i = 0; i < 400; i++)
            {
                host.Step();
                trace.Add(a.Transform.Position);
                trace.Add(b.Transform.Position);
            }
            return trace;
        }

        // The positions are compared exactly, so the smallest difference in calculation or order
        // between the runs fails the test.
        Assert.Equal(Run(), Run());
    }
}
