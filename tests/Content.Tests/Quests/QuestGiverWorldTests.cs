/*
 * Checks how quest givers and the wandering villager are set up in a built world, and how they
 * behave once the player comes near. The layout tests read the world just as it was built, without
 * stepping it. The two play tests first open the village chunk with BuyFree, then step the run
 * frame by frame while steering the player, and end by requiring that the run logged no problems.
 * Shared lookups find the actors by name or by wander flag and fail unless exactly one matches.
 */
using System.Numerics;
using Pravok.Content.Items;
using Pravok.Content.Quests;
using Pravok.Content.Tests.Dig;
using Pravok.Content.Tests.World;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Navigation;
using Pravok.Engine.Physics;
using Quests;

namespace Pravok.Content.Tests.Quests;

/// <summary>The givers and the villager standing in the world: their zones, squares and ground, and a hand-in to the Mayor.</summary>
public sealed class QuestGiverWorldTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so chunks bought or items given
    /// in one test do not reach the next through this field.
    /// </summary>
    private readonly WorldRun _run = new(tutorialDone: true);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Inactive objects are searched too, because a giver hangs under its chunk's unlock object and
    /// is looked up here before that chunk is bought.
    /// </summary>
    private static QuestGiver Giver(string name) => SceneManager.FindAll<QuestGiver>(includeInactive: true).Single(g => g.Name == name);

    /// <summary>
    /// Givers carry a Villager component as well, with wandering disabled, so the flag is what
    /// singles this one out. A second wandering villager would make Single throw.
    /// </summary>
    private static Villager Wanderer => SceneManager.FindAll<Villager>(includeInactive: true).Single(v => !v._disableWander);

    /// <summary>
    /// A zone is a named child of its owner that carries both the trigger sphere and the relay
    /// passing its events on.
    /// </summary>
    private static (SphereCollider Sphere, CollisionMessageRelay Relay) Zone(Component owner, string name)
    {
        var zone = owner.Transform.Find(name)!.SceneObject;
        return (zone.GetComponent<SphereCollider>()!, zone.GetComponent<CollisionMessageRelay>()!);
    }

    [Theory]
    [InlineData(QuestWorldBuilder.MayorName, "mayor", -1, 0)]
    [InlineData(QuestWorldBuilder.CollectorName, "collector", 1, -1)]
    public void AGiverStandsInItsChunkWithItsLineBubbleIndicatorBurstAndTwoZones(string name, string lineId, int x, int z)
    {
        var giver = Giver(name);
        var chunk = WorldRun.ChunkAt(x, z);

        Assert.Same(chunk.GetUnlockGameObject(), giver.Transform.Parent!.SceneObject);
        Assert.Equal(lineId, giver._questLine!._id);
        Assert.NotNull(giver._speechBubble!._layoutPanel);
        // The indicator starts hidden; the hand-in test below waits for it to reach full alpha
        // after the village opens.
        Assert.Equal(0f, giver._questAvailableIndicator!.Alpha);
        Assert.True(giver._coinExplosionPrefab!.SceneObject.IsTemplate);

        var villager = giver.SceneObject.GetComponent<Villager>()!;
        Assert.True(villager._disableWander);
        Assert.Same(giver._questLine, villager._questLine);
        Assert.NotNull(villager._movementAI!._navAgent);

        // Attention reaches out to 6 and interaction only to 2.5, so a player walking up is
        // noticed before being offered anything. The prefix gives the handler names the relay must
        // hold, such as "OnInteractStay".
        foreach (var (zoneName, radius, prefix) in new[]
                 {
                     (QuestGiverBuilder.AttentionZoneName, 6f, "OnAttention"),
                     (QuestGiverBuilder.InteractionZoneName, 2.5f, "OnInteract"),
                 })
        {
            var (sphere, relay) = Zone(giver, zoneName);
            Assert.True(sphere.IsTrigger);
            Assert.Equal(radius, sphere.Radius);
            Assert.Equal((prefix + "Enter", prefix + "Stay", prefix + "Exit"), (relay.onEnter, relay.onStay, relay.onExit));
            // No cast of the game searches the zones' layer: they hide neither ground from the spawners nor items.
            int layerBit = 1 << sphere.SceneObject.Layer;
            // PropLayer is a layer index and has to be shifted into a bit, while the GameLayers
            // values are already masks. A zero result means the zone's layer is in none of them.
            Assert.Equal(0, layerBit & (GameLayers.GROUND_MASK | GameLayers.ITEM_MASK | GameLayers.CHUNK_MASK | (1 << SpawnerBuilder.PropLayer)));
        }
    }

    [Fact]
    public void NoZoneOfOneGiverReachesAZoneOfTheOther()
    {
        var zones = new[] { QuestWorldBuilder.MayorName, QuestWorldBuilder.CollectorName }
            .Select(n => Giver(n))
            .Select(g => new[] { QuestGiverBuilder.AttentionZoneName, QuestGiverBuilder.InteractionZoneName }.Select(z => Zone(g, z).Sphere).ToArray())
            .ToArray();
        foreach (var a in zones[0])
            foreach (var b in zones[1])
            {
                // Distance between centres less both radii: two attention zones of radius 6 need
                // centres more than 12 apart. Spheres that just touch give 0 and fail.
                float gap = Vector3.Distance(a.Transform.TransformPoint(a.Center), b.Transform.TransformPoint(b.Center)) - a.Radius - b.Radius;
                Assert.True(gap > 0f, $"{a.SceneObject.Name} and {b.SceneObject.Name} overlap by {-gap}");
            }
    }

    [Fact]
    public void TheVillagerWandersTheVillageInsideItsWallsAndBelongsToTheMayorsLine()
    {
        var village = WorldRun.ChunkAt(-1, 0);
        var villager = Wanderer;

        Assert.Same(village, villager._unlockSquare);
        Assert.Same(village, villager._homeSquare);
        Assert.Same(village.GetUnlockGameObject(), villager.Transform.Parent!.SceneObject);
        Assert.Equal("mayor", villager._questLine!._id);
        // The same 6 sets the corners of the path test and lies behind the limit of 7 in the
        // walking test, so change them together.
        Assert.Equal(6f, villager._wanderDistance);
        // Every destination, with the walker's own radius, stays off the walls' inner faces.
        float inner = ChunkPlan.Size * 0.5f - ChunkBuilder.WallThickness;
        Assert.True(villager._wanderDistance + villager._movementAI!._navAgent!.Radius < inner);
        var (sphere, relay) = Zone(villager, QuestGiverBuilder.AttentionZoneName);
        Assert.Equal(("OnAttentionEnter", "OnAttentionExit"), (relay.onEnter, relay.onExit));
        Assert.True(sphere.IsTrigger);
    }

    [Fact]
    public void TheWalkableSurfaceCoversTheVillageAndLeavesOutTheGiversAndTheBoneSpawner()
    {
        var centre = WorldRun.ChunkAt(-1, 0).Transform.Position;
        var path = new NavigationPath();
        // Corner to corner of the square the villager picks its destinations in.
        Assert.True(NavigationSurfaces.CalculatePath(centre + new Vector3(-6f, 0f, -6f), centre + new Vector3(6f, 0f, 6f), NavigationSurfaces.AllAreas, path));
        // The path's end is compared with the requested corner, so a path that stops short of it
        // fails.
        WorldRun.Near(centre + new Vector3(6f, 0f, 6f), path.End, 0.05f);

        var spawner = SceneManager.FindAll<TimedSpawnArea>(includeInactive: true).Single(s => s._spawnItems![0]!.id == ItemCatalogue.Bone);
        foreach (var standing in new[] { QuestLayout.MayorPosition, spawner.Transform.Position })
        {
            Assert.True(NavigationSurfaces.SamplePosition(standing, out var hit, 2f, NavigationSurfaces.AllAreas));
            // The nearest walkable point must lie at least 0.3 from where the giver or spawner
            // stands, which shows that the spot itself is cut out of the surface; a hit 0.1 away
            // would fail.
            Assert.True(Vector3.Distance(standing, hit.Position) >= 0.3f, $"{standing} is walkable at {hit.Position}");
        }
        var obstacles = SceneManager.FindAll<NavigationObstacle>(includeInactive: true).Select(o => o.Transform.Position).ToList();
        Assert.Contains(obstacles, p => Vector3.Distance(p, QuestLayout.CollectorPosition) < 0.01f);
    }

    [Fact]
    public void TheVillagerWalksOnceTheVillageOpensStopsForThePlayerAndTurnsToThem()
    {
        var play = new DigPlay(_run);
        WorldRun.ChunkAt(-1, 0).BuyFree();
        var villager = Wanderer;
        var start = villager.Transform.Position;
        // Allows 750 steps for the villager to get more than 1 unit from where it stood before the
        // first step.
        Assert.True(_run.StepUntil(() => Vector3.Distance(villager.Transform.Position, start) > 1f, 15 * 50), "the villager never walked");
        var centre = WorldRun.ChunkAt(-1, 0).Transform.Position;
        // The wander distance of 6 plus 1 of slack on each axis, checked only at the moment the
        // walk is detected.
        Assert.True(Math.Abs(villager.Transform.Position.X - centre.X) < 7f && Math.Abs(villager.Transform.Position.Z - centre.Z) < 7f);

        // After it, as it walks: the player's own steps bring it into the villager's attention zone, and on up to it.
        for (int i = 0; i < 2000 && !(villager.attentionObject && Vector3.Distance(villager.Transform.Position, DigPlay.Position) < 2f); i++)
        {
            var d = villager.Transform.Position - DigPlay.Position;
            // Ground x and z go into the direction's x and y, recomputed each step because the
            // villager moves. With the villager 3 along x and 4 along z, this passes (24, 32, 0).
            Player.UpdateMoveDirection(new Vector3(Vector2.Normalize(new Vector2(d.X, d.Z)) * 40f, 0f));
            _run.Step();
        }
        Player.UpdateMoveDirection(Vector3.Zero);
        // The loop can also end by running out of its 2000 steps, and this catches that case.
        Assert.True(villager.attentionObject, "the villager never noticed the player");
        _run.Step(40);
        Assert.True(villager.attentionObject, "the villager lost the player standing by");
        var towards = Vector3.Normalize(DigPlay.Position - villager.Transform.Position);
        // A dot product above 0.9 means facing within about 26 degrees of the player. Any height
        // difference between the two lowers it slightly.
        float facing = Vector3.Dot(villager.Transform.Forward, towards);
        Assert.True(facing > 0.9f, $"the villager did not turn to the player: {facing}, stopped {villager._movementAI!.IsStopped()}, at {villager.Transform.Position}, player {DigPlay.Position}");
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void ThreeShellsHandedToTheMayorPayHisRewardAndOpenDigSiteB()
    {
        var play = new DigPlay(_run);
        WorldRun.ChunkAt(-1, 0).BuyFree();
        var mayor = Giver(QuestWorldBuilder.MayorName);
        Assert.True(_run.StepUntil(() => mayor._questAvailableIndicator!.Alpha >= 1f, 200), "no \"!\" over the Mayor");

        Assert.True(play.WalkTo(QuestLayout.MayorPosition, done: () => mayor._speechBubble!.GetStatus() == SpeechBubble.DisplayStatus.Showing, maxFrames: 1500));
        // The player holds no Shells yet, so the Mayor speaks but must offer no hand-in.
        Assert.False(DigPlay.Shows("SellPanel"));
        // Shells go straight into storage; the second walk then ends as soon as the hand-in
        // appears.
        Player.GetInventoryStorage()!.Modify(ItemCatalogue.Load(ItemCatalogue.Shell), 3);
        Assert.True(play.WalkTo(QuestLayout.MayorPosition, done: () => DigPlay.Shows("SellPanel"), maxFrames: 600), "no hand-in offered");

        // Read before the click, so the reward is counted whenever it is paid.
        double money = CurrencyController._pMoney;
        play.Click("SellButton");
        Assert.Equal(0, Player.GetInventoryStorage()!.GetItemCount(ItemCatalogue.Load(ItemCatalogue.Shell)));
        Assert.True(_run.StepUntil(() => DigPlay.Shows("ConfirmPanel"), 300), "no reward sequence");
        // Site B must already be open when the confirm panel shows, before the button is pressed;
        // the coins are awaited only after it.
        Assert.True(WorldRun.ChunkAt(-1, 1)._pIsUnLocked);
        play.Click("ConfirmButton");
        Assert.True(_run.StepUntil(() => CurrencyController._pMoney >= money + 100, 300));
        // Quest numbers count from zero, so 1 is the Mayor's second quest, and it must be active
        // as well as current.
        Assert.True(_run.StepUntil(() => mayor._questLine!.GetCurrentQuest() is (true, _) && mayor._questLine.GetQuestNumber() == 1, 300));
        Assert.Empty(_run.Problems);
    }
}
