/*
 * Checks the life of a navigation surface: baking when its scene loads, staying as baked until
 * Build is called again, and leaving the static list when its object or the whole host goes.
 * Agents and SamplePosition serve as probes, since both answer from the baked ground rather than
 * from the scene objects. A frame is stepped after each change an agent has to notice.
 */
using System.Numerics;
using Pravok.Engine.Navigation;

namespace Pravok.Engine.Tests.Navigation;

public class NavigationSurfaceTests
{
    [Fact]
    public void ASurfaceBakesWhenItsSceneLoadsAndAgentsBuiltBeforeItStandOnIt()
    {
        using var host = new HeadlessHost(0.1f);
        NavigationAgent? agent = null;
        SceneCatalogue.Register("NavHall", _ =>
        {
            // The walker comes first in building order, so it wakes before the surface has baked.
            agent = NavKit.Agent(new Vector3(-4f, 0f, 0f));
            var ground = new SceneObject("Ground");
            NavKit.Region(ground, Vector3.Zero, new Vector2(10f, 10f));
            var pillar = NavKit.Pillar(ground, Vector3.Zero, 1f);
            pillar.SceneObject.SetActive(false);
            ground.AddComponent<NavigationSurface>();
        });

        SceneManager.LoadScene("NavHall");
        host.Step();

        // Straight across is 8 units, so the remaining distance of over 8.2 checked below needs a
        // path bent round the pillar.
        Assert.True(agent!.SetDestination(new Vector3(4f, 0f, 0f)));
        Assert.True(agent.IsOnSurface);
        // An inactive obstacle is baked like any other.
        Assert.True(agent.RemainingDistance > 8.2f, $"{agent.RemainingDistance}");
    }

    [Fact]
    public void WhatWasBakedStaysUntilARebuildAfterWhichWalkersReplan()
    {
        using var host = new HeadlessHost(0.1f);
        var surface = NavKit.Surface();
        var agent = NavKit.Agent(new Vector3(-4f, 0f, 0f));
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        host.Step(5);
        // Two points mean a straight path, the state that adding a pillar must not disturb before
        // the rebuild.
        Assert.Equal(2, agent.Path.Count);

        var pillar = NavKit.Pillar(surface.SceneObject, new Vector3(1f, 0f, 0f), 1f);
        host.Step();
        Assert.Equal(2, agent.Path.Count);
        Assert.True(NavigationSurfaces.SamplePosition(new Vector3(1f, 0f, 0f), out _, 0.1f, NavigationSurfaces.AllAreas));

        surface.Build();
        // Sampling sees the new ground after Build, and this frame gives the agent its chance to
        // plan again.
        host.Step();
        Assert.False(NavigationSurfaces.SamplePosition(new Vector3(1f, 0f, 0f), out _, 0.1f, NavigationSurfaces.AllAreas));
        Assert.True(agent.Path.Count > 2);
        // The distance to the pillar's centre less its radius of 1 gives the gap to its rim.
        Assert.True(NavKit.Clearance(agent.Path, p => Vector2.Distance(p, new Vector2(1f, 0f)) - 1f) >= 0.5f);
        Assert.True(NavKit.WalkUntilArrived(host, agent));

        // Destroying the obstacle later changes nothing either.
        EngineObject.DestroyImmediate(pillar.SceneObject);
        Assert.False(NavigationSurfaces.SamplePosition(new Vector3(1f, 0f, 0f), out _, 0.1f, NavigationSurfaces.AllAreas));
    }

    [Fact]
    public void SurfacesSideBySideServeTheirOwnAgentsAndGoWithTheirObjects()
    {
        using var host = new HeadlessHost(0.1f);
        var west = NavKit.Surface(null, (-20f, 0f, 10f, 10f));
        var east = NavKit.Surface(null, (20f, 0f, 10f, 10f));
        var agent = NavKit.Agent(new Vector3(-20f, 0f, 0f));

        Assert.Same(west, agent.Surface);
        // East covers x from 15 to 25, so a point at 17 is well inside it and must be credited to
        // that surface, not to the one built first.
        Assert.True(NavigationSurfaces.SamplePosition(new Vector3(17f, 0f, 0f), out var hit, 1f, NavigationSurfaces.AllAreas));
        Assert.Same(east, hit.Surface);
        // No path leaves the surface the agent stands on.
        Assert.False(agent.SetDestination(new Vector3(20f, 0f, 0f)));

        // The agent gets a valid path first, so that HasPath being false later shows the path was
        // dropped with its surface.
        agent.SetDestination(new Vector3(-16f, 0f, 0f));
        EngineObject.DestroyImmediate(west.SceneObject);
        host.Step();
        Assert.False(agent.IsOnSurface);
        Assert.False(agent.HasPath);
        Assert.Single(NavigationSurfaces.Surfaces);

        // Warped onto the other surface, it walks there.
        Assert.True(agent.Warp(new Vector3(18f, 0f, 0f)));
        // Warp also binds the agent to the surface it lands on, which is why a destination on the
        // east side is now accepted.
        Assert.Same(east, agent.Surface);
        Assert.True(agent.SetDestination(new Vector3(22f, 0f, 0f)));
    }

    [Fact]
    public void AResetForgetsEverySurface()
    {
        // The first host is disposed before the second is made. The surface list is static, so
        // without a reset between them the hall would still be listed.
        using (new HeadlessHost())
        {
            NavKit.Surface();
            Assert.Single(NavigationSurfaces.Surfaces);
        }
        using var host = new HeadlessHost();
        Assert.Empty(NavigationSurfaces.Surfaces);
        Assert.False(NavigationSurfaces.SamplePosition(Vector3.Zero, out _, 5f, NavigationSurfaces.AllAreas));
    }
}
