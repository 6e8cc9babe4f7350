/*
 * Times path queries and agent frames in a headless hall, and counts the bytes they allocate. Each
 * benchmark pairs a set-up, which makes a host, the hall and, for the frame rows, the walkers,
 * with a sampler that repeats the work and returns the average. The set-up stays outside the clock
 * and the byte count. Host and hall live on between samples, so the walkers carry on from where
 * the last sample left them.
 */
using System.Diagnostics;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Navigation;

namespace Pravok.Bench;

/// <summary>Path queries and walking agents over a 15 x 15 hall split by a wall with one door.</summary>
internal static class NavigationBenchmarks
{
    private const int Walkers = 30;

    public static readonly Benchmark PathQuery = new(
        "Path query across a 15x15 hall with a door", "µs", "0.0", () =>
        {
            _ = new HeadlessHost();
            BuildHall();
            var path = new NavigationPath();
            // The two ends lie on opposite sides of the wall at z = 0, so the route has to go
            // through the door.
            var from = new Vector3(-6.5f, 0f, -6f);
            var to = new Vector3(6.5f, 0f, 6f);
            return () =>
            {
                const int queries = 200;
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < queries; i++) NavigationSurfaces.CalculatePath(from, to, NavigationSurfaces.AllAreas, path);
                return watch.Elapsed.TotalMicroseconds / queries;
            };
        });

    public static readonly Benchmark PathQueryAllocations = new(
        "Allocated per path query across the hall", "bytes", "0", () =>
        {
            _ = new HeadlessHost();
            BuildHall();
            // Made once in the set-up and passed to each query, so its own creation stays out of
            // the byte count.
            var path = new NavigationPath();
            return () =>
            {
                const int queries = 50;
                long before = GC.GetAllocatedBytesForCurrentThread();
                // The start moves from z = -6 to -1.1 over the 50 queries, short of the wall's
                // near face at -0.2, so each one still has to cross through the door.
                for (int i = 0; i < queries; i++)
                    NavigationSurfaces.CalculatePath(new Vector3(-6.5f, 0f, -6f + i * 0.1f), new Vector3(6.5f, 0f, 6f), NavigationSurfaces.AllAreas, path);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)queries;
            };
        });

    public static readonly Benchmark WalkingFrame = new(
        $"Frame of {Walkers} agents walking", "µs/frame", "0.0", () =>
        {
            var host = HostWithWalkers();
            return () =>
            {
                const int frames = 200;
                var watch = Stopwatch.StartNew();
                host.Step(frames);
                return watch.Elapsed.TotalMicroseconds / frames;
            };
        });

    public static readonly Benchmark WalkingFrameAllocations = new(
        $"Allocated per frame, {Walkers} agents walking", "bytes", "0", () =>
        {
            var host = HostWithWalkers();
            return () =>
            {
                const int frames = 100;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(frames);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            };
        });

    /// <summary>A wall across the middle (z = 0) with a 1.5-wide door off centre, and a pillar on each side.</summary>
    private static void BuildHall()
    {
        var ground = new SceneObject("Hall");
        var region = new SceneObject("Floor");
        region.Transform.SetParent(ground.Transform, false);
        region.AddComponent<NavigationRegion>().Size = new Vector2(15f, 15f);
        // The two boxes span x from -7.5 to 1 and from 2.75 to 7.75, so the door is the gap from 1
        // to 2.75.
        AddBox(ground, new Vector3(-3.25f, 0f, 0f), new Vector2(8.5f, 0.4f));
        AddBox(ground, new Vector3(5.25f, 0f, 0f), new Vector2(5f, 0.4f));
        AddPillar(ground, new Vector3(-2f, 0f, -3.5f));
        AddPillar(ground, new Vector3(3f, 0f, 3.5f));
        // Goes on last, when the floor, walls and pillars already hang under the hall.
        ground.AddComponent<NavigationSurface>();
    }

    private static void AddBox(SceneObject parent, Vector3 at, Vector2 size)
    {
        var obj = new SceneObject("Wall");
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = at;
        obj.AddComponent<NavigationObstacle>().Size = size;
    }

    private static void AddPillar(SceneObject parent, Vector3 at)
    {
        var obj = new SceneObject("Pillar");
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = at;
        var pillar = obj.AddComponent<NavigationObstacle>();
        pillar.Shape = NavigationObstacleShape.Circle;
        pillar.Radius = 0.8f;
    }

    /// <summary>Walkers crossing the hall through the door at a stroll, so none arrives while measured.</summary>
    private static HeadlessHost HostWithWalkers()
    {
        var host = new HeadlessHost(1f / 60f);
        BuildHall();
        for (int i = 0; i < Walkers; i++)
        {
            var obj = new SceneObject("Walker " + i);
            // Ten to a row, 1.3 apart: 30 walkers make three rows, from z = -6.5 to -5.3.
            obj.Transform.Position = new Vector3(-6.5f + (i % 10) * 1.3f, 0f, -6.5f + (i / 10) * 0.6f);
            var agent = obj.AddComponent<NavigationAgent>();
            agent.Speed = 0.05f;
            // The start mirrored through the hall's centre: walker 29 goes from (5.2, -5.3) to
            // (-5.2, 5.3). Even the shortest trip is over 10 units long, against a speed of 0.05.
            agent.SetDestination(new Vector3(6.5f - (i % 10) * 1.3f, 0f, 6.5f - (i / 10) * 0.6f));
        }
        // Half a simulated second, so the agents' first frames fall outside the samples.
        host.Step(30);
        return host;
    }
}
