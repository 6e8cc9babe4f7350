/*
 * Drives a real drag through scripted touches and checks both sides of the result: the stacks in
 * the storage and the icon widget in the bar. The constructor shows an inventory bar, binds a
 * four-slot storage to it and fills slots 0 and 1, so each test starts from "Shell2,Bone1,-,-".
 * Tests then add whatever lies under the finger (solid ground, chunks or nothing) and usually drag
 * slot 0 with the shared helper. xUnit builds a new instance per test, and disposing the kit puts
 * the previous touch source back.
 */
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.UI;
using Pravok.Game.Tests.Gameplay.Chunks;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.Gameplay.Hud;

/// <summary>Dragging a stack out of its slot with a finger: onto an empty slot, an occupied one, the ground or nowhere.</summary>
public sealed class InventorySlotDragTests : IDisposable
{
    /// <summary>
    /// The middle of the 1280 × 720 screen. The camera looks at the origin, so a ray through this
    /// point meets the ground box, whose top is at height 0, near the world origin.
    /// </summary>
    private static readonly Vector2 OverTheGround = new(640, 360);

    private readonly HudKit _kit = new();
    private readonly InventoryBar _bar;
    private readonly InventoryItemData _shell;
    private readonly InventoryItemData _bone;
    private readonly InventoryStorage _storage;

    public InventorySlotDragTests()
    {
        _bar = new InventoryBar(_kit);
        _shell = InventoryBar.WithIcon(PlayerWorld.KindWithTemplate("Shell", 3));
        _bone = InventoryBar.WithIcon(PlayerWorld.KindWithTemplate("Bone", 5));
        _storage = new SceneObject("Storage").AddComponent<InventoryStorage>();
        _storage._storageSize = 4;
        // The storage gets its size before the bar is bound to it, and the stacks are added only
        // afterwards, so they reach the widgets as changes to a bound storage.
        _bar.Layer.Init(_storage);
        _storage.Modify(_shell, 2);
        _storage.Modify(_bone, 1);
        // Runs 32 frames so that the icons' pop-in is over before a test measures positions or
        // scales.
        _kit.Seconds(0.5f);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// One entry per slot in index order, the kind's name followed by its count, with "-" for an
    /// empty slot: "-,Bone1,-,Shell2" has Bone in slot 1 and Shell in slot 3.
    /// </summary>
    private string Slots => PlayerWorld.Slots(_storage);

    /// <summary>Presses slot 0, drags past the threshold and then to <paramref name="to"/>, and lifts the finger there.</summary>
    private void DragSlot0To(Vector2 to)
    {
        var from = _bar.ScreenPointOf(0);
        _kit.Frame(HudTouches.At(from, PointerPhase.Began));
        _kit.Frame(HudTouches.At(from + new Vector2(0, 40), PointerPhase.Moved));
        // Stops 10 pixels short of the target (6 across, 8 up), so the last move is a small one
        // that ends exactly on it.
        _kit.Frame(HudTouches.At(to - new Vector2(6, 8), PointerPhase.Moved));
        _kit.Frame(HudTouches.At(to, PointerPhase.Moved));
        _kit.Release(to);
    }

    [Fact]
    public void TheIconFollowsTheFingerWhileDragged()
    {
        var from = _bar.ScreenPointOf(0);
        _kit.Frame(HudTouches.At(from, PointerPhase.Began));
        // A single move of about 202 pixels both starts the drag and sets the place where the icon
        // has to be.
        _kit.Frame(HudTouches.At(from + new Vector2(30, 200), PointerPhase.Moved));
        // The finger is held still for 16 frames, time enough for the icon to reach its enlarged
        // drag scale of 1.2.
        _kit.Seconds(0.25f);

        var icon = _bar.Slot(0)._itemImage!.Transform;
        Assert.Equal(from + new Vector2(30, 200), new Vector2(icon.Position.X, icon.Position.Y));
        Assert.Equal(new Vector3(1.2f), icon.LocalScale);
    }

    [Fact]
    public void DroppedOnAnEmptySlotTheStackMovesThere()
    {
        DragSlot0To(_bar.ScreenPointOf(3));

        Assert.Equal("-,Bone1,-,Shell2", Slots);
        Assert.Null(_bar.Slot(0)._itemData);
        Assert.Same(_shell, _bar.Slot(3)._itemData);
        Assert.Equal(Vector2.Zero, _bar.Slot(3)._itemImage!.RectTransform.AnchoredPosition);
    }

    [Theory]
    [InlineData("occupied slot", true)]
    [InlineData("own slot", true)]
    [InlineData("nothing below", false)]
    public void DroppedWhereItCannotGoTheIconSnapsBack(string where, bool ground)
    {
        // With ground in the world, a drop on a slot has to be settled by the slot and must not
        // fall through to a throw. Without it, the point in the middle of the screen has nothing
        // to land on.
        if (ground) PlayerWorld.Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), PlayerWorld.GROUND_LAYER);
        var to = where switch
        {
            "occupied slot" => _bar.ScreenPointOf(1),
            "own slot" => _bar.ScreenPointOf(0),
            _ => OverTheGround,
        };

        DragSlot0To(to);

        Assert.Equal("Shell2,Bone1,-,-", Slots);
        var icon = _bar.Slot(0)._itemImage!;
        Assert.Equal(Vector2.Zero, icon.RectTransform.AnchoredPosition);
        // The position is back as soon as the finger lifts, but the scale is given 16 frames to
        // shrink from the drag size to 1.
        _kit.Seconds(0.25f);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        Assert.Empty(SceneManager.FindAll<InventoryItemGameObject>());
    }

    [Fact]
    public void DroppedOnTheGroundTheStackIsThrownBackIntoTheWorldWhereTheFingerPoints()
    {
        PlayerWorld.Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), PlayerWorld.GROUND_LAYER);
        // Casts the finger's ray before the drag to get the expected landing point, on the ground
        // layer only, so that no other collider can supply it.
        Assert.True(Physics.Raycast(_kit.Camera.ScreenPointToRay(OverTheGround), out var hit, 1000f, 1 << PlayerWorld.GROUND_LAYER));

        DragSlot0To(OverTheGround);

        Assert.Equal("-,Bone1,-,-", Slots);
        Assert.Null(_bar.Slot(0)._itemData);
        var thrown = Assert.Single(SceneManager.FindAll<InventoryItemGameObject>());
        Assert.Same(_shell, thrown._pItemData);
        Assert.Equal(2, thrown._pStack);
        Assert.NotNull(thrown.rb);
        // Half a unit of tolerance, since the item's own position need not coincide with the point
        // on the surface.
        Assert.True(Vector3.Distance(hit.Point, thrown.Transform.Position) < 0.5f, thrown.Transform.Position.ToString());
    }

    [Theory]
    [InlineData("open", true)]
    [InlineData("locked", false)]
    [InlineData("bought", true)]
    public void OverAChunkTheStackIsThrownOnlyWhenTheChunkIsOpen(string chunk, bool thrown)
    {
        // The open start under the middle of the view and a locked chunk beyond it, at the top of the screen.
        ChunkWorld.AddChunk(0, 0, 0);
        var locked = ChunkWorld.AddChunk(0, 1, 10);
        // Depth 3 falls on the open chunk and depth 12 on the locked one. The "bought" case uses
        // the same spot as "locked", so only the purchase can change the outcome.
        var over = chunk == "open" ? new Vector3(2f, 0f, 3f) : new Vector3(2f, 0f, 12f);
        new SceneObject("Level").AddComponent<LevelController>();
        // The level and chunks get two frames to start before anything is bought, and a purchase
        // gets two more to take effect before the drag.
        _kit.Frames(2);
        if (chunk == "bought")
        {
            locked.BuyFree();
            _kit.Frames(2);
        }
        var point = _kit.Camera.WorldToScreenPoint(over);
        var to = new Vector2(point.X, point.Y);
        // Proves that the finger's ray meets a solid surface at the chosen spot, even on the
        // locked chunk. A refused throw therefore can't be explained by a ray that missed.
        Assert.True(Physics.Raycast(_kit.Camera.ScreenPointToRay(to), out var ground, 1000f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.True(Vector3.Distance(over, ground.Point) < 0.01f, ground.Point.ToString());

        DragSlot0To(to);

        var items = SceneManager.FindAll<InventoryItemGameObject>();
        if (thrown)
        {
            Assert.Equal("-,Bone1,-,-", Slots);
            var item = Assert.Single(items);
            Assert.Equal(2, item._pStack);
            Assert.True(Vector3.Distance(over, item.Transform.Position) < 0.5f, item.Transform.Position.ToString());
            return;
        }
        // Nothing is lost: the stack stays in its slot and the icon is back in place.
        Assert.Equal("Shell2,Bone1,-,-", Slots);
        Assert.Empty(items);
        Assert.Same(_shell, _bar.Slot(0)._itemData);
        Assert.Equal(Vector2.Zero, _bar.Slot(0)._itemImage!.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void AnEmptySlotCannotBeDragged()
    {
        PlayerWorld.Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), PlayerWorld.GROUND_LAYER);
        // Only slots 0 and 1 were filled, so slot 2 is empty. The finger ends over ground, where a
        // real stack would have been thrown.
        var from = _bar.ScreenPointOf(2);
        _kit.Frame(HudTouches.At(from, PointerPhase.Began));
        _kit.Frame(HudTouches.At(OverTheGround, PointerPhase.Moved));
        _kit.Release(OverTheGround);

        Assert.Equal("Shell2,Bone1,-,-", Slots);
        Assert.Empty(SceneManager.FindAll<InventoryItemGameObject>());
    }
}
