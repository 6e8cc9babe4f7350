using System.Numerics;
using Pravok.Engine.Navigation;

namespace Pravok.Engine.Tests.Navigation;

/// <summary>Builds walkable surfaces and agents in code, the way a scene builder would.</summary>
internal static class NavKit
{
    /// <summary>A surface over the given rectangles (centre x, z and size x, z), baked after its shapes are added.</summary>
    public static NavigationSurface Surface(Action<SceneObject>? shapes = null, params (float X, float Z, float W, float D)[] regions)
    {
        var root = new SceneObject("Ground");
        if (regions.Length == 0) regions = new[] { (0f, 0f, 10f, 10f) };
        foreach (var (x, z, w, d) in regions) Region(root, new Vector3(x, 0f, z), new Vector2(w, d));
        shapes?.Invoke(root);
        var surface = root.AddComponent<NavigationSurface>();
        return surface;
    }

    public static NavigationRegion Region(SceneObject parent, Vector3 position, Vector2 size)
    {
        var region = Child<NavigationRegion>(parent, "Region", position);
        region.Size = size;
        return region;
    }

    public static NavigationObstacle Box(SceneObject parent, Vector3 position, Vector2 size)
    {
        var box = Child<NavigationObstacle>(parent, "Box", position);
        box.Size = size;
        return box;
    }

    public static NavigationObstacle Pillar(SceneObject parent, Vector3 position, float radius)
    {
        var pillar = Child<NavigationObstacle>(parent, "Pillar", position);
        pillar.Shape = NavigationObstacleShape.Circle;
        pillar.Radius = radius;
        return pillar;
    }

    public static NavigationLink Link(SceneObject parent, Vector3 start, Vector3 end, bool bidirectional = true)
    {
        var link = Child<NavigationLink>(parent, "Link", Vector3.Zero);
        link.StartPoint = start;
        link.EndPoint = end;
        link.Bidirectional = bidirectional;
        return link;
    }

    private static T Child<T>(SceneObject parent, string name, Vector3 position) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    public static NavigationAgent Agent(Vector3 position, float speed = 2f, float acceleration = 0f)
    {
        var obj = new SceneObject("Walker");
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavigationAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        return agent;
    }

    /// <summary>Steps until the agent is within <paramref name="distance"/> of its goal; false if it never gets there.</summary>
    public static bool WalkUntilArrived(HeadlessHost host, NavigationAgent agent, float distance = 1e-3f, int maxFrames = 2000) =>
        host.StepUntil(() => agent.RemainingDistance <= distance, maxFrames);

    /// <summary>Closest approach of the path's legs to an outline, measured every few centimetres.</summary>
    public static float Clearance(NavigationPath path, Func<Vector2, float> distance)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            if (path[i].StartsLink) continue;
            var a = path[i].Position;
            var b = path[i + 1].Position;
            int steps = System.Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                best = MathF.Min(best, distance(new Vector2(p.X, p.Z)));
            }
        }
        return best;
    }

    /// <summary>Distance from p to an axis-aligned box given by centre and size (0 inside).</summary>
    public static float BoxDistance(Vector2 p, Vector2 centre, Vector2 size)
    {
        var d = Vector2.Max(Vector2.Abs(p - centre) - size * 0.5f, Vector2.Zero);
        return d.Length();
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
