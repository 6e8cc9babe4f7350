using System.Numerics;
using Pravok.Content.Art;
using Pravok.Content.MuseumHall;
using Pravok.Content.Quests;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Navigation;
using Quests;

namespace Pravok.Content.Village;

/// <summary>
/// The village's people and ground: a villager of the Mayor's line who strolls about the village, stops when the
/// player comes near and turns to face them, and the walkable ground it strolls on, the village inside its walls
/// with the standing givers and the Bone spawner's post cut out. The villager's destinations lie within
/// <see cref="WanderDistance"/> of the village's centre, inside the walls.
/// </summary>
public static class VillageBuilder
{
    public const string VillagerName = "Villager";
    public const string GroundName = "Village";

    public const float WanderDistance = 6f;
    public const float VillagerAttentionRadius = 3f;
    public const float VillagerSpeed = 1.8f;

    /// <summary>Where the villager stands when the village opens, from the village's centre.</summary>
    public static readonly Vector3 VillagerOffset = new(-3f, 0f, 3.5f);

    /// <summary>How much ground the spawner's post takes from the walkers.</summary>
    public const float PostObstacleRadius = 0.3f;

    /// <summary>Half the side of the village's floor inside its walls.</summary>
    public const float FloorHalf = ChunkPlan.Size * 0.5f - ChunkBuilder.WallThickness;

    public static Villager BuildVillager(SceneObject content, LevelChunk village, QuestLine line)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(village);
        var root = Shapes.Empty(content, VillagerName, VillagerOffset);
        var agent = root.AddComponent<NavigationAgent>();
        agent.Speed = VillagerSpeed;
        agent.Radius = MuseumLayout.VisitorRadius;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 5f;
        CharacterFigure.Build(root, VillagePalette.VillagerCoat, CharacterFigure.Hat.Straw);
        var animator = root.AddComponent<Animator>();
        animator.Controller = VisitorTemplate.WalkController();
        var mover = root.AddComponent<MovementAI>();
        mover._navAgent = agent;
        mover._animator = animator;

        // Only the attention messages: a villager offers nothing to hand in.
        QuestGiverBuilder.Zone(root, QuestGiverBuilder.AttentionZoneName, VillagerAttentionRadius, "OnAttentionEnter", "OnAttentionStay", "OnAttentionExit");

        var villager = root.AddComponent<Villager>();
        villager._unlockSquare = village;
        villager._homeSquare = village;
        villager._wanderDistance = WanderDistance;
        villager._movementAI = mover;
        villager._questLine = line;
        return villager;
    }

    /// <summary>The village's walkable ground under <paramref name="walkway"/>, whose surface bakes it with the rest.</summary>
    public static void Ground(SceneObject walkway)
    {
        ArgumentNullException.ThrowIfNull(walkway);
        var centre = QuestLayout.Centre(QuestLayout.VillageCell);
        var ground = Shapes.Empty(walkway, GroundName, centre);
        ground.AddComponent<NavigationRegion>().Size = new Vector2(2f * FloorHalf);

        Obstacle(ground, "Mayor", QuestLayout.MayorPosition, QuestLayout.GiverObstacleRadius);
        // The meadow has no walkers yet; its giver is cut out all the same, so ground laid there later keeps clear of him.
        Obstacle(walkway, "Collector", QuestLayout.CollectorPosition, QuestLayout.GiverObstacleRadius);
        foreach (var spawner in WorldLayout.Spawners)
            if (spawner.Role == ChunkRole.Village) Obstacle(ground, spawner.Name, centre + spawner.LocalPosition, PostObstacleRadius);
    }

    private static void Obstacle(SceneObject parent, string name, Vector3 world, float radius)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = world;
        var obstacle = obj.AddComponent<NavigationObstacle>();
        obstacle.Shape = NavigationObstacleShape.Circle;
        obstacle.Radius = radius;
    }
}
