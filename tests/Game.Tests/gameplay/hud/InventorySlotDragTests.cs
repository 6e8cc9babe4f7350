using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.UI;
using Pravok.Game.Tests.Gameplay.Inventory;
using Pravok.Game.Tests.Gameplay.Players;

namespace Pravok.Game.Tests.Gameplay.Hud;

/// <summary>Dragging a stack out of its slot with a finger: onto an empty slot, an occupied one, the ground or nowhere.</summary>
public sealed class InventorySlotDragTests : IDisposable
{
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
        _bar.Layer.Init(_storage);
        _storage.Modify(_shell, 2);
        _storage.Modify(_bone, 1);
        _kit.Seconds(0.5f);
    }

    public void Dispose() => _kit.Dispose();

    private string Slots => PlayerWorld.Slots(_storage);

    /// <summary>Presses slot 0, drags past the threshold and then to <paramref name="to"/>, and lifts the finger there.</summary>
    private void DragSlot0To(Vector2 to)
    {
        var from = _bar.ScreenPointOf(0);
        _kit.Frame(HudTouches.At(from, PointerPhase.Began));
        _kit.Frame(HudTouches.At(from + new Vector2(0, 40), PointerPhase.Moved));
        _kit.Frame(HudTouches.At(to - new Vector2(6, 8), PointerPhase.Moved));
        _kit.Frame(HudTouches.At(to, PointerPhase.Moved));
        _kit.Release(to);
    }

    [Fact]
    public void TheIconFollowsTheFingerWhileDragged()
    {
        var from = _bar.ScreenPointOf(0);
        _kit.Frame(HudTouches.At(from, PointerPhase.Began));
        _kit.Frame(HudTouches.At(from + new Vector2(30, 200), PointerPhase.Moved));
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
        _kit.Seconds(0.25f);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        Assert.Empty(SceneManager.FindAll<InventoryItemGameObject>());
    }

    [Fact]
    public void DroppedOnTheGroundTheStackIsThrownBackIntoTheWorldWhereTheFingerPoints()
    {
        PlayerWorld.Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), PlayerWorld.GROUND_LAYER);
        Assert.True(Physics.Raycast(_kit.Camera.ScreenPointToRay(OverTheGround), out var hit, 1000f, 1 << PlayerWorld.GROUND_LAYER));

        DragSlot0To(OverTheGround);

        Assert.Equal("-,Bone1,-,-", Slots);
        Assert.Null(_bar.Slot(0)._itemData);
        var thrown = Assert.Single(SceneManager.FindAll<InventoryItemGameObject>());
        Assert.Same(_shell, thrown._pItemData);
        Assert.Equal(2, thrown._pStack);
        Assert.NotNull(thrown.rb);
        Assert.True(Vector3.Distance(hit.Point, thrown.Transform.Position) < 0.5f, thrown.Transform.Position.ToString());
    }

    [Fact]
    public void AnEmptySlotCannotBeDragged()
    {
        PlayerWorld.Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), PlayerWorld.GROUND_LAYER);
        var from = _bar.ScreenPointOf(2);
        _kit.Frame(HudTouches.At(from, PointerPhase.Began));
        _kit.Frame(HudTouches.At(OverTheGround, PointerPhase.Moved));
        _kit.Release(OverTheGround);

        Assert.Equal("Shell2,Bone1,-,-", Slots);
        Assert.Empty(SceneManager.FindAll<InventoryItemGameObject>());
    }
}
