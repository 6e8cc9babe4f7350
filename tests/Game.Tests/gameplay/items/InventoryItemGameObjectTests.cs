/*
 * Checks the life of an item lying in the world: created from its data, collected into a storage,
 * thrown, and lit up by a highlight. Each test gets a player world and a bag of two slots, drops
 * an item, and advances the simulation by steps or seconds. A collected item first shrinks and is
 * then destroyed, and a thrown one has a rigid body only while it flies, so several tests look
 * both right after the call and some steps later.
 */
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.Gameplay.Items;

public sealed class InventoryItemGameObjectTests : IDisposable
{
    private readonly GameplayScope _scope = new();
    private readonly PlayerWorld _world;
    private readonly InventoryStorage _storage;

    public InventoryItemGameObjectTests()
    {
        _world = new PlayerWorld(_scope);
        _storage = new SceneObject("Bag").AddComponent<InventoryStorage>();
        // Two slots are few enough to fill up, which the partial collect needs.
        _storage._storageSize = 2;
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void CreatedFromDataItLiesStillAtThePositionAsATriggerWithTheGivenCount()
    {
        var item = InventoryItemGameObject.CreateFromData(_world.Bone, 4, new Vector3(1, 2, 3))!;

        Assert.Equal(new Vector3(1, 2, 3), item.Transform.Position);
        Assert.Equal((_world.Bone, 4), (item._pItemData, item._pStack));
        Assert.True(item.GetComponent<Collider>()!.IsTrigger);
        Assert.Null(item.rb);
        // The world item has to be a copy; otherwise moving or collecting it would change the
        // kind's template.
        Assert.NotSame(_world.Bone.worldSpace, item);
    }

    [Fact]
    public void AKindWithoutATemplateCreatesNothingAndSaysSo()
    {
        // This helper sets only an id and a stack limit, so the kind has no world template.
        var bare = Inventory.InventoryFixture.Kind("Pebble", 3);

        Assert.Null(InventoryItemGameObject.CreateFromData(bare, 1, Vector3.Zero));
        Assert.Null(InventoryItemGameObject.CreateFromData(null, 1, Vector3.Zero));
        Assert.Equal(2, _scope.Errors.Count(e => e.StartsWith("[InventoryItemGameObject] CreateFromData", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStackThatOnlyPartlyFitsLeavesTheRestInTheWorld()
    {
        _storage.Modify(_world.Shell, 1);
        _storage.Modify(_world.Bone, 1);
        var item = PlayerWorld.Drop(_world.Shell, 0, 0, stack: 3);

        // False means something was left over, not that nothing was taken: the bag holds one Shell
        // and one Bone, so two of the three Shell fit and one stays in the item.
        Assert.False(item.Collect(_storage));

        Assert.Equal(3, _storage.GetItemCount(_world.Shell));
        Assert.Equal(1, item._pStack);
        Assert.True(item.GetComponent<Collider>()!.Enabled);
        Assert.Empty(_scope.Feedback);
        _world.Step(30);
        // Had the partial collect started the shrinking, the item would be gone by now.
        Assert.True(item != null);
    }

    [Fact]
    public void ACollectedItemShrinksAwayAndIsGoneAfterAFifthOfASecond()
    {
        var item = PlayerWorld.Drop(_world.Bone, 0, 0, stack: 2);

        Assert.True(item.Collect(_storage));

        Assert.Equal(2, _storage.GetItemCount(_world.Bone));
        // Switched off at once, while the item is still visible and shrinking.
        Assert.False(item.GetComponent<Collider>()!.Enabled);
        Assert.Equal(new[] { "haptic 5", "sound Pickup following Bone (Clone)" }, _scope.Feedback);
        _world.Step(10);
        Assert.True(item != null);
        Assert.True(item.Transform.LocalScale.X < 0.7f);
        _world.Step(1);
        Assert.True(item == null);
    }

    [Fact]
    public void ASecondCollectTakesNothing()
    {
        var item = PlayerWorld.Drop(_world.Shell, 0, 0, stack: 2);
        var other = new SceneObject("Other Bag").AddComponent<InventoryStorage>();
        other._storageSize = 2;

        Assert.True(item.Collect(_storage));
        // No step has run, so the item still exists and has to remember that it was collected,
        // whichever storage asks.
        Assert.False(item.Collect(_storage));
        Assert.False(item.Collect(other));

        Assert.Equal(2, _storage.GetItemCount(_world.Shell));
        Assert.Equal(0, other.GetItemCount(_world.Shell));
        Assert.Single(_scope.Feedback, f => f == "haptic 5");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void AnItemWithoutAPositiveCountTakesNothingOut(int count)
    {
        _storage.Modify(_world.Shell, 3);
        var item = PlayerWorld.Drop(_world.Shell, 0, 0, stack: count);

        // Handed on to the storage, a count of -2 would be a removal and take two of the player's
        // own Shell.
        Assert.False(item.Collect(_storage));

        Assert.Equal(3, _storage.GetItemCount(_world.Shell));
        Assert.Single(_scope.Warnings, w => w.StartsWith("[InventoryItemGameObject] Collect", StringComparison.Ordinal));
    }

    [Fact]
    public void AThrownItemFliesSolidThenLiesStillAsATriggerOnceItSleeps()
    {
        var item = PlayerWorld.Drop(PlayerWorld.KindWithTemplate("Tooth", 5, cube: true), 0, 0);
        item.Transform.Position = new Vector3(0, 1, 0);

        item.Throw(new Vector3(2, 1, 0));

        var collider = item.GetComponent<Collider>()!;
        // Throwing adds the rigid body and makes the collider solid; lying still undoes both.
        Assert.NotNull(item.rb);
        Assert.False(collider.IsTrigger);
        Assert.Equal(2f, item.rb!.Velocity.X, 3);
        _world.Step(10);
        Assert.True(item.Transform.Position.X > 0.2f);

        // "is null" tests the field itself, so the item has to clear its reference and not merely
        // destroy the body.
        Assert.True(_scope.Host.StepUntil(() => item.rb is null, 300));
        Assert.True(collider.IsTrigger);
        Assert.True(item._throwtimer > 0f);
        // The component is looked for one step after the field was cleared, which leaves time for
        // its destruction to take effect.
        _world.Step(1);
        Assert.Null(item.GetComponent<Rigidbody>());
        Assert.InRange(item.Transform.Position.Y, 0.25f, 0.35f);
    }

    [Fact]
    public void AThrownItemThatNeverSettlesIsMadeStillAfterTenSeconds()
    {
        // Without gravity the item drifts on at 1 unit a second and does not come to rest, so only
        // the time limit can end the flight.
        Physics.Gravity = Vector3.Zero;
        var item = PlayerWorld.Drop(_world.Shell, 0, 0);
        item.Transform.Position = new Vector3(0, 5, 0);

        item.Throw(new Vector3(0, 0, 1));
        _world.StepSeconds(9.9f);
        Assert.NotNull(item.rb);
        _world.StepSeconds(0.2f);

        Assert.Null(item.rb);
        Assert.True(item.GetComponent<Collider>()!.IsTrigger);
        // About ten seconds at 1 unit a second gives a Z near 10.
        Assert.InRange(item.Transform.Position.Z, 9.8f, 10.2f);
    }

    [Fact]
    public void AnItemFallingOutOfTheWorldDestroysItself()
    {
        var item = PlayerWorld.Drop(_world.Shell, 0, 0);
        item.Transform.Position = new Vector3(300, -40, 0);
        item.Throw(Vector3.Zero);

        // Under gravity of about 9.8 the item falls some 5 units in the first second and 20 in
        // two, from -40 to roughly -45 and then -60; the limit lies between.
        _world.StepSeconds(1f);
        Assert.True(item != null);
        _world.StepSeconds(1f);
        Assert.True(item == null);
    }

    [Fact]
    public void TheGlowHoldsForOneSecondOfGameTimeAfterTheLastHighlight()
    {
        var item = PlayerWorld.Drop(_world.Shell, 50, 50);
        var glow = item._outline!;

        item.Highlight();
        Assert.True(glow.Enabled);
        _world.StepSeconds(0.6f);
        item.Highlight();
        _world.StepSeconds(0.9f);
        // 1.5 s after the first highlight but 0.9 s after the second, so the second has to restart
        // the second of glow. At 1.7 s it is 1.1 s old and out.
        Assert.True(glow.Enabled);
        _world.StepSeconds(0.2f);
        Assert.False(glow.Enabled);

        // Paused game time holds the glow.
        item.Highlight();
        Time.TimeScale = 0f;
        _world.StepSeconds(2f);
        Assert.True(glow.Enabled);
        // Game time has to run again before the glow can end; the two paused seconds used up none
        // of it.
        Time.TimeScale = 1f;
        _world.StepSeconds(1.05f);
        Assert.False(glow.Enabled);
    }

    [Fact]
    public void AnItemWithoutAnOutlineCanBeHighlighted()
    {
        var item = PlayerWorld.Drop(_world.Shell, 50, 50);
        item._outline = null;

        item.Highlight();
        // Runs past the end of the glow, because switching it off has to cope with the missing
        // outline as well as switching it on.
        _world.StepSeconds(1.5f);

        Assert.Empty(_scope.Errors);
    }
}
