/*
 * Sends thirty agents across a hall with two obstacles and reads the thread's allocated-byte
 * counter around 120 frames of walking, then around a round of new destinations, expecting no
 * growth in either.
 */
using System.Numerics;
using Pravok.Engine.Navigation;

namespace Pravok.Engine.Tests.Navigation;

/// <summary>Walking costs no allocation per frame, and re-planning reuses its buffers: counted in bytes, never timed.</summary>
public class NavigationAllocationTests
{
    [Fact]
    public void FramesOfWalkingAgentsAllocateNothing()
    {
        using var host = new HeadlessHost(1f / 60f);
        NavKit.Surface(g =>
        {
            NavKit.Pillar(g, new Vector3(0f, 0f, 0f), 1f);
            NavKit.Box(g, new Vector3(2.5f, 0f, 2f), new Vector2(0.5f, 4f));
        }, (0f, 0f, 14f, 14f));
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 30; i++)
        {
            // Speeds stop at 0.49, so the 130 frames cover about one unit of a crossing 12 wide
            // and no agent arrives during the count.
            var agent = NavKit.Agent(new Vector3(-6f, 0f, -6f + i * 0.4f), speed: 0.2f + i * 0.01f, acceleration: 2f);
            agent.SetDestination(new Vector3(6f, 0f, 6f - i * 0.4f));
            agents.Add(agent);
        }
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long walking = GC.GetAllocatedBytesForCurrentThread() - before;

        // This round stays outside the count, so the next one measures a repeated plan on buffers
        // already in use.
        foreach (var agent in agents) agent.SetDestination(new Vector3(-6f, 0f, 6f));
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var agent in agents) agent.SetDestination(new Vector3(6f, 0f, -6f));
        long replanning = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, walking);
        Assert.Equal(0, replanning);
        Assert.All(agents, a => Assert.True(a.RemainingDistance > 0f));
    }
}
