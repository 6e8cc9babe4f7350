/*
 * Checks the stage in which the player smashes the rock and takes the find. The constructor saves
 * a site that has already reached this stage, wakes it and walks the player in, so each test
 * starts at the treasure panel. StartSmashing then brings the rock up and splits it, Press and
 * Release make the strikes, and the smash button hands the find over and completes the area.
 * Sounds and haptics are read from one ordered feedback list that keeps growing through the test.
 */
using System.Numerics;
using Dig;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Physics;
using State = Dig.DigSite.DigSiteState;

namespace Pravok.Game.Tests.Gameplay.DigSites;

/// <summary>The smash stage on a one-area site whose pit is dug; the rock's pieces are handed in as "PostSplit".</summary>
public sealed class DigMinigameItemTests : IDisposable
{
    private readonly DigWorld _world = new(1, Vector3.Zero);

    public DigMinigameItemTests()
    {
        // All three values must be stored before Wake, which restores the site from them. They put
        // find and player in area 0 with its pit already dug.
        SaveDataFacade.SetInt("digAreaItemIndex_0-0", 0);
        SaveDataFacade.SetInt("digAreaCurrentIndex_0-0", 0);
        SaveDataFacade.SetInt("digAreaState0-0-0", (int)State.Item);
        _world.Wake();
        _world.Enter();
    }

    public void Dispose() => _world.Dispose();

    private DigMinigameItem Smash => _world.Smash;

    /// <summary>
    /// Keeps only the two strike sounds, in the order they came, so haptics and other sounds do not
    /// disturb the comparisons.
    /// </summary>
    private List<string> Strikes => _world.Scope.Feedback.Where(f => f is "sound RockHit" or "sound RockBreak").ToList();

    private static SceneObject[] Pieces(int count) => Enumerable.Range(0, count).Select(i => new SceneObject("Piece" + i)).ToArray();

    /// <summary>Presses the treasure button with a rock that breaks into <paramref name="pieces"/>, and runs to the strikes.</summary>
    private SceneObject[] StartSmashing(int pieces)
    {
        // The piece count has to be set before the click, as the rock is split during the wait
        // that follows.
        _world.Shatter._pieceCount = pieces;
        Assert.Equal("TreasurePanel", _world.Showing());
        _world.Click("TreasureButton");
        _world.Seconds(1.6f);
        Assert.Equal("SmashPanel", _world.Showing());
        Assert.False(Smash.shatterGo); // broken up
        // Copied to an array because strikes take pieces out of the list, and the tests still want
        // to look at them afterwards.
        return Smash.chunks.Select(c => c!).ToArray();
    }

    /// <summary>
    /// Leaves the button down. The six frames let the strike land before the caller reads the
    /// result, and Release must follow before another press can count.
    /// </summary>
    private void Press()
    {
        _world.Pointer.SetMouseButton(0, true);
        _world.Frames(6);
    }

    private void Release()
    {
        _world.Pointer.SetMouseButton(0, false);
        _world.Frames(2);
    }

    [Fact]
    public void SevenPiecesTakeThreeStrikesAndTheFindIsRevealedThenTaken()
    {
        // Fetched before the click, since the rock in the pit is gone once smashing starts.
        var pit = _world.Site.GetShatterItem().shatterItem!;
        var parts = StartSmashing(7);
        Assert.Equal(7, parts.Length);
        Assert.False(pit); // flown off
        Assert.False(_world.Control.Enabled);
        Assert.True(_world.ItemBg.ActiveSelf);
        Assert.True(_world.Hammer.ActiveSelf);

        // A strike takes up to three pieces, so 7 goes to 4, then 1, then 0. The strike that
        // empties the list sounds as a break instead of a hit.
        for (int strike = 0; strike < 3; strike++)
        {
            Press();
            Release();
        }

        Assert.Equal(new[] { "sound RockHit", "sound RockHit", "sound RockBreak" }, Strikes);
        Assert.Equal(3, _world.Scope.Feedback.Count(f => f == "haptic 6"));
        Assert.Empty(Smash.chunks);
        // Gives the loose pieces time to vanish and the rays time to fade in fully.
        _world.Seconds(1f);
        Assert.All(parts, p => Assert.False(p));
        Assert.Equal("SmashCompletePanel", _world.Showing());
        Assert.Equal("SmashButton", _world.Listening());
        Assert.Equal("Trilobite", _world.Panel("SmashCompletePanel").Transform.Find("ItemText")!.GetComponent<Pravok.Engine.UI.Text>()!.Value);
        Assert.True(_world.Celebration.IsPlaying);
        Assert.True(_world.Rays.SceneObject.ActiveSelf);
        Assert.Equal(1f, _world.Rays.Alpha, 3);
        var find = Smash.itemGo!;
        Assert.NotNull(find.GetComponent<Rotator>());

        _world.Click("SmashButton");
        _world.Frames();
        // The id and the stack size are joined, so one comparison covers both the kind of item and
        // the count of one.
        Assert.Equal("Trilobite1", _world.Player._inventoryStorage!.Peek(0).itemData!.id + _world.Player._inventoryStorage.Peek(0).stack);
        // The finished state is stored with the click itself, without waiting for a later save.
        Assert.Equal(State.Complete, (State)SaveDataFacade.GetInt("digAreaState0-0-0", -1));
        Assert.Equal("", _world.Showing());
        Assert.Equal("", _world.Listening());
        Assert.False(_world.Celebration.IsPlaying);
        Assert.True(_world.Control.Enabled);
        // The shown find outlives the click for a moment and is gone within 0.6 s, although the
        // item is already in the inventory.
        _world.Seconds(0.6f);
        Assert.False(find);
    }

    [Fact]
    public void HoldingThePointerStrikesOnceAndEachFurtherStrikeNeedsANewPress()
    {
        StartSmashing(9);
        _world.Pointer.SetMouseButton(0, true);
        _world.Seconds(1f);
        Assert.Single(Strikes);
        // One strike takes 9 pieces to 6. A strike per frame or a repeating one would have emptied
        // the list within this second.
        Assert.Equal(6, Smash.chunks.Count);

        Release();
        Press();
        Assert.Equal(2, Strikes.Count);
        Assert.Equal(3, Smash.chunks.Count);
    }

    [Fact]
    public void WithoutPiecesTheFirstStrikeBreaksTheRockAndRevealsTheFind()
    {
        // With no pieces there is nothing left to take off, so the very first strike counts as the
        // last and no hit sound comes before it.
        StartSmashing(0);
        Press();
        Assert.Equal(new[] { "sound RockBreak" }, Strikes);
        Assert.Equal("SmashCompletePanel", _world.Showing());
    }

    [Fact]
    public void ASecondSplitWhilePiecesRemainIsIgnored()
    {
        StartSmashing(4);
        // Accepting the second set would replace the 4 pieces or raise them to 14, and change the
        // number of strikes needed.
        Smash.AddChunks(Pieces(10));
        Assert.Equal(4, Smash.chunks.Count);
    }

    [Fact]
    public void TheShownFindCanNeitherBeCollectedNorHighlighted()
    {
        StartSmashing(3);
        var find = Smash.itemGo!;
        // Inactive children are included, so a collider that is switched on later with its object
        // is covered too.
        Assert.All(find.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        // The player stands right under it.
        _world.Teleport(find.Transform.Position - new Vector3(0, 2, 0));
        _world.Frames(5);
        Assert.Equal(0, _world.Player._inventoryStorage!.Peek(0).stack);
        Assert.False(find.GetComponent<Pravok.Engine.Effects.Outline>()!.Enabled);
    }

    [Fact]
    public void AFindThatDoesNotFitIntoAFullInventoryIsDroppedBesideThePlayer()
    {
        var storage = _world.Player._inventoryStorage!;
        // Four additions of five bones leave no room for another kind of item.
        for (int i = 0; i < 4; i++) storage.Modify(_world.World.Bone, 5);
        StartSmashing(0);
        Press();

        _world.Click("SmashButton");

        Assert.Contains(_world.Scope.Warnings, w => w.Contains("no room for 'Trilobite'", StringComparison.Ordinal));
        var dropped = ObjectRegistry.FindAll<global::Inventory.InventoryItemGameObject>()
            .Where(i => i && !i.SceneObject.IsTemplate && i._pItemData == _world.Find && i.GetComponent<Collider>()!.Enabled).ToList(); // not the shown one
        var item = Assert.Single(dropped);
        Assert.Equal(1, item._pStack);
        // The item lands about two units away, beside the player and not on top of them.
        Assert.InRange(Vector3.Distance(item.Transform.Position, _world.Player.Transform.Position), 1.5f, 2.5f);
        // The area is completed even though the find was dropped, so the same find cannot be dug
        // up again.
        Assert.Equal(State.Complete, _world.Site._states[0]);
    }
}
