/*
 * Checks the museum as the world builds it, before anything is bought: the tree of objects, the
 * references between them, and the ground visitors walk on. Each test gets its own WorldRun, finds
 * the museum through the scene and compares it with the measures in MuseumLayout. The later tests
 * ask the navigation surface for points and paths, and use HallArea to tell whether an answer lies
 * in a room. No test unlocks the hall, so the surface has to be there while the hall's content is
 * still inactive.
 */
using System.Numerics;
using Pravok.Content.MuseumHall;
using Pravok.Content.Tests.World;
using Pravok.Engine;
using Pravok.Engine.Navigation;
using Pravok.Engine.Physics;

namespace Pravok.Content.Tests.MuseumHall;

/// <summary>The museum as the world builds it: the hall in its chunk, the slots, the East Wing, the museum's wiring, the visitor and the walkable surface.</summary>
public sealed class MuseumHallWorldTests : IDisposable
{
    private readonly WorldRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Single throws unless there is exactly one museum, so a duplicate fails the test too;
    /// inactive objects are searched as well.
    /// </summary>
    private static Museum TheMuseum => SceneManager.FindAll<Museum>(includeInactive: true).Single();

    private static SceneObject HallContent => WorldRun.ChunkAt(0, -1).GetUnlockGameObject()!;

    /// <summary>
    /// Climbs the parents starting from the object itself, so an object counts as under itself.
    /// </summary>
    private static bool Under(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    [Fact]
    public void TheHallStandsInItsChunkWithTwoSlotsOnPlinthsAndAnInactiveEastWingWithTwoMore()
    {
        var museum = TheMuseum;
        Assert.Equal(4, museum._museumSlots.Length);
        // The hall is not bought yet, so its content is switched off; that is why the search for
        // the wing below has to include inactive objects.
        Assert.False(HallContent.ActiveSelf);
        var wing = HallContent.GetComponentsInChildren<Transform>(true).Single(t => t.SceneObject.Name == "East Wing").SceneObject;
        Assert.False(wing.ActiveSelf);

        for (int i = 0; i < 4; i++)
        {
            var slot = museum._museumSlots[i]!;
            Assert.True(Under(slot.SceneObject, HallContent));
            // Slots 0 and 1 belong to the main room, 2 and 3 to the East Wing. The order matters,
            // because each index is also matched with its place in MuseumLayout.Slots.
            Assert.Equal(i >= 2, Under(slot.SceneObject, wing));
            WorldRun.Near(MuseumLayout.World(MuseumLayout.Slots[i]), slot.Transform.Position, 1e-3f);
            Assert.False(slot.IsUnlocked());
            Assert.Equal(4f, slot._lookRadius);
            Assert.Equal("Plinth", slot._itemParent!.Parent!.SceneObject.Name);
            Assert.Equal(MuseumLayout.PlinthHeight, slot._itemParent.Position.Y, 1);
            Assert.NotNull(slot._coinExplosionPrefab);
            Assert.NotNull(slot._rewardBubble);
            Assert.NotNull(slot.exhibitViewCostText);
            Assert.NotNull(slot.exhibitItemCostText);
            Assert.Same(slot._museum, museum);
            Assert.True(slot.GetComponent<BoxCollider>()!.IsTrigger);
        }

        // No two triggers overlap, so a player is offered one slot at a time.
        var boxes = museum._museumSlots.Select(s =>
        {
            var box = s!.GetComponent<BoxCollider>()!;
            return new Bounds(s.Transform.Position + box.Center, box.Size);
        }).ToArray();
        // Starting b after a compares each pair once and no box with itself: four slots give six
        // pairs.
        for (int a = 0; a < boxes.Length; a++)
            for (int b = a + 1; b < boxes.Length; b++)
                Assert.False(boxes[a].Intersects(boxes[b]), $"slots {a} and {b}");
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void TheMuseumIsARootOutsideEveryChunkWiredForVisitors()
    {
        var museum = TheMuseum;
        Assert.Null(museum.Transform.Parent);
        Assert.True(museum.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, museum._pathWidth);
        Assert.Equal(6f, museum._spawnCooldown);
        Assert.True(museum._interestWidth > 0f);

        var path = museum._exhibitPath!;
        Assert.True(path.path.Count >= 3);
        // Directions and distances run parallel to the points, one entry for each.
        Assert.Equal(path.path.Count, path.directions.Count);
        Assert.Equal(path.path.Count, path.distances.Count);
        // A loop: it ends where it starts.
        Assert.Equal(Vector3.Zero, path.path[^1]);

        var chunkRoots = LevelController._levelChunks!.Select(c => c.SceneObject).ToArray();
        foreach (var point in museum._visitorSpawnLocations.Concat(museum._visitorEntrancePoints).Concat(museum._visitorDespawnLocations))
        {
            // Every spawn, entrance and despawn point has to stand on the strip by the hall
            // without being a child of any chunk.
            Assert.DoesNotContain(chunkRoots, c => Under(point!.SceneObject, c));
            Assert.True(HallArea.InStrip(point!.Position), point.Position.ToString());
        }

        var visitor = museum._visitorPrefab!;
        // The visitor prefab must carry no collider at all, on inactive children either.
        Assert.Empty(visitor.SceneObject.GetComponentsInChildren<Collider>(true));
        var walker = visitor._movementAi!;
        Assert.Equal(2.5f, walker._navAgent!.Speed);
        Assert.Contains(walker._animator!.Controller!.Parameters, p => p.Name == "MoveSpeed");
        Assert.NotNull(visitor._coinVfx);
        Assert.NotNull(visitor._speechBubble);
        // Assert.Single hands back the only element, so each mood must have exactly one icon and
        // that icon must be set.
        Assert.All(new[] { visitor._happyEmoji, visitor._sadEmoji, visitor._wanderingEmoji }, icons => Assert.NotNull(Assert.Single(icons)));
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void TheWalkableSurfaceJoinsTheStripThroughTheDoorToBothRooms()
    {
        var path = new NavigationPath();
        foreach (var slot in MuseumLayout.Slots)
        {
            // The goal lies 1.2 units east of the slot's centre because the plinth at the centre
            // is cut out of the surface. The small radius of 0.05 demands ground at the point
            // itself, not merely near it.
            var beside = MuseumLayout.World(slot) + new Vector3(1.2f, 0f, 0f);
            Assert.True(NavigationSurfaces.SamplePosition(beside, out var hit, 0.05f, NavigationSurfaces.AllAreas), beside.ToString());
            Assert.True(NavigationSurfaces.CalculatePath(MuseumLayout.SpawnPoint, hit.Position, NavigationSurfaces.AllAreas, path));
            // A path being returned is not enough; it must also be complete, reaching the slot.
            Assert.True(path.IsComplete, "to slot at " + slot);
            Assert.True(CrossesTheNorthWallAtTheDoor(path), "to slot at " + slot);
        }
        // The plinths are cut out.
        Assert.False(NavigationSurfaces.SamplePosition(MuseumLayout.World(MuseumLayout.Slots[0]), out _, 0.2f, NavigationSurfaces.AllAreas));
        // The walls are not walkable: just north of the main room, beside the door, there is no ground.
        Assert.False(NavigationSurfaces.SamplePosition(MuseumLayout.World(new Vector3(-3f, 0f, MuseumLayout.HallNorth + 0.15f)), out _, 0.1f, NavigationSurfaces.AllAreas));
    }

    /// <summary>Where the path crosses the line of the north wall, it does so in the doorway, and only there.</summary>
    private static bool CrossesTheNorthWallAtTheDoor(NavigationPath path)
    {
        // The line runs along the middle of the wall, half its thickness north of the room's edge.
        float wall = MuseumLayout.HallCentre.Z + MuseumLayout.HallNorth + MuseumLayout.WallThickness * 0.5f;
        int crossings = 0;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1].Position;
            var b = path[i].Position;
            // A positive product means both ends lie on the same side, so the segment does not
            // cross. Ends 1 north and 3 south give 1 * -3 = -3, which goes on to the door check.
            if ((a.Z - wall) * (b.Z - wall) > 0f) continue;
            // Finds X where the segment meets the line by linear interpolation. From X 0, 1 north
            // of it, to X 2, 1 south of it, gives 0 + 2 * -1 / -2 = 1. The result is compared in
            // world X, with the door centred on 0.
            float x = a.X + (b.X - a.X) * (wall - a.Z) / (b.Z - a.Z);
            if (MathF.Abs(x) > MuseumLayout.DoorHalfWidth) return false;
            crossings++;
        }
        // The path starts north of the wall and ends south of it, so one crossing is the least
        // possible; more would mean leaving the hall and coming back.
        return crossings == 1;
    }

    [Fact]
    public void EveryPointOfEveryLookCircleSnapsOntoTheHallsFloor()
    {
        foreach (var slot in TheMuseum._museumSlots)
        {
            var centre = slot!.Transform.Position;
            for (int degrees = 0; degrees < 360; degrees++)
            {
                // Turns the forward direction about the vertical axis one degree at a time and
                // scales it to the look radius, giving 360 points around each slot.
                var look = centre + VectorMath.Rotate(VectorMath.Euler(0f, degrees, 0f), VectorMath.Forward) * slot._lookRadius;
                // The raw point may fall in a wall or beyond it. Only the snapped point has to be
                // in the hall, and the search radius is MovementAI's own constant, so changing
                // that constant changes what is tested here.
                Assert.True(NavigationSurfaces.SamplePosition(look, out var hit, MovementAI.SAMPLE_RADIUS, NavigationSurfaces.AllAreas), $"{slot.Name} at {degrees}°");
                Assert.True(HallArea.InHall(hit.Position), $"{slot.Name} at {degrees}° snaps to {hit.Position}");
            }
        }
    }

    [Fact]
    public void TheExhibitPathsRandomPointsWithTheirSideOffsetsLieOnTheMainRoomsFloor()
    {
        var museum = TheMuseum;
        var path = museum._exhibitPath!;
        // The points are random, so many are drawn to reach the far ends of the side offsets; a
        // failure message names the point that fell outside.
        for (int i = 0; i < 2000; i++)
        {
            var point = path.GetRandomPoint(museum.GetPathWidth());
            // The inset keeps the point a visitor's radius away from the walls, so there is room
            // for the whole body and not just its centre.
            Assert.True(HallArea.InMainRoom(point, inset: MuseumLayout.VisitorRadius), point.ToString());
            // The room's rectangle takes no account of the plinths; this second check catches a
            // point that falls on one.
            Assert.True(NavigationSurfaces.SamplePosition(point, out _, 0.05f, NavigationSurfaces.AllAreas), point + " is off the surface");
        }
    }
}
