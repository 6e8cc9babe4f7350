/*
 * Checks how an agent crosses a link between two separate pieces of ground. The shared setup
 * builds both rooms and sends a walker towards the far one; each test then steps frames until the
 * agent reports that it is on the link. From there the agent waits for CompleteLink, which puts it
 * on the far side and lets the rest of the path go on.
 */
using System.Numerics;
using Pravok.Engine.Navigation;

namespace Pravok.Engine.Tests.Navigation;

/// <summary>Two rooms (x from -5 to -1 and from 1 to 5) joined only by a link over the gap.</summary>
public class NavigationLinkTests
{
    private static readonly Vector3 LinkStart = new(-1.5f, 0f, 0f);
    private static readonly Vector3 LinkEnd = new(1.5f, 0f, 0f);
    private static readonly Vector3 Goal = new(3f, 0f, 2f);

    private static NavigationAgent TwoRoomsAndAWalker()
    {
        // Each room is 4 wide, centred at x = -3 or 3. With 0.5 kept clear, walkable ground ends
        // at -1.5 and 1.5, just where the link's ends lie.
        NavKit.Surface(g => NavKit.Link(g, LinkStart, LinkEnd), (-3f, 0f, 4f, 10f), (3f, 0f, 4f, 10f));
        var agent = NavKit.Agent(new Vector3(-3f, 0f, 0f), speed: 2f);
        Assert.True(agent.SetDestination(Goal));
        return agent;
    }

    [Fact]
    public void AnAgentStopsAtALinkReportsItAndGoesOnOnceItIsCompleted()
    {
        using var host = new HeadlessHost(0.1f);
        var agent = TwoRoomsAndAWalker();
        float whole = agent.RemainingDistance;
        // The legs are 1.5 to the link, 3 across it and 2.5 from (1.5, 0) to (3, 2), so 7 in all.
        Assert.Equal(1.5f + 3f + Vector3.Distance(LinkEnd, Goal), whole, 2);

        Assert.True(host.StepUntil(() => agent.IsOnLink, 100));
        var link = agent.CurrentLink;
        Assert.True(link.IsValid);
        Assert.True(Vector3.Distance(LinkStart, link.StartPosition) < 0.01f);
        Assert.True(Vector3.Distance(LinkEnd, link.EndPosition) < 0.01f);
        Assert.NotNull(link.Link);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // It waits on the link, whatever destination it is offered.
        host.Step(20);
        Assert.True(agent.IsOnLink);
        Assert.True(Vector3.Distance(LinkStart, agent.Transform.Position) < 0.01f);
        // The refused call must also leave the old path alone: 3 for the link plus 2.5 beyond it
        // still remain.
        Assert.False(agent.SetDestination(new Vector3(-3f, 0f, -3f)));
        Assert.Equal(3f + Vector3.Distance(LinkEnd, Goal), agent.RemainingDistance, 2);

        agent.CompleteLink();
        Assert.False(agent.IsOnLink);
        Assert.False(agent.CurrentLink.IsValid);
        Assert.True(Vector3.Distance(LinkEnd, agent.Transform.Position) < 0.01f);
        Assert.True(NavKit.WalkUntilArrived(host, agent));
        Assert.True(Vector3.Distance(Goal, agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void TheGameCanCarryTheAgentAcrossWhileItIsStopped()
    {
        using var host = new HeadlessHost(0.1f);
        var agent = TwoRoomsAndAWalker();
        agent.BaseOffset = 0.5f;
        Assert.True(host.StepUntil(() => agent.IsOnLink, 100));

        // As a crossing routine does: take the object over, carry it, hand it back.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.IsStopped = true;
        var start = agent.NextPosition;
        // The link's ends lie on the ground, while the transform rides 0.5 above it, so the offset
        // is added to the end by hand.
        var end = agent.CurrentLink.EndPosition + new Vector3(0f, agent.BaseOffset, 0f);
        for (float t = 0f; t < 1f; t += 0.25f)
        {
            var p = Vector3.Lerp(start, end, t);
            agent.Transform.Position = p;
            agent.NextPosition = p;
            host.Step();
            // A stopped agent must keep the position it was handed, with no step of its own added
            // during the frame.
            Assert.Equal(p, agent.NextPosition);
        }
        // The loop ends at t = 0.75, so the last quarter is set here, before the agent takes its
        // transform back.
        agent.Transform.Position = end;
        agent.UpdatePosition = true;
        agent.UpdateRotation = true;
        agent.CompleteLink();
        agent.IsStopped = false;

        Assert.Equal(end, agent.Transform.Position);
        Assert.True(NavKit.WalkUntilArrived(host, agent));
        Assert.True(Vector3.Distance(Goal + new Vector3(0f, 0.5f, 0f), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void ALinkAtTheVeryEndOfThePathLeavesTheAgentArrivedAtItsFarSide()
    {
        using var host = new HeadlessHost(0.1f);
        NavKit.Surface(g => NavKit.Link(g, LinkStart, LinkEnd), (-3f, 0f, 4f, 10f), (3f, 0f, 4f, 10f));
        var agent = NavKit.Agent(new Vector3(-3f, 0f, 0f));
        // The goal is the link's far end, so nothing is left to walk once the link is completed.
        Assert.True(agent.SetDestination(LinkEnd));

        Assert.True(host.StepUntil(() => agent.IsOnLink, 100));
        agent.CompleteLink();
        host.Step(3);

        Assert.False(agent.IsOnLink);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        Assert.True(Vector3.Distance(LinkEnd, agent.Transform.Position) < 0.01f);
    }
}
