/*
 * Checks the column of item models that shows what a player carries. Each test builds a player on
 * a shared GameplayScope, changes the player's InventoryStorage and then reads the display's
 * holders (_slots) beside their models (_display). Column turns both into one string, so a single
 * comparison covers kinds, heights and empty slots. Most tests step the world between the change
 * and the check, because a removed model is destroyed only at the end of a frame.
 */
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.Gameplay.Items;

public sealed class InventoryStackDisplayTests : IDisposable
{
    /// <summary>
    /// Owns the world's lifetime: _world is built on this scope, so disposing the scope is the only
    /// teardown.
    /// </summary>
    private readonly GameplayScope _scope = new();
    private readonly PlayerWorld _world;

    public InventoryStackDisplayTests() => _world = new PlayerWorld(_scope);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Finds the display among the player's children. A player added without display: true gets no
    /// display from this setup, so such a test must hold its own reference.
    /// </summary>
    private static InventoryStackDisplay DisplayOf(Player player) => player.GetComponentInChildren<InventoryStackDisplay>()!;

    /// <summary>Each slot as "height:kind" of its live model, "-" for none.</summary>
    private static string Column(InventoryStackDisplay display) =>
        string.Join(",", display._slots.Select((holder, i) =>
        {
            // The height is the holder's local Y rounded to a whole unit, while the kind comes
            // from the model. A slot without a live model reads "-" wherever its holder stands.
            var model = display._display[i];
            return model ? holder.LocalPosition.Y.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + ":" + model!._pItemData!.id : "-";
        }));

    /// <summary>
    /// Counts models under the holders instead of entries in _display, so a leftover model that
    /// _display no longer refers to still shows up in the total.
    /// </summary>
    private static int LiveModels(InventoryStackDisplay display) =>
        display._slots.Sum(h => h.Children.Count(c => c.GetComponent<InventoryItemGameObject>() is not null));

    [Fact]
    public void OccupiedSlotsStandOneUnitApartInSlotOrderWithNoGaps()
    {
        var player = _world.AddPlayer(Vector3.Zero, slots: 6, display: true);
        var storage = player._inventoryStorage!;
        var display = DisplayOf(player);
        Assert.Equal(new[] { "slot 0", "slot 1", "slot 2", "slot 3", "slot 4", "slot 5" }, display._slots.Select(h => h.SceneObject.Name));

        // Shells stack to 3. The first call puts one in slot 0, the bone takes slot 1, and the
        // last three shells split: two fill slot 0 and one opens slot 2.
        storage.Modify(_world.Shell, 1);
        storage.Modify(_world.Bone, 1);
        storage.Modify(_world.Shell, 3);
        Assert.Equal("S3,B1,S1,-,-,-", Short(storage));
        // Sends the bone to the last slot and leaves a hole at 1, so slot index and height differ:
        // the shell in slot 2 must stand at 1 and the bone in slot 5 at 2.
        storage.Move(1, 5);
        _world.Step(1);

        Assert.Equal("0:Shell,-,1:Shell,-,-,2:Bone", Column(display));
        Assert.Equal(3, LiveModels(display));
        Assert.True(player._pAnimator!.GetBool("IsHolding"));
    }

    [Fact]
    public void SlotsFilledBeforeTheDisplayWakesShowAtOnce()
    {
        // As after a restart: the storage is loaded before the carried column is enabled.
        var player = _world.AddPlayer(Vector3.Zero, slots: 3);
        var storage = player._inventoryStorage!;
        storage.Modify(_world.Shell, 2);
        storage.Modify(_world.Bone, 1);

        var columnObject = new SceneObject("Carried");
        // Kept inactive until storage and animator are assigned, because the display reads the
        // storage when it is enabled.
        columnObject.SetActive(false);
        var column = columnObject.AddComponent<InventoryStackDisplay>();
        column.Transform.SetParent(player.Transform, false);
        column._storage = storage;
        column._animator = player._pAnimator;
        columnObject.SetActive(true);
        _world.Step(1);

        Assert.Equal("0:Shell,1:Bone,-", Column(column));
        Assert.Equal(2, LiveModels(column));
    }

    /// <summary>
    /// Writes each slot as the first letter of its id and its stack, as in "S3". The char joins a
    /// string here, so the two are concatenated, not added as numbers.
    /// </summary>
    private static string Short(InventoryStorage storage) =>
        string.Join(",", storage.GetItems().Select(s => s.itemData is null ? "-" : s.itemData.id![0] + s.stack.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void ACarriedModelSitsAheadOfItsHolderWithoutBodyOrCollider()
    {
        var player = _world.AddPlayer(Vector3.Zero, slots: 2, display: true);
        // Facing +X makes "ahead" differ from the world's default axis: the expected offset is 0.8
        // along X and 2 up, which an offset that ignored the player's rotation would miss.
        player.Transform.Rotation = VectorMath.LookRotation(new Vector3(1, 0, 0));

        player._inventoryStorage!.Modify(_world.Bone, 2);
        _world.Step(1);

        var display = DisplayOf(player);
        var model = display._display[0]!;
        Assert.Same(display._slots[0], model.Transform.Parent);
        var offset = model.Transform.Position - player.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(0.8f, 2, 0), offset) < 1e-4f, offset.ToString());
        Assert.Null(model.GetComponent<Collider>());
        Assert.Null(model.GetComponent<Rigidbody>());
    }

    [Fact]
    public void ACarriedModelIsNeverPickedUpByItsCarrier()
    {
        var player = _world.AddPlayer(Vector3.Zero, slots: 3, display: true);
        // Carried low enough for the pickup cast to reach it.
        DisplayOf(player).Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        PlayerWorld.Drop(_world.Shell, 0.3f, 0);

        // Long frames: several physics steps before the end of the frame, where removed parts are destroyed.
        for (int i = 0; i < 10; i++) _scope.Host.StepDelta(0.1f);

        // One shell was dropped, so a count above 1 would mean that the carried model itself had
        // been collected. The single haptic below checks the same for the pickup feedback.
        Assert.Equal(1, player._inventoryStorage!.GetItemCount(_world.Shell));
        Assert.Equal(1, _scope.Feedback.Count(f => f == "haptic 5"));
    }

    [Fact]
    public void EmptyingAndRefillingSlotsRebuildsTheColumn()
    {
        var player = _world.AddPlayer(Vector3.Zero, slots: 3, display: true);
        var storage = player._inventoryStorage!;
        var display = DisplayOf(player);
        storage.Modify(_world.Shell, 2);
        storage.Modify(_world.Bone, 2);
        _world.Step(1);
        // Held across the next change to show that a growing stack replaces its model.
        var firstShell = display._display[0];

        storage.Modify(_world.Shell, 1);
        _world.Step(1);
        // The variable still holds a reference; the engine's equality reports a destroyed object
        // as null.
        Assert.True(firstShell == null);
        Assert.Equal("0:Shell,1:Bone,-", Column(display));

        // The bone stays in slot 1 but drops to height 0, since heights count only the occupied
        // slots below.
        storage.RemoveAt(0);
        _world.Step(1);
        Assert.Equal("-,0:Bone,-", Column(display));

        storage.Modify(_world.Bone, -2);
        _world.Step(1);
        Assert.Equal("-,-,-", Column(display));
        Assert.Equal(0, LiveModels(display));
        Assert.False(player._pAnimator!.GetBool("IsHolding"));
    }

    [Fact]
    public void APickupIntoAnEmptySlotDrawsOnlyOnceTheCountArrives()
    {
        var player = _world.AddPlayer(Vector3.Zero, slots: 2, display: true);
        var storage = player._inventoryStorage!;
        var display = DisplayOf(player);
        var seen = new List<string>();
        // These probes record whether a model exists at the moment of each event. No frame is
        // stepped, so both entries come from inside the Modify call.
        storage._ponItemAdded += i => seen.Add("added " + (display._display[i] ? "drawn" : "empty"));
        storage._ponItemUpdated += i => seen.Add("updated " + (display._display[i] ? "drawn" : "empty"));

        storage.Modify(_world.Shell, 1);

        Assert.Equal(new[] { "added empty", "updated drawn" }, seen);
    }

    [Fact]
    public void WhileDisabledTheDisplayIgnoresTheStorage()
    {
        var player = _world.AddPlayer(Vector3.Zero, slots: 2, display: true);
        var storage = player._inventoryStorage!;
        var display = DisplayOf(player);

        display.Enabled = false;
        storage.Modify(_world.Shell, 1);
        _world.Step(1);
        Assert.Equal("-,-", Column(display));

        // Enabling again does not draw the missed shell. The bone's own update draws only slot 1,
        // at height 1 because slot 0 is occupied in the storage.
        display.Enabled = true;
        storage.Modify(_world.Bone, 1);
        _world.Step(1);
        // The shell taken while disabled is not drawn, but still counts in the column.
        Assert.Equal("-,1:Bone", Column(display));
        // Enabling a second time must not build another set of holders.
        Assert.Equal(2, display._slots.Length);
    }
}
