/*
 * Follows chunks from locked to open by payment, free unlock, a master chunk or a saved cost, and
 * checks what the player then sees and what is saved. Most tests build the same five chunks with
 * Level, then call StartLevel, which loads saved costs and settles walls and visibility. An unlock
 * changes state, walls and neighbours at once, while content and the _OnUnlock event follow in
 * later steps, so the exact step counts matter. Save data must be seeded before StartLevel, and
 * after a restart the level has to be built again.
 */
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;

namespace Pravok.Game.Tests.Gameplay.Chunks;

public sealed class LevelChunkUnlockTests : IDisposable
{
    private readonly ChunkWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The start chunk (0,0), a ring of locked chunks north of it, and one far away.</summary>
    private static (LevelChunk start, LevelChunk north, LevelChunk northEast, LevelChunk farNorth, LevelChunk far) Level()
    {
        var start = ChunkWorld.AddChunk(0, 0, 0);
        var north = ChunkWorld.AddChunk(0, 1, 10);
        var northEast = ChunkWorld.AddChunk(1, 1, 20);
        var farNorth = ChunkWorld.AddChunk(0, 2, 30);
        // Cell (5,5) borders none of the others, so it must stay hidden even after the north chunk
        // opens.
        var far = ChunkWorld.AddChunk(5, 5, 40);
        return (start, north, northEast, farNorth, far);
    }

    [Fact]
    public void AtStartOnlyTheOpenChunksAndTheLockedOnesBesideThemAreShownWithWallsTowardsClosedLand()
    {
        var (start, north, northEast, farNorth, far) = Level();
        _world.StartLevel();

        Assert.True(start._pIsUnLocked);
        Assert.False(ChunkWorld.LockShown(start));
        Assert.True(ChunkWorld.ContentShown(start));
        // A letter is a standing wall and a dash a missing one, in the order north, east, south,
        // west. The start keeps its north wall because the chunk behind it is still locked.
        Assert.Equal("NESW", ChunkWorld.Walls(start));
        Assert.Equal("c c c c", ChunkWorld.Corners(start));

        Assert.True(north.SceneObject.ActiveSelf);
        Assert.True(ChunkWorld.LockShown(north));
        Assert.False(ChunkWorld.ContentShown(north));
        Assert.Equal("10", ChunkWorld.CostText(north));
        // The missing south wall is the side facing the open start chunk.
        Assert.Equal("NE-W", ChunkWorld.Walls(north));
        // The north-east and far-north chunks border the north one, but that is locked, so they
        // count as having no open neighbour.
        Assert.All(new[] { northEast, farNorth, far }, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Empty(_world.Scope.Feedback);
    }

    [Fact]
    public void UnlockingOpensTheWallsTowardsItRevealsItsLockedNeighboursAndShowsItsContentAtTheEndOfTheFrame()
    {
        var (start, north, northEast, farNorth, far) = Level();
        _world.StartLevel();
        int unlocks = 0;
        north._OnUnlock += () => unlocks++;

        Assert.True(north.BuyFree());

        // No step has run since BuyFree, so everything up to the saved cost must happen inside
        // that call.
        Assert.True(north._pIsUnLocked);
        Assert.Equal(new[] { "sound UnlockChunk", "haptic 5" }, _world.Scope.Feedback);
        Assert.Equal("-ESW", ChunkWorld.Walls(start));
        // The first and last corners change because they are the two at the ends of the fallen
        // north wall.
        Assert.Equal("f c c f", ChunkWorld.Corners(start));
        // Unchanged by its own opening: the south side was already free, and the chunks now
        // revealed around it are still locked.
        Assert.Equal("NE-W", ChunkWorld.Walls(north));
        Assert.True(northEast.SceneObject.ActiveSelf);
        Assert.True(farNorth.SceneObject.ActiveSelf);
        Assert.False(far.SceneObject.ActiveSelf);
        Assert.False(ChunkWorld.ContentShown(north));
        Assert.Equal(0d, SaveDataFacade.GetDouble("chunk_0-14", -1));

        _world.Step();
        Assert.True(ChunkWorld.ContentShown(north));
        Assert.False(ChunkWorld.LockShown(north));
        // Content appears in the first step and the event fires in the second, so a listener finds
        // the content already shown.
        Assert.Equal(0, unlocks);

        _world.Step();
        Assert.Equal(1, unlocks);
        // The pop is still scaling the chunk here; 30 more steps, 0.6 s, are enough for it to
        // settle at exactly one.
        Assert.NotEqual(System.Numerics.Vector3.One, north.Transform.LocalScale);
        _world.Step(30);
        Assert.Equal(1, unlocks);
        Assert.Equal(System.Numerics.Vector3.One, north.Transform.LocalScale);
    }

    [Fact]
    public void PayingTheLastCoinUnlocksAndAFreeUnlockOfAnOpenChunkPlaysTheUnlockAgain()
    {
        var (start, north, _, _, _) = Level();
        ChunkWorld.BuyerFacing(north);
        CurrencyController.AddMoney(100);
        _world.StartLevel(40);

        Assert.True(north._pIsUnLocked);
        // Ten payments of one coin end at step 30; the remaining ten steps, with the buyer still
        // facing the chunk, take nothing.
        Assert.Equal(90d, CurrencyController._pMoney);
        Assert.Equal("-ESW", ChunkWorld.Walls(start));

        // The start chunk is open already, yet the unlock sound plays a second time and a cost of
        // 0 is stored for it.
        start.BuyFree();
        _world.Step(2);
        Assert.Equal(2, _world.Scope.Feedback.Count(f => f == "sound UnlockChunk"));
        Assert.Equal(0d, SaveDataFacade.GetDouble("chunk_0-0", -1));
    }

    [Fact]
    public void AnOpenChunkTakesNoMorePayments()
    {
        var (_, north, _, _, _) = Level();
        _world.StartLevel(5);
        north.BuyFree();
        CurrencyController.AddMoney(100);
        // Lets the buy interval run out, so that the refusal below comes from the chunk being open
        // and not from the timing.
        _world.Step(5);

        north.Buy(5);

        Assert.Equal(100d, CurrencyController._pMoney);
        Assert.Single(_world.Scope.Feedback, f => f == "sound UnlockChunk");
    }

    [Fact]
    public void ADependentIsNeverBoughtItselfAndOpensShortlyAfterItsMasterWithoutBeingSaved()
    {
        var start = ChunkWorld.AddChunk(0, 0, 0);
        var master = ChunkWorld.AddChunk(1, 0, 50);
        var dependent = ChunkWorld.AddChunk(0, 1, 50, master);
        // For 60 steps a buyer with enough money faces the dependent chunk, which would pay off
        // part of an ordinary one.
        ChunkWorld.BuyerFacing(dependent);
        CurrencyController.AddMoney(100);
        _world.StartLevel(60);

        Assert.False(dependent._pIsUnLocked);
        Assert.False(ChunkWorld.LockShown(dependent));
        Assert.Equal(100d, CurrencyController._pMoney);
        Assert.False(SaveDataFacade.HasKey("chunk_0-14"));
        Assert.Equal("NESW", ChunkWorld.Walls(start));

        master.BuyFree();
        _world.Step();
        Assert.False(dependent._pIsUnLocked);
        // The east wall falls with the master itself, while the north wall waits for the
        // dependent.
        Assert.Equal("N-SW", ChunkWorld.Walls(start));

        // The master's sequence ends; its dependent opens at once and shows its content 0.1 to 0.3 s later.
        _world.Step();
        Assert.True(dependent._pIsUnLocked);
        Assert.Equal("--SW", ChunkWorld.Walls(start));
        // Four steps after opening are 0.08 s, short of the smallest delay of 0.1 s. Twelve more
        // make 0.32 s, past the largest of 0.3 s, so both checks hold whatever delay is drawn.
        _world.Step(4);
        Assert.False(ChunkWorld.ContentShown(dependent));
        _world.Step(12);
        Assert.True(ChunkWorld.ContentShown(dependent));
        Assert.Equal(2, _world.Scope.Feedback.Count(f => f == "sound UnlockChunk"));
        // A dependent's state follows from its master's, so no key is written for it even once it
        // is open.
        Assert.False(SaveDataFacade.HasKey("chunk_0-14"));
        Assert.Equal(100d, CurrencyController._pMoney);
    }

    [Fact]
    public void DependentsListedBeforeTheirMastersStartWithTheMastersSavedStateThreeDeep()
    {
        // This is the key of the master at cell (2,0); the other two chunks have nothing saved and
        // must open through their links.
        SaveDataFacade.SetDouble("chunk_29-0", 0);
        var first = ChunkWorld.AddChunk(0, 0, 0);
        // Listed from the end of the chain: each initialise pass settles one more link.
        var third = ChunkWorld.AddChunk(2, 2, 70);
        var second = ChunkWorld.AddChunk(2, 1, 60);
        var master = ChunkWorld.AddChunk(2, 0, 100);
        second._masterLevelChunk = master;
        third._masterLevelChunk = second;
        _world.StartLevel();

        Assert.True(first._pIsUnLocked);
        Assert.All(new[] { master, second, third }, c =>
        {
            Assert.True(c._pIsUnLocked);
            Assert.True(ChunkWorld.ContentShown(c));
            Assert.False(ChunkWorld.LockShown(c));
        });
        // Chunks opened by loading skip the sound and haptic of a live unlock.
        Assert.Empty(_world.Scope.Feedback);
    }

    [Theory]
    [InlineData(0d)]
    [InlineData(-5d)]
    public void ASavedCostOfNothingOpensTheChunkAtStartWithoutTheUnlockSequence(double saved)
    {
        SaveDataFacade.SetDouble("chunk_0-14", saved);
        var (start, north, _, _, _) = Level();
        _world.StartLevel(3);

        Assert.True(north._pIsUnLocked);
        // A negative remainder is kept as it was loaded, not raised to zero.
        Assert.Equal(saved, north.GetCost());
        Assert.True(ChunkWorld.ContentShown(north));
        Assert.False(ChunkWorld.LockShown(north));
        Assert.Equal("-ESW", ChunkWorld.Walls(start));
        Assert.Empty(_world.Scope.Feedback);
    }

    [Theory]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    [InlineData(10.5d, "10.5")]
    [InlineData(3e300d, "3E+300")]
    public void AnImpossibleSavedCostIsRefusedOnceAndTheChunkKeepsItsFullCost(double saved, string savedText)
    {
        // A remainder must be finite and no higher than the price of 10, so 10.5 is refused.
        // Negative infinity is refused too, although a finite negative such as -5 counts as paid
        // off.
        SaveDataFacade.SetDouble("chunk_0-14", saved);
        var (_, north, _, _, _) = Level();
        CurrencyController.AddMoney(100);
        _world.StartLevel(3);

        Assert.Equal(10d, north.GetCost());
        Assert.False(north._pIsUnLocked);
        Assert.Equal("10", ChunkWorld.CostText(north));
        // Three set-up passes, one warning: the full cost is written back at once.
        Assert.Equal(new[] { "[LevelChunk] Load: \"chunk_0-14\" holds a remaining cost of " + savedText + " for 'Chunk 0,1', whose price is 10; the chunk keeps its full cost" },
            _world.Scope.Warnings);
        Assert.Equal(10d, SaveDataFacade.GetDouble("chunk_0-14", -1));
        north.Buy(3);
        // The chunk stays usable after the refusal: a payment of 3 takes the cost from 10 to 7,
        // and that remainder survives the restart below.
        Assert.Equal((7d, 97d), (north.GetCost(), CurrencyController._pMoney));

        _world.SaveAndRestart();
        Assert.Equal(7d, SaveDataFacade.GetDouble("chunk_0-14", -1));
    }

    [Theory]
    [InlineData(10d)]
    [InlineData(4d)]
    [InlineData(0.5d)]
    public void ASavedCostWithinThePriceLoadsQuietly(double saved)
    {
        SaveDataFacade.SetDouble("chunk_0-14", saved);
        var (_, north, _, _, _) = Level();
        // Taken after the seeding above, so that only writes made by loading are examined: a valid
        // cost, the full price of 10 included, must not be written back.
        int journalBefore = _world.Scope.Backend.Journal.Count;
        _world.StartLevel(3);

        Assert.Equal(saved, north.GetCost());
        Assert.False(north._pIsUnLocked);
        Assert.Empty(_world.Scope.Warnings);
        Assert.DoesNotContain("set chunk_0-14", _world.Scope.Backend.Journal.Skip(journalBefore));
    }

    [Fact]
    public void APartPaymentSurvivesARestartAndTheLastCoinThenOpensTheChunk()
    {
        var (_, north, _, _, _) = Level();
        ChunkWorld.BuyerFacing(north);
        CurrencyController.AddMoney(100);
        // One step short of the tenth payment: nine coins are paid and one is left.
        _world.StartLevel(29);
        Assert.Equal(91d, CurrencyController._pMoney);
        Assert.Equal(1d, north.GetCost());

        _world.SaveAndRestart();
        // The chunks are built anew after the restart, so the checks below use this north chunk
        // and not the earlier one.
        var (_, again, _, _, _) = Level();
        CurrencyController.AddMoney(5);
        _world.StartLevel();

        Assert.Equal(1d, again.GetCost());
        Assert.False(again._pIsUnLocked);
        Assert.Equal("1", ChunkWorld.CostText(again));
        // The buyer is placed only after the loaded cost has been checked, as it would otherwise
        // pay during StartLevel.
        ChunkWorld.BuyerFacing(again);
        _world.Step(2);
        Assert.True(again._pIsUnLocked);
        // The purse began again with the 5 coins added after the restart, and the last payment
        // took the single coin owed.
        Assert.Equal(4d, CurrencyController._pMoney);
    }

    [Fact]
    public void ThePlayerWalkingInIsToldAndTheChunksPropGlowsUntilItLeaves()
    {
        var start = ChunkWorld.AddChunk(0, 0, 0);
        var propObject = new SceneObject("Prop");
        // Kept inactive while it is assembled, so that PlayOnAwake is off and the effect is
        // assigned before the object becomes active.
        propObject.SetActive(false);
        var prop = propObject.AddComponent<ChunkItemMotherNode>();
        var pfx = propObject.AddComponent<ParticleSystem>();
        pfx.PlayOnAwake = false;
        prop._interactPfx = pfx;
        propObject.SetActive(true);
        start._chunkItem = prop;
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new System.Numerics.Vector3(0, 0, -30);
        player.AddComponent<CharacterController>();
        // Anything else walking about the chunk is ignored.
        new SceneObject("Stranger").AddComponent<CharacterController>();
        _world.StartLevel(2);

        // The prop brought its own outline, switched off.
        var outline = propObject.GetComponent<Outline>();
        Assert.NotNull(outline);
        Assert.Same(outline, prop._outline);
        // The stranger has a controller but no "Player" tag, and the player still stands at z =
        // -30, outside the chunk.
        Assert.Null(Player._levelChunk);
        Assert.False(outline!.Enabled);

        player.Transform.Position = new System.Numerics.Vector3(1, 0, 1);
        _world.Step(2);
        Assert.Same(start, Player._levelChunk);
        Assert.Single(_world.Scope.InfoMessages, m => m == "Enter chunk : Chunk 0,0");
        Assert.True(outline.Enabled);

        player.Transform.Position = new System.Numerics.Vector3(0, 0, -30);
        _world.Step(2);
        Assert.False(outline.Enabled);
        // Leaving switches the glow off but does not clear the player's chunk, which stays the
        // last one entered.
        Assert.Same(start, Player._levelChunk);
        Assert.Single(_world.Scope.InfoMessages, m => m.StartsWith("Enter chunk : ", StringComparison.Ordinal));

        Assert.False(pfx.IsPlaying);
        start.OnPlayerInteract();
        Assert.True(pfx.IsPlaying);
    }

    [Fact]
    public void AChunkHandsOutItsPlayerBehaviourOnlyWhenItHasOne()
    {
        var plain = ChunkWorld.AddChunk(0, 0, 0);
        var mine = ChunkWorld.AddChunk(1, 0, 0);
        mine._playerBehaviour = DataAsset.Create<PlayerBehaviourMine>();

        Assert.False(plain.TryGetPlayerBehaviour(out var none));
        Assert.Null(none);
        Assert.True(mine.TryGetPlayerBehaviour(out var behaviour));
        Assert.Same(mine._playerBehaviour, behaviour);

        // The field still holds a reference to the destroyed asset, so a plain reference check
        // would hand it out; a destroyed behaviour must count as none.
        EngineObject.DestroyImmediate(mine._playerBehaviour);
        Assert.False(mine.TryGetPlayerBehaviour(out _));
    }
}
