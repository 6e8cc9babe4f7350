using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Navigation;
using Pravok.Engine.Physics;
using Pravok.Game.Tests.Gameplay.Players;
using Quests;

namespace Pravok.Game.Tests.Gameplay.Villagers;

/// <summary>
/// Villagers in a village as the world builds one: flat ground, a player standing far off, chunks with their
/// content (not initialised by a level: a chunk's centre is where it is put), walkable regions placed by each test,
/// and villagers whose walker (3 units/s, no acceleration) stands for them on the surface, each with an attention
/// zone of radius 4 relaying "OnAttentionEnter", "OnAttentionStay" and "OnAttentionExit". Villagers, regions and
/// their surface are built inactive and woken together, as a scene load does. Frames are 1/64 s; the shared random
/// source is seeded with <see cref="Seed"/>.
/// </summary>
internal sealed class VillageWorld : IDisposable
{
    public const int Seed = 3;
    public const float Step = 1f / 64f;
    public const float AttentionRadius = 4f;
    public static readonly Vector3 FarAway = new(0, 0, -80);

    private readonly SceneObject _ground;

    public VillageWorld()
    {
        Scope = new GameplayScope();
        RandomSource.Shared.Seed(Seed);
        World = new PlayerWorld(Scope);
        Player = World.AddPlayer(FarAway);
        _ground = new SceneObject("Walkable");
        _ground.SetActive(false);
    }

    public GameplayScope Scope { get; }

    public PlayerWorld World { get; }

    public Player Player { get; }

    /// <summary>A walkable rectangle of <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public void Region(Vector3 centre, Vector2 size)
    {
        var region = new SceneObject("Region");
        region.Transform.SetParent(_ground.Transform, false);
        region.Transform.Position = centre;
        region.AddComponent<NavigationRegion>().Size = size;
    }

    /// <summary>A chunk at <paramref name="centre"/> with its content, shown.</summary>
    public static LevelChunk Chunk(string name, Vector3 centre)
    {
        var root = new SceneObject(name);
        root.Transform.Position = centre;
        var chunk = root.AddComponent<LevelChunk>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(root.Transform, false);
        chunk._unlocked = content;
        return chunk;
    }

    /// <summary>A quest line standing at <paramref name="questIndex"/>; it never wakes.</summary>
    public static QuestLine Line(int questIndex)
    {
        var obj = new SceneObject("Line");
        obj.SetActive(false);
        var line = obj.AddComponent<QuestLine>();
        line._questIndex = questIndex;
        return line;
    }

    /// <summary>A villager at <paramref name="at"/> with pauses of exactly <paramref name="idle"/> seconds, asleep until <see cref="Wake"/>.</summary>
    public static Villager Villager(Vector3 at, LevelChunk? unlockSquare, LevelChunk? homeSquare = null, float wanderDistance = 5f,
        float idle = 1f, bool walker = true)
    {
        var obj = new SceneObject("Villager");
        obj.SetActive(false);
        obj.Transform.Position = at;
        // The walker comes first: the villager asks it for a destination as soon as it is enabled.
        MovementAI? mover = null;
        if (walker)
        {
            var agent = obj.AddComponent<NavigationAgent>();
            agent.Speed = 3f;
            agent.Acceleration = 0f;
            mover = obj.AddComponent<MovementAI>();
            mover._navAgent = agent;
        }
        var villager = obj.AddComponent<Villager>();
        villager._movementAI = mover;
        villager._unlockSquare = unlockSquare;
        villager._homeSquare = homeSquare;
        villager._wanderDistance = wanderDistance;
        villager._idleTimeMin = idle;
        villager._idleTimeMax = idle;

        var zone = new SceneObject("AttentionZone");
        zone.Transform.SetParent(obj.Transform, false);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = AttentionRadius;
        trigger.IsTrigger = true;
        var relay = zone.AddComponent<CollisionMessageRelay>();
        relay.onEnter = "OnAttentionEnter";
        relay.onStay = "OnAttentionStay";
        relay.onExit = "OnAttentionExit";
        return villager;
    }

    /// <summary>The surface, then the villagers, wake as at a scene load.</summary>
    public void Wake(params Villager[] villagers)
    {
        _ground.AddComponent<NavigationSurface>();
        _ground.SetActive(true);
        foreach (var v in villagers) v.SceneObject.SetActive(true);
    }

    public static NavigationAgent Agent(Villager villager) => villager._movementAI!._navAgent!;

    /// <summary>Where the villager walks to, or none while it has no path.</summary>
    public static Vector3? Heading(Villager villager) => Agent(villager).HasPath ? Agent(villager).Destination : null;

    /// <summary>Puts the player there and lets the physics step see it.</summary>
    public void MovePlayer(Vector3 position)
    {
        PlayerWorld.PutDown(Player, position);
        Frames(3);
    }

    /// <summary>A body on the default layer that is not the player, as another villager or a visitor is.</summary>
    public static CharacterController Walker(Vector3 at)
    {
        var obj = new SceneObject("Passer-by");
        obj.Transform.Position = at;
        var cc = obj.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        return cc;
    }

    public void Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scope.Host.StepDelta(Step);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    /// <summary>The candidate destinations the villager will draw, in order, from the freshly seeded source: each
    /// is (x, z) drawn in ±<paramref name="wanderDistance"/>; every <paramref name="pausesAfter"/>-th is followed by a
    /// pause's draw.</summary>
    public static Vector3[] Draws(Vector3 square, float wanderDistance, int count, int pausesAfter)
    {
        var mirror = new RandomSource(Seed);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float x = mirror.Range(-wanderDistance, wanderDistance);
            float z = mirror.Range(-wanderDistance, wanderDistance);
            points[i] = square + new Vector3(x, 0, z);
            if ((i + 1) % pausesAfter == 0) _ = mirror.Value;
        }
        return points;
    }

    public void Dispose() => Scope.Dispose();
}
