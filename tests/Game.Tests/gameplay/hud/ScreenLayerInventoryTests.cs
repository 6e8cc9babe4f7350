/*
 * Follows an inventory storage from the player into the slot bar and checks what each widget shows
 * after loads, pickups, removals and moves. The bar is registered and shown first; a player is
 * then added, and its first frame hands its storage to the layer. Tests change the storage
 * directly and read the widgets back. Slot contents and counts are compared straight after a
 * change, while icon alpha, icon scale and frame size are animated and need frames to pass.
 */
using System.Numerics;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.Gameplay.Hud;

public sealed class ScreenLayerInventoryTests : IDisposable
{
    private readonly HudKit _kit = new();
    private readonly InventoryBar _bar;
    private readonly PlayerWorld _world;

    public ScreenLayerInventoryTests()
    {
        _bar = new InventoryBar(_kit);
        _world = new PlayerWorld(_kit.Scope);
        // Gives both kinds a sprite before any player starts, so the widgets have an icon to show.
        InventoryBar.WithIcon(_world.Shell);
        InventoryBar.WithIcon(_world.Bone);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>A player whose first frame has run: it hands its storage to the bar, which was registered before.</summary>
    private InventoryStorage StartPlayer()
    {
        var player = _world.AddPlayer(Vector3.Zero, slots: 4);
        _kit.Frames();
        return player._inventoryStorage!;
    }

    /// <summary>
    /// Condenses a widget to kind, stack and, only when the count text is enabled, that text in
    /// quotes: "Bone:5 '5'" for five, "Bone:1" for one and "-:0" when empty.
    /// </summary>
    private static string Shown(InventorySlotUI slot) =>
        (slot._itemData?.id ?? "-") + ":" + slot._stack + (slot._stackText!.Enabled ? " '" + slot._stackText.Value + "'" : "");

    /// <summary>
    /// The frame tells empty from filled: 64 units square when empty, 100 once it holds a stack.
    /// </summary>
    private static Vector2 FrameSize(InventorySlotUI slot) => slot._slotImage!.RectTransform.SizeDelta;

    private static float IconAlpha(InventorySlotUI slot) => slot._itemImage!.Color.a;

    private static Vector3 IconScale(InventorySlotUI slot) => slot._itemImage!.Transform.LocalScale;

    [Fact]
    public void ThePlayersFirstFrameBuildsOneEmptySlotWidgetPerStorageSlotInOrder()
    {
        var storage = StartPlayer();
        _kit.Seconds(0.3f);

        Assert.Same(storage, _bar.Layer._storage);
        Assert.Equal(4, _bar.Layer._inventorySlots.Length);
        for (int i = 0; i < 4; i++)
        {
            var slot = _bar.Slot(i);
            Assert.Equal("Slot " + i, slot.Name);
            Assert.Same(_bar.Layer._inventoryPanel!.Transform, slot.Transform.Parent);
            Assert.Equal(i, slot.Transform.GetSiblingIndex());
            Assert.Equal(i, slot._slotIndex);
            Assert.Equal("-:0", Shown(slot));
            Assert.Equal(new Vector2(64, 64), FrameSize(slot));
        }
        // Laid out left to right.
        Assert.True(_bar.ScreenPointOf(0).X < _bar.ScreenPointOf(1).X);
    }

    [Fact]
    public void AStackLoadedAtStartIsShownWithoutAFlyingIcon()
    {
        var saved = new SceneObject("Saved").AddComponent<InventoryStorage>();
        saved._storageSize = 4;
        // Seven bones do not fit in one stack, so they are saved as 5 in slot 0 and 2 in slot 1.
        saved.Modify(_world.Bone, 7);
        // Has to be saved before the player starts, since its storage is filled from this key
        // during startup.
        saved.Save("playerInventory");
        SaveDataFacade.SetFloat("playerX", 0f);

        StartPlayer();
        _kit.Seconds(0.5f);

        Assert.Equal(new[] { "Bone:5 '5'", "Bone:2 '2'", "-:0", "-:0" }, Enumerable.Range(0, 4).Select(i => Shown(_bar.Slot(i))));
        Assert.Equal(1f, IconAlpha(_bar.Slot(1)));
        Assert.Equal(new Vector2(100, 100), FrameSize(_bar.Slot(1)));
        Assert.Equal(0, _bar.FlyingIcons);
    }

    [Fact]
    public void APickupIntoAnEmptySlotPopsTheIconInAndFliesOneFromThePlayer()
    {
        var storage = StartPlayer();
        _kit.Seconds(0.3f);

        storage.Modify(_world.Shell, 2);

        var slot = _bar.Slot(0);
        Assert.Equal("Shell:2 '2'", Shown(slot));
        Assert.Same(_world.Shell.uiSpace, slot._itemImage!.Sprite);
        Assert.Equal(1, _bar.FlyingIcons);
        // Twelve frames, just short of the 0.2 s delay. The next sixteen bring the total to 0.4375
        // s, when the pop is finished.
        _kit.Seconds(0.1875f);
        Assert.Equal(Vector3.Zero, IconScale(slot)); // the pop waits 0.2 s
        _kit.Seconds(0.25f);
        Assert.Equal(Vector3.One, IconScale(slot));
        Assert.Equal(1f, IconAlpha(slot));
        Assert.Equal(new Vector2(100, 100), FrameSize(slot));

        // More of the same kind: only the flying icon, no second pop.
        _kit.Seconds(0.5f);
        storage.Modify(_world.Shell, 1);
        Assert.Equal("Shell:3 '3'", Shown(slot));
        Assert.Equal(Vector3.One, IconScale(slot));
        // The first flying icon has gone by now, so the one counted here belongs to the second
        // pickup.
        Assert.Equal(1, _bar.FlyingIcons);
    }

    [Theory]
    [InlineData(1, "Bone:1")]
    [InlineData(2, "Bone:2 '2'")]
    [InlineData(5, "Bone:5 '5'")]
    public void TheCountShowsFromTwoOn(int count, string shown)
    {
        var storage = StartPlayer();

        storage.Modify(_world.Bone, count);

        Assert.Equal(shown, Shown(_bar.Slot(0)));
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("take all")]
    public void AnEmptiedSlotFadesItsIconAndShrinksItsFrame(string how)
    {
        var storage = StartPlayer();
        storage.Modify(_world.Shell, 3);
        _kit.Seconds(0.5f);

        // Clearing the slot by index and taking the exact count by kind must leave the widget in
        // the same state.
        if (how == "remove") storage.RemoveAt(0);
        else storage.Modify(_world.Shell, -3);

        var slot = _bar.Slot(0);
        Assert.Equal("-:0", Shown(slot));
        // The contents are cleared at once, but the fade and the shrinking frame need these
        // sixteen frames to finish.
        _kit.Seconds(0.25f);
        Assert.Equal(0f, IconAlpha(slot));
        Assert.Equal(new Vector2(64, 64), FrameSize(slot));
    }

    [Fact]
    public void AMovedStackIsShownInItsNewSlotWithoutAFlyingIconAndTheOldSlotEmpties()
    {
        var storage = StartPlayer();
        storage.Modify(_world.Shell, 2);
        // Waits for the pickup's own flying icon to end, so that a count of zero after the move
        // shows that moving starts none.
        _kit.Seconds(0.6f);
        Assert.Equal(0, _bar.FlyingIcons);

        Assert.True(storage.Move(0, 2));

        Assert.Equal("-:0", Shown(_bar.Slot(0)));
        Assert.Equal("Shell:2 '2'", Shown(_bar.Slot(2)));
        Assert.Equal(0, _bar.FlyingIcons);
        _kit.Seconds(0.5f);
        Assert.Equal(1f, IconAlpha(_bar.Slot(2)));
        Assert.Equal(0f, IconAlpha(_bar.Slot(0)));
    }

    [Fact]
    public void ASecondStorageReplacesTheFirstInsteadOfDrawingBoth()
    {
        var first = StartPlayer();
        // Copies the array so the old widgets can still be examined after the layer has replaced
        // them.
        var firstSlots = _bar.Layer._inventorySlots.ToArray();
        var second = new SceneObject("Other").AddComponent<InventoryStorage>();
        second._storageSize = 2;

        _bar.Layer.Init(second);
        _kit.Frames();
        // The replaced storage still changes. If the bar were still listening to it, Shell could
        // turn up in slot 0 in place of Bone.
        first.Modify(_world.Shell, 1);
        second.Modify(_world.Bone, 1);

        // The copied array still holds its references, so this relies on the engine's own
        // equality, by which a destroyed object equals null.
        Assert.All(firstSlots, s => Assert.True(s == null));
        Assert.Equal(2, _bar.Layer._inventorySlots.Length);
        Assert.Equal("Bone:1", Shown(_bar.Slot(0)));
    }
}
