using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>
/// Queries over every baked <see cref="NavigationSurface"/>. There is one navigation area, the walkable one
/// (bit 0 of an area mask); a mask without it finds nothing.
/// </summary>
public static class NavigationSurfaces
{
    /// <summary>The mask that takes every area.</summary>
    public const int AllAreas = -1;

    /// <summary>The mask of the walkable area, the only one there is.</summary>
    public const int WalkableArea = 1;

    private static readonly List<NavigationSurface> s_surfaces = new();

    static NavigationSurfaces() => EngineRuntime.OnReset(static () => s_surfaces.Clear());

    /// <summary>The baked surfaces, oldest first.</summary>
    public static IReadOnlyList<NavigationSurface> Surfaces
    {
        get
        {
            Prune();
            return s_surfaces;
        }
    }

    /// <summary>
    /// The nearest walkable point within <paramref name="maxDistance"/> (in 3D) of <paramref name="point"/> on any
    /// surface, kept clear by that surface's agent radius; false (and an empty hit) when there is none.
    /// </summary>
    public static bool SamplePosition(Vector3 point, out NavigationHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if ((areaMask & WalkableArea) == 0) return false;
        if (!Sample(point, maxDistance, -1f, out var position, out _, out var surface)) return false;
        hit = new NavigationHit(position, Vector3.Distance(point, position), surface!);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with a path between two points for an agent of <paramref name="radius"/>
    /// (the surface's agent radius when negative). The start is snapped onto the nearest surface within
    /// <see cref="NavigationAgent.PlacementRange"/>; false when there is none. An unreachable end gives a path to
    /// the reachable point nearest it (<see cref="NavigationPath.IsComplete"/> is then false).
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavigationPath path, float radius = -1f)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if ((areaMask & WalkableArea) == 0) return false;
        if (!Sample(from, NavigationAgent.PlacementRange, radius, out var start, out int cell, out var surface)) return false;
        float r = radius < 0f ? surface!.SampleRadius : surface!.ClampRadius(radius);
        return surface.Pathfinder!.FindPath(start, cell, to, r, path);
    }

    /// <summary>Nearest walkable point over every surface; a negative radius takes each surface's own.</summary>
    internal static bool Sample(Vector3 point, float maxDistance, float radius, out Vector3 position, out int cell, out NavigationSurface? surface)
    {
        position = default;
        cell = -1;
        surface = null;
        float best = maxDistance;
        for (int i = 0; i < s_surfaces.Count; i++)
        {
            var s = s_surfaces[i];
            if (s == null || s.Grid is null) continue;
            float r = radius < 0f ? s.SampleRadius : s.ClampRadius(radius);
            if (!s.Grid.Sample(point, best, r, out var p, out int c)) continue;
            float d = Vector3.Distance(point, p);
            // A later surface must be strictly nearer, so overlapping surfaces give the oldest one.
            if (surface is not null && d >= best) continue;
            best = d;
            position = p;
            cell = c;
            surface = s;
        }
        return surface is not null;
    }

    internal static void Register(NavigationSurface surface)
    {
        Prune();
        if (s_surfaces.Contains(surface)) return;
        int i = s_surfaces.Count;
        while (i > 0 && s_surfaces[i - 1].InstanceId > surface.InstanceId) i--;
        s_surfaces.Insert(i, surface);
    }

    internal static void Unregister(NavigationSurface surface) => s_surfaces.Remove(surface);

    // A surface destroyed before its created handler ran never unregisters itself.
    private static void Prune()
    {
        for (int i = s_surfaces.Count - 1; i >= 0; i--)
            if (s_surfaces[i] == null) s_surfaces.RemoveAt(i);
    }
}
