/*
 * Checks what a player finds around it in a physics step: items to collect, items to highlight and
 * a chunk to pay for. Tests place items or chunk colliders at chosen distances, step the
 * PlayerWorld and read the storage, the outlines or the payments that TestChunk records.
 * Collecting comes before highlighting within a step, so an item just taken does not light up.
 * Some state outlives the step, namely the glow, which fades with time, and the purchase rate,
 * which depends on what was faced before.
 */
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;

namespace Pravok.Game.Tests.Gameplay.Players;

/// <summary>The pickup and highlight casts of each physics step, and the purchase ray.</summary>
public sealed class PlayerCastTests : IDisposable
{
    private readonly GameplayScope _scope = new();
    private readonly PlayerWorld _world;

    public PlayerCastTests() => _world = new PlayerWorld(_scope);

    public void Dispose() => _scope.Dispose();

    private static bool Glows(InventoryItemGameObject item) => item._outline!.Enabled;

    /// <summary>
    /// Both items are within reach, at 0.5 and about 1.02 units, yet one step takes only one of
    /// them. The order of the feedback confirms the order of collection.
    /// </summary>
    [Fact]
    public void TheNearestItemIsCollectedFirstAndTheNextOneInALaterStep()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        var near = PlayerWorld.Drop(_world.Shell, 0.5f, 0);
        var far = PlayerWorld.Drop(_world.Bone, -1.0f, 0.2f);

        _world.Step(1);
        Assert.Equal("Shell1,-,-,-", PlayerWorld.Slots(player._inventoryStorage!));
        Assert.True(near._pIsCollected);
        Assert.False(far._pIsCollected);

        _world.Step(1);
        Assert.Equal("Shell1,Bone1,-,-", PlayerWorld.Slots(player._inventoryStorage!));
        // Footstep sounds are filtered out, as they are not part of picking up.
        Assert.Equal(new[] { "haptic 5", "sound Pickup following Shell (Clone)", "haptic 5", "sound Pickup following Bone (Clone)" },
            _scope.Feedback.Where(f => !f.Contains("Footsteps", StringComparison.Ordinal)));
    }

    // The cast sphere (1.5) meets an item's sphere (0.3) when their centres are less than 1.8 apart sideways;
    // the highlight sphere (8) when less than 8.3.
    [Theory]
    [InlineData(1.75f, true, true)]
    [InlineData(1.85f, false, true)]
    [InlineData(8.25f, false, true)]
    [InlineData(8.35f, false, false)]
    public void CollectAndHighlightReachAsFarAsTheirSpheres(float distance, bool collected, bool highlighted)
    {
        var player = _world.AddPlayer(Vector3.Zero);
        // The factors 0.6 and −0.8 form a unit direction, so the item lies exactly the given
        // distance away: 1.75 becomes (1.05, −1.4).
        var item = PlayerWorld.Drop(_world.Shell, distance * 0.6f, distance * -0.8f);

        _world.Step(1);

        Assert.Equal(collected, item._pIsCollected);
        Assert.Equal(collected ? 1 : 0, player._inventoryStorage!.GetItemCount(_world.Shell));
        // A collected item's collider is off before the highlight cast runs.
        Assert.Equal(highlighted && !collected, Glows(item));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(PlayerWorld.GROUND_LAYER)]
    [InlineData(PlayerWorld.CHUNK_LAYER)]
    [InlineData(12)]
    public void ItemsOffTheItemLayerAreNeitherCollectedNorHighlighted(int layer)
    {
        var player = _world.AddPlayer(Vector3.Zero);
        var item = PlayerWorld.Drop(_world.Shell, 0.2f, 0);
        // The item is well within both spheres, so the layer alone can keep it from being found.
        item.SceneObject.Layer = layer;

        _world.Step(3);

        Assert.False(item._pIsCollected);
        Assert.False(Glows(item));
        Assert.Equal("-,-,-,-", PlayerWorld.Slots(player._inventoryStorage!));
    }

    [Fact]
    public void TriggerItemsAreFoundEvenWhenQueriesIgnoreTriggersByDefault()
    {
        // This setting is global to physics queries, so the casts have to ask for triggers
        // themselves to find anything here.
        Physics.QueriesHitTriggers = false;
        var player = _world.AddPlayer(Vector3.Zero);
        var near = PlayerWorld.Drop(_world.Shell, 0.3f, 0);
        // At 5 units the bone is beyond the collecting reach of 1.8 but inside the highlight reach
        // of 8.3, so each cast is tested by its own item.
        var around = PlayerWorld.Drop(_world.Bone, 5f, 0);
        // Guards the premise: with a solid collider the test would pass without proving anything.
        Assert.True(near.GetComponent<Collider>()!.IsTrigger);

        _world.Step(1);

        Assert.True(near._pIsCollected);
        Assert.True(Glows(around));
        Assert.Equal(1, player._inventoryStorage!.GetItemCount(_world.Shell));
    }

    /// <summary>
    /// The item lies 0.2 units from both players. The variants change what serves as its display:
    /// what Drop set up, a separate child, or nothing.
    /// </summary>
    [Theory]
    [InlineData("root")]
    [InlineData("child")]
    [InlineData("none")]
    public void AnItemIsCollectedOnceWhenTwoPlayersCastAtItInTheSameStep(string display)
    {
        var first = _world.AddPlayer(Vector3.Zero, name: "First");
        var second = _world.AddPlayer(new Vector3(0.4f, 0, 0), name: "Second");
        var item = PlayerWorld.Drop(_world.Bone, 0.2f, 0, stack: 2);
        if (display != "root")
        {
            var model = new SceneObject("Model");
            model.Transform.SetParent(item.Transform, false);
            item._itemDisplay = display == "child" ? model : null;
        }
        // Sums both storages, since it does not matter which player wins. A double pickup of the
        // stack of 2 would show as 4.
        int Held() => first._inventoryStorage!.GetItemCount(_world.Bone) + second._inventoryStorage!.GetItemCount(_world.Bone);

        _world.Step(1);

        Assert.Equal(2, Held());
        Assert.Equal(1, _scope.Feedback.Count(f => f == "haptic 5"));
        // The collider goes off in the same step, while the object itself lives on for a while and
        // is gone within the next 20 steps.
        Assert.False(item.GetComponent<Collider>()!.Enabled);
        _world.Step(20);
        Assert.True(item == null);
        Assert.Equal(2, Held());
    }

    [Fact]
    public void AnItemThatDoesNotFitStaysAndKeepsGlowingWhileThePlayerStandsOnIt()
    {
        var player = _world.AddPlayer(Vector3.Zero, slots: 1);
        // Five bones occupy the only slot, leaving no room for a shell.
        player._inventoryStorage!.Modify(_world.Bone, 5);
        var item = PlayerWorld.Drop(_world.Shell, 0.2f, 0);

        // Three seconds is longer than the second a glow lasts, so the highlight must be renewed
        // while the player stays.
        _world.StepSeconds(3f);

        Assert.True(item != null);
        Assert.False(item._pIsCollected);
        Assert.True(Glows(item));
        Assert.Equal("Bone5", PlayerWorld.Slots(player._inventoryStorage));
    }

    /// <summary>
    /// The item is 6 units away and lost at 8.3, so 2.3 units at speed 10 take 0.23 s and the glow
    /// ends near 1.23 s. The checks at 1.1 s and 1.4 s lie on either side of that.
    /// </summary>
    [Fact]
    public void TheGlowGoesOffASecondAfterThePlayerLeaves()
    {
        var player = _world.AddPlayer(Vector3.Zero, speed: 10f);
        var item = PlayerWorld.Drop(_world.Shell, 0, 6f);
        _world.Step(1);
        Assert.True(Glows(item));

        // Walk away: out of reach after about 0.25 s, dark 1 s later.
        Player.UpdateMoveDirection(new Vector3(0, -5, 0));
        _world.StepSeconds(1.1f);
        Assert.True(Glows(item));
        _world.StepSeconds(0.3f);
        Assert.False(Glows(item));
        // Confirms that the player really left the reach, so the dark outline is not due to
        // something else.
        Assert.True(player.Transform.Position.Z < -2.3f);
    }

    [Fact]
    public void MoreItemsAroundThanTheCastHeldBeforeAreAllHighlighted()
    {
        _world.AddPlayer(Vector3.Zero);
        var random = new RandomSource(7);
        var items = new List<InventoryItemGameObject>();
        for (int i = 0; i < 150; i++)
        {
            // The ring from 2.5 to 7.5 lies outside the collecting reach and inside the highlight
            // reach, so all 150 items remain and must glow after one step.
            float angle = random.Range(0f, MathF.Tau), distance = random.Range(2.5f, 7.5f);
            items.Add(PlayerWorld.Drop(_world.Shell, MathF.Cos(angle) * distance, MathF.Sin(angle) * distance));
        }

        _world.Step(1);

        Assert.All(items, item => Assert.True(Glows(item)));
    }

    /// <summary>A chunk's purchase collider: records every payment's speed.</summary>
    private sealed class TestChunk : Component, IPlayerChunk
    {
        public bool Unlocked { get; set; }

        public List<float> Payments { get; } = new();

        public int Interactions { get; private set; }

        public bool _pIsUnLocked => Unlocked;

        /// <summary>
        /// Paying never unlocks the chunk, so it goes on taking payments until the test itself
        /// changes Unlocked or the player turns away.
        /// </summary>
        public bool Buy(float speed)
        {
            Payments.Add(speed);
            return true;
        }

        public void OnPlayerInteract() => Interactions++;
    }

    /// <summary>
    /// The collider is a trigger on the chunk layer, and the chunk component sits on the same
    /// object, where the purchase ray's hit can lead to it.
    /// </summary>
    private static TestChunk Chunk(string name, Vector3 centre, bool unlocked)
    {
        var box = PlayerWorld.Solid(name, centre, new Vector3(2, 2, 2), PlayerWorld.CHUNK_LAYER);
        box.IsTrigger = true;
        var chunk = box.SceneObject.AddComponent<TestChunk>();
        chunk.Unlocked = unlocked;
        return chunk;
    }

    /// <summary>
    /// Each payment uses the current rate, which then grows by a factor of 1.01. Three steps pay 1,
    /// 1.01 and 1.0201 and leave 1.030301 for whichever locked chunk is faced next.
    /// </summary>
    [Fact]
    public void FacingALockedChunkBuysAtARateGrowingOnePercentAStepAndAnUnlockedOneResetsIt()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        var locked = Chunk("Locked", new Vector3(0, 0, 2), unlocked: false);
        var open = Chunk("Open", new Vector3(2, 0, 0), unlocked: true);
        var locked2 = Chunk("Locked 2", new Vector3(-2, 0, 0), unlocked: false);

        _world.Step(3);
        // The expected rates are written as products because they are compared exactly, and a
        // rounded decimal could differ in the last bit.
        Assert.Equal(new[] { 1f, 1.01f, 1.01f * 1.01f }, locked.Payments);

        // Turning through open space keeps the grown rate for the next locked chunk.
        player.Transform.Rotation = VectorMath.LookRotation(new Vector3(0, 0, -1));
        _world.Step(2);
        Assert.Equal(1.01f * 1.01f * 1.01f, player._buySpeed);
        player.Transform.Rotation = VectorMath.LookRotation(new Vector3(-1, 0, 0));
        _world.Step(1);
        Assert.Equal(new[] { 1.01f * 1.01f * 1.01f }, locked2.Payments);

        player.Transform.Rotation = VectorMath.LookRotation(new Vector3(1, 0, 0));
        _world.Step(1);
        // Facing the unlocked chunk takes no payment and puts the rate back to 1.
        Assert.Equal(1f, player._buySpeed);
        Assert.Empty(open.Payments);
        Assert.Equal(3, locked.Payments.Count);
    }

    [Fact]
    public void AChunkFartherThanTheRayIsNotBought()
    {
        _world.AddPlayer(Vector3.Zero);
        // With its centre at 2 units the same chunk is paid for, so 0.6 units more is enough to
        // put it past the ray's end.
        var locked = Chunk("Locked", new Vector3(0, 0, 2.6f), unlocked: false);

        _world.Step(3);

        Assert.Empty(locked.Payments);
    }

    [Fact]
    public void TheInteractionEventReachesTheChunkLastEntered()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        var first = Chunk("Village", new Vector3(20, 0, 0), unlocked: true);
        var second = Chunk("Meadow", new Vector3(-20, 0, 0), unlocked: true);
        // No chunk has been entered yet, so the event must pass without effect or exception.
        player.OnInteractAnimEvent();

        Player.OnEnterChunk(first);
        Player.OnEnterChunk(second);
        // Sent by name, as an animation event would be, so the method has to stay reachable
        // through SendMessage. Both chunks are 20 units away: only the OnEnterChunk calls decide
        // which one receives it.
        player.SceneObject.SendMessage(nameof(Player.OnInteractAnimEvent));

        Assert.Equal((0, 1), (first.Interactions, second.Interactions));
        Assert.Equal(new[] { "Enter chunk : Village", "Enter chunk : Meadow" }, _scope.InfoMessages.Where(m => m.StartsWith("Enter chunk", StringComparison.Ordinal)));
    }
}
