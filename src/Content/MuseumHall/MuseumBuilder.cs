using System.Numerics;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.Navigation;

namespace Pravok.Content.MuseumHall;

/// <summary>
/// The root object that carries the <see cref="Museum"/>, outside every chunk: deactivating it would stop its
/// visitors for good, and a locked hall must still draw visitors to its door. Below it: the spawn, entrance and
/// despawn points, the exhibit path, and the walkable surface visitors walk on, one connected piece made of the
/// start chunk's strip by the hall, the door, the main room's floor, the arch and the East Wing's floor. The
/// plinths are cut out of it. Walls need no cut: the floors stop at them.
/// </summary>
public static class MuseumBuilder
{
    public const string Name = "Museum";
    public const string WalkwayName = "Museum Walkway";

    /// <summary>
    /// The museum over <paramref name="slots"/> (in save order), as a root object of the scene being built.
    /// <paramref name="moreGround"/> adds the world's other walkable ground to the walkway before it bakes.
    /// </summary>
    public static Museum Build(MuseumSlot[] slots, Action<SceneObject>? moreGround = null)
    {
        ArgumentNullException.ThrowIfNull(slots);
        var root = new SceneObject(Name);
        Walkway(root, moreGround);

        var museum = root.AddComponent<Museum>();
        museum._museumSlots = slots.Cast<MuseumSlot?>().ToArray();
        museum._visitorSpawnLocations = new[] { Point(root, "Visitor Spawn", MuseumLayout.SpawnPoint) };
        museum._visitorEntrancePoints = new[] { Point(root, "Visitor Entrance", MuseumLayout.EntrancePoint) };
        museum._visitorDespawnLocations = new[] { Point(root, "Visitor Despawn", MuseumLayout.DespawnPoint) };

        var path = Shapes.Empty(root, "Exhibit Path", MuseumLayout.LoopStart).AddComponent<SimplePath>();
        path.path.AddRange(MuseumLayout.LoopOffsets());
        path.UpdateData();
        museum._exhibitPath = path;
        museum._pathWidth = MuseumLayout.PathWidth;
        museum._interestWidth = MuseumLayout.InterestWidth;
        museum._spawnCooldown = MuseumLayout.SpawnCooldown;
        museum._visitorPrefab = VisitorTemplate.Visitor();
        return museum;
    }

    private static Transform Point(SceneObject root, string name, Vector3 position) => Shapes.Empty(root, name, position).Transform;

    private static void Walkway(SceneObject root, Action<SceneObject>? moreGround)
    {
        var walkway = Shapes.Empty(root, WalkwayName);
        const float w = MuseumLayout.HallWest, e = MuseumLayout.HallEast, s = MuseumLayout.HallSouth, n = MuseumLayout.HallNorth;
        float strip = MuseumLayout.StripHalfLength;
        Region(walkway, "Strip", new Vector2(-strip, MuseumLayout.StripSouth), new Vector2(strip, MuseumLayout.StripNorth), world: true);
        // Through the north wall, overlapping the room and the strip so the pieces join.
        float door = MuseumLayout.DoorHalfWidth;
        var doorNorth = MuseumLayout.StripSouth - MuseumLayout.HallCentre.Z + 0.1f;
        Region(walkway, "Door", new Vector2(-door, n - 0.1f), new Vector2(door, doorNorth));
        Region(walkway, "Main Room", new Vector2(w, s), new Vector2(e, n));
        Region(walkway, "Arch", new Vector2(e - 0.1f, -MuseumLayout.ArchHalfWidth), new Vector2(MuseumLayout.WingWest + 0.1f, MuseumLayout.ArchHalfWidth));
        Region(walkway, "East Wing", new Vector2(MuseumLayout.WingWest, MuseumLayout.WingSouth), new Vector2(MuseumLayout.WingEast, MuseumLayout.WingNorth));

        foreach (var slot in MuseumLayout.Slots)
        {
            var plinth = Shapes.Empty(walkway, "Plinth", MuseumLayout.World(slot)).AddComponent<NavigationObstacle>();
            plinth.Shape = NavigationObstacleShape.Box;
            plinth.Size = new Vector2(MuseumLayout.PlinthSize + 0.15f);
        }

        moreGround?.Invoke(walkway);
        var surface = walkway.AddComponent<NavigationSurface>();
        surface.AgentRadius = MuseumLayout.VisitorRadius;
        surface.MaxAgentRadius = MuseumLayout.VisitorRadius;
    }

    /// <summary>A rectangle of walkable ground from <paramref name="min"/> to <paramref name="max"/> (x, z), as hall offsets unless <paramref name="world"/>.</summary>
    private static void Region(SceneObject walkway, string name, Vector2 min, Vector2 max, bool world = false)
    {
        var centre = (min + max) * 0.5f;
        var at = new Vector3(centre.X, 0f, centre.Y);
        var region = Shapes.Empty(walkway, name, world ? at : MuseumLayout.World(at)).AddComponent<NavigationRegion>();
        region.Size = max - min;
    }
}
