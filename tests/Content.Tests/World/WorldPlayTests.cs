/*
 * Plays the built world through simulated drags and checks the player, the inventory, the money,
 * purchases and what is saved. In a drag, X steers along world x (east) and Y along world z
 * (north), so (0, -5) walks south. Restart and Kill put a new world in place of the old one, so
 * chunks, the player and items must be looked up again afterwards; references taken before still
 * point at the old world. Each test ends by requiring that _run.Problems is empty.
 */
using System.Numerics;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Content.Items;
using Pravok.Content.Settings;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Physics;

namespace Pravok.Content.Tests.World;

/// <summary>Playing the world as the HUD will drive it: standing, walking, picking up, buying, closing and opening again.</summary>
public sealed class WorldPlayTests : IDisposable
{
    /// <summary>
    /// The save key of the hall at cell (0, -1). It is spelled out rather than built, so a change
    /// of the key format, which would lose purchases in existing saves, fails a test.
    /// </summary>
    private const string MuseumKey = "chunk_0--14";

    private readonly WorldRun _run = new(tutorialDone: true);

    public void Dispose() => _run.Dispose();

    private static InventoryItemData Kind(string id) => ItemCatalogue.Load(id)!;

    private static ItemStack Slot(int i) => Player.GetInventoryStorage()!.Peek(i);

    [Fact]
    public void ThePlayerStandsOnTheGroundAtTheStartWithAnEmptyInventory()
    {
        _run.Step(50);
        var player = WorldRun.ThePlayer;

        Assert.Equal("Player", player.SceneObject.Tag);
        WorldRun.Near(WorldLayout.PlayerStart, player.Transform.Position, 0.1f);
        Assert.True(player._characterController!.IsGrounded);
        // The ray starts 1 above the player's position and is 2 long, so it reaches 1 below it,
        // and the mask lets it hit only the ground layer.
        Assert.True(Physics.Raycast(player.Transform.Position + Vector3.UnitY, Vector3.UnitY * -1f, out var below, 2f, GameLayers.GROUND_MASK));
        Assert.Same(WorldRun.ChunkAt(0, 0).SceneObject, below.Collider!.Transform.Parent!.SceneObject);
        Assert.Same(WorldRun.ChunkAt(0, 0), Player._levelChunk);

        var storage = Player.GetInventoryStorage()!;
        Assert.Same(storage, player.SceneObject.GetComponent<InventoryStorage>());
        Assert.All(storage.GetItems(), s => Assert.Equal(0, s.stack));
        Assert.Same(storage, player.SceneObject.GetComponentInChildren<InventoryStackDisplay>()!._storage);
        Assert.NotNull(player._speechBubbleAlert);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void ItemsDroppedBesideThePlayerArePickedUpByWalkingOverThemAndStack()
    {
        var shell = Kind("Shell");
        var start = WorldRun.ThePlayer.Transform.Position;
        // Both shells lie east on the path walked below, the second a little to the side, so it
        // need not be met dead centre to be picked up.
        var first = InventoryItemGameObject.CreateFromData(shell, 1, start + new Vector3(2.4f, 0f, 0f))!;
        var second = InventoryItemGameObject.CreateFromData(shell, 1, start + new Vector3(2.9f, 0f, 0.3f))!;
        _run.Step(2);
        Assert.Equal(0, Slot(0).stack); // out of reach while the player stands still

        // Waiting for 2 in the first slot proves that the shells merge; had the second taken a
        // slot of its own, this would run into the limit.
        Assert.True(_run.DragUntil(new Vector2(5f, 0f), () => Slot(0).stack == 2, 120));

        Assert.Same(shell, Slot(0).itemData);
        Assert.All(Enumerable.Range(1, PlayerBuilder.InventorySlots - 1), i => Assert.Equal(0, Slot(i).stack));
        Assert.True(WorldRun.ThePlayer.Transform.Position.X > start.X + 0.5f); // it walked east
        _run.Step(15);
        // The references are not null, but as bools they are false once the objects are destroyed:
        // picked-up items must leave the world.
        Assert.False(first);
        Assert.False(second);
        // Carried in front of the explorer, and written to the save facade at once.
        Assert.NotNull(WorldRun.ThePlayer.SceneObject.GetComponentInChildren<InventoryStackDisplay>()!._display[0]);
        Assert.Equal("Shell", SaveDataFacade.GetString("playerInventory0", ""));
        Assert.Equal(2, SaveDataFacade.GetInt("playerInventorystack0", 0));
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void StandingAgainstTheLockedHallWithMoneyBuysItAndSavesItsKey()
    {
        var hall = WorldRun.ChunkAt(0, -1);
        Assert.False(hall._pIsUnLocked);

        // Walk south into the wall in front of the hall and stay there.
        Assert.True(_run.DragUntil(new Vector2(0f, -5f), () => hall._pIsUnLocked, 600));

        // Holds only if StartMoney covers the hall's price, and checks that exactly this price was
        // taken.
        Assert.Equal(GameSettings.StartMoney - PlannedCost(0, -1), CurrencyController._pMoney);
        Assert.Equal(0d, hall.GetCost());
        // The default of -1 tells a missing key from a saved 0, which is the value that marks the
        // hall as paid.
        Assert.Equal(0d, SaveDataFacade.GetDouble(MuseumKey, -1d));
        Assert.Equal(GameLayers.GROUND, hall._ground!.Layer);
        _run.Step(5);
        Assert.True(hall.GetUnlockGameObject()!.ActiveSelf);
        Assert.False(hall._lockedChunk!.SceneObject.ActiveSelf);
        // The wall between the start and the hall is down, so the player walks in.
        Assert.False(WorldRun.ChunkAt(0, 0)._boundry!._boundingColliders[2]!.SceneObject.ActiveSelf);
        _run.Drag(new Vector2(0f, -5f), 60);
        // The edge between start and hall lies at z = -7.5, half a cell south of the origin, so
        // below -8 the player is past where the wall stood.
        Assert.True(WorldRun.ThePlayer.Transform.Position.Z < -8f);
        Assert.Same(hall, Player._levelChunk);
        // Once, though the hall popped open right in front of the player.
        Assert.Single(_run.Messages, m => m == "Enter chunk : " + hall.Name);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void ARestartRestoresMoneyPositionInventoryAndBoughtChunks()
    {
        var hall = WorldRun.ChunkAt(0, -1);
        // Dropped on the way south, so the walk that buys the hall also collects the bones.
        InventoryItemGameObject.CreateFromData(Kind("Bone"), 3, WorldRun.ThePlayer.Transform.Position + new Vector3(0f, 0f, -2.2f));
        Assert.True(_run.DragUntil(new Vector2(0f, -5f), () => hall._pIsUnLocked, 600));
        // Walks on into the hall, so the position restored later cannot be mistaken for the normal
        // start position.
        _run.Drag(new Vector2(3f, -4f), 40);
        _run.Step(300); // past the 5 s autosave, standing still
        var position = WorldRun.ThePlayer.Transform.Position;
        var village = WorldRun.ChunkAt(-1, 0);
        Assert.Equal(3, Slot(0).stack);

        _run.Restart();

        // Neither the full starting money nor a price charged twice: restoring a bought chunk must
        // not pay for it again.
        Assert.Equal(GameSettings.StartMoney - PlannedCost(0, -1), CurrencyController._pMoney);
        WorldRun.Near(position, WorldRun.ThePlayer.Transform.Position, 0.1f);
        // Kind loads the definition afresh here, so the restored slot must hold the one in use
        // after the restart.
        Assert.Same(Kind("Bone"), Slot(0).itemData);
        Assert.Equal(3, Slot(0).stack);
        Assert.True(WorldRun.ChunkAt(0, -1)._pIsUnLocked);
        Assert.True(WorldRun.ChunkAt(0, -1).GetUnlockGameObject()!.ActiveSelf);
        Assert.False(WorldRun.ChunkAt(0, -1)._lockedChunk!.SceneObject.ActiveSelf);
        Assert.Equal(GameLayers.GROUND, WorldRun.ChunkAt(0, -1)._ground!.Layer);
        Assert.False(WorldRun.ChunkAt(-1, 0)._pIsUnLocked);
        Assert.NotEqual(GameLayers.GROUND, WorldRun.ChunkAt(-1, 0)._ground!.Layer);
        Assert.Equal(PlannedCost(-1, 0), WorldRun.ChunkAt(-1, 0).GetCost());
        Assert.NotSame(village, WorldRun.ChunkAt(-1, 0)); // a new world, not the old one
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void AGameKilledTenSecondsAfterBuyingTheHallHasItBoughtAtTheNextStart()
    {
        var hall = WorldRun.ChunkAt(0, -1);
        Assert.True(_run.DragUntil(new Vector2(0f, -5f), () => hall._pIsUnLocked, 600));
        double money = CurrencyController._pMoney;
        // Turns ten seconds into a number of frames; the cast drops any fraction. Nothing in the
        // test asks for a save before the Kill, so the purchase must have been stored on its own
        // by then.
        _run.Step((int)(10f / WorldRun.Frame));

        _run.Kill();

        Assert.True(WorldRun.ChunkAt(0, -1)._pIsUnLocked);
        Assert.Equal(0d, WorldRun.ChunkAt(0, -1).GetCost());
        Assert.Equal(money, CurrencyController._pMoney);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void TheLooseShellsOfANewGameAreNotLaidOutAgainAfterARestart()
    {
        // Leaves out collected shells and those under the player, since what is carried is not
        // lying loose.
        static int LooseShells() => SceneManager.FindAll<InventoryItemGameObject>()
            .Count(i => i._pItemData?.id == "Shell" && !i._pIsCollected && i.GetComponentInParent<Player>() is null);
        int atStart = LooseShells();
        // At least, not exactly: the shell spawner may already have added some of its own to the
        // hand-placed ones.
        Assert.True(atStart >= Pravok.Content.World.WorldScene.LooseShells.Length);
        _run.Step(300); // the 5 s autosave writes the player's position: a game in progress

        _run.Restart();

        // Only what the spawner drops from now on; the hand-placed ones belonged to the new game.
        Assert.True(LooseShells() < atStart, $"{LooseShells()} loose shells after the restart, {atStart} at the start");
        Assert.Empty(_run.Problems);
    }

    /// <summary>
    /// Takes cell numbers, not world units, and throws if the plan does not hold the cell exactly
    /// once.
    /// </summary>
    private static double PlannedCost(int x, int z) => WorldLayout.Planned.Single(p => p.X == x && p.Z == z).Cost;
}
