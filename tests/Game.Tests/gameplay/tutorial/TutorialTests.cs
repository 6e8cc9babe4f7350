/*
 * Plays the tutorial in a TutorialWorld and checks what guides the player at each stage. The path
 * runs from the movement panel to the arrow at area 2, on to the current area in the dig site,
 * then with the find in hand to the slot in the hall, and ends when the find is placed and
 * completion is saved. Saved values and money are set before Start, since they decide how the
 * tutorial begins. MoveAway and EnterSite make the two moves that lead to the find.
 */
using System.Numerics;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Tutorials;

public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the quitting test replaces it with a second world; Dispose then ends
    /// whichever is current.
    /// </summary>
    private TutorialWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looks only for the key, whatever its value, so the walk-through also checks the stored bool.
    /// </summary>
    private static bool Complete => SaveDataFacade.HasKey("tutorialComplete");

    /// <summary>
    /// Not the opposite of PanelsShown: with some panels on and some off, both are false.
    /// </summary>
    private bool PanelsHidden => _world.HiddenPanels.All(p => !p.ActiveSelf);

    private bool PanelsShown => _world.HiddenPanels.All(p => p.ActiveSelf);

    /// <summary>
    /// Far enough from the start point, at 5.5 units, for the movement panel to go away.
    /// </summary>
    private void MoveAway() => _world.MovePlayer(TutorialWorld.StartPoint + new Vector3(-5.5f, 0, 0));

    /// <summary>
    /// Stops 12 units short of the current area by default, beyond the 9 units within which the
    /// arrow hides.
    /// </summary>
    private void EnterSite(float fromCurrentArea = 12f) => _world.MovePlayer(_world.CurrentArea.Position + new Vector3(0, 0, -fromCurrentArea));

    [Fact]
    public void TheTutorialLeadsFromTheFirstStepsThroughTheDigToThePlacedFindAndIsThenRecordedComplete()
    {
        // More than the starting sum, so the 100 after Start shows a reset rather than a payment.
        CurrencyController.AddMoney(350);
        _world.Start();

        Assert.Equal(100d, CurrencyController._pMoney);
        Assert.True(PanelsHidden);
        Assert.False(_world.HallOn);
        Assert.False(_world.ItemArrow.ActiveSelf);
        Assert.True(_world.MovementPanelShown);

        MoveAway();
        Assert.False(_world.MovementPanelShown);
        Assert.True(_world.ArrowShown);
        Assert.Same(_world.AreaTransform(2), _world.Arrow.target);
        var towardsArea = Vector3.Normalize(_world.AreaTransform(2).Position - _world.Arrow.Transform.Position);
        Assert.True(Vector3.Dot(_world.Arrow.Transform.Forward, towardsArea) > 0.999f, "the arrow points at area 2");

        EnterSite();
        Assert.Same(_world.CurrentArea, _world.Arrow.target);
        Assert.True(_world.ArrowShown);
        Assert.False(_world.HallOn);

        _world.PickUpFind();
        _world.Frames();
        // The hall appears only with the find in hand. Its price of 50 fits the reset money and
        // leaves 50 after the purchase.
        Assert.True(_world.HallOn);
        Assert.Equal(50d, _world.Hall.GetCost());
        Assert.Same(_world.Slot.Transform, _world.Arrow.target);
        Assert.True(_world.ArrowShown);
        Assert.True(_world.ItemArrow.ActiveSelf);

        _world.BuyHall();
        Assert.True(_world.Hall._pIsUnLocked);
        Assert.Equal(50d, CurrencyController._pMoney);
        // Buying the hall is not enough to hide the item arrow; it goes when the player stands in
        // the hall.
        Assert.True(_world.ItemArrow.ActiveSelf);
        _world.MovePlayer(TutorialWorld.HallCentre);
        Assert.False(_world.ItemArrow.ActiveSelf);
        Assert.True(PanelsHidden);
        Assert.False(Complete);

        _world.Click("ItemPlaceButton");
        _world.Frames();
        Assert.Same(_world.Find, _world.Slot._itemData);
        Assert.True(PanelsShown);
        Assert.False(_world.ArrowShown);
        Assert.False(_world.ItemArrow.ActiveSelf);
        Assert.False(_world.DigsiteArrow.ActiveSelf);
        Assert.True(Complete);
        Assert.True(SaveDataFacade.GetBool("tutorialComplete", false));

        // While the tutorial runs it switches the panels off again after a frame, so their staying
        // on for another second shows that it has stopped.
        _world.Seconds(1f);
        Assert.True(PanelsShown);
    }

    [Fact]
    public void WhileItRunsTheHiddenObjectsAreSwitchedOffAgainAfterEveryFrame()
    {
        _world.Start();
        _world.HiddenPanels[0].SetActive(true);
        _world.Frames();
        Assert.True(PanelsHidden);
    }

    /// <summary>With physics steps of 0.1 s the tutorial's first frames have none: the site cannot yet know who stands in it.</summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    public void APlayerWhoStartsInsideTheDigSiteNeverSeesTheMovementPanel(float physicsStep)
    {
        // Set before Start, so that it already applies to the tutorial's first frames.
        Time.FixedDeltaTime = physicsStep;
        Pravok.Game.Tests.Gameplay.Players.PlayerWorld.PutDown(_world.Player, new Vector3(0, 0, -15));
        // No frames here: the loop runs them one at a time and looks after each, because a panel
        // shown for a single frame would escape a check at the end.
        _world.Start(frames: 0);
        for (int i = 0; i < 30; i++)
        {
            _world.Frames();
            Assert.False(_world.MovementPanelShown);
        }
        Assert.Same(_world.CurrentArea, _world.Arrow.target);
    }

    [Fact]
    public void AFindAlreadyInHandLeadsStraightToTheSlotOnceThePlayerHasMoved()
    {
        // In hand before Start, yet the hall stays off until the player has moved; then the dig
        // site stage is skipped.
        _world.PickUpFind();
        _world.Start();
        Assert.True(_world.MovementPanelShown);
        Assert.False(_world.HallOn);

        MoveAway();
        Assert.True(_world.HallOn);
        Assert.Same(_world.Slot.Transform, _world.Arrow.target);
    }

    [Fact]
    public void AFindPickedUpOutsideTheSiteIsNoticedOnlyOnceThePlayerIsInIt()
    {
        _world.Start();
        MoveAway();
        _world.PickUpFind();
        // Half a second passes with the find in hand outside the site, and the arrow still points
        // at area 2. The find counts only from the site stage on.
        _world.Seconds(0.5f);
        Assert.False(_world.HallOn);
        Assert.Same(_world.AreaTransform(2), _world.Arrow.target);

        EnterSite();
        Assert.True(_world.HallOn);
        Assert.Same(_world.Slot.Transform, _world.Arrow.target);
    }

    [Fact]
    public void OnceCompleteTheTutorialResetsAndHidesNothingAndLeavesTheGame()
    {
        // Must be saved before Start. The money then keeps its 350, the panels and the hall stay
        // on, and the tutorial object no longer counts as present.
        SaveDataFacade.SetBool("tutorialComplete", true);
        CurrencyController.AddMoney(350);
        _world.Start();
        _world.Seconds(0.5f);

        Assert.Equal(350d, CurrencyController._pMoney);
        Assert.True(PanelsShown);
        Assert.True(_world.HallOn);
        Assert.False(_world.MovementPanelShown);
        Assert.False(_world.Tutorial);
        Assert.False(_world.ItemArrow.ActiveSelf);
        Assert.False(_world.DigsiteArrow.ActiveSelf);
        Assert.True(_world.ArrowShown, "the guide arrow stays as the scene has it");
    }

    [Fact]
    public void InTheSiteTheArrowHidesWithinNineUnitsOfTheCurrentAreaAndShowsBeyond()
    {
        _world.Start();
        MoveAway();
        EnterSite(12f);
        Assert.True(_world.ArrowShown);
        var area = _world.CurrentArea.Position;
        // The distances cross 9 in turn, so the arrow must change at every step from its shown
        // state at 12 units. Its target stays the same while it is hidden.
        foreach (var (distance, shown) in new[] { (8.9f, false), (9.1f, true), (4f, false), (15f, true) })
        {
            _world.Teleport(area + new Vector3(0, 0, -distance));
            _world.Frames();
            Assert.True(shown == _world.ArrowShown, $"at {distance} units the arrow is {(shown ? "shown" : "hidden")}");
            Assert.Same(_world.CurrentArea, _world.Arrow.target);
        }
    }

    [Fact]
    public void QuittingBeforeTheEndStartsTheTutorialOverWithTheMoneyResetAndTheHallsPaymentKept()
    {
        _world.Start();
        MoveAway();
        EnterSite();
        _world.PickUpFind();
        _world.Frames();
        _world.MovePlayer(TutorialWorld.BeforeTheHall);
        // Faces +X in front of the hall, where the frames pay its price down.
        _world.Player.Transform.Rotation = VectorMath.LookRotation(Vector3.UnitX, VectorMath.Up);
        while (_world.Hall.GetCost() > 30) _world.Frames();
        _world.MovePlayer(TutorialWorld.StartPoint);
        Assert.Equal(80d, CurrencyController._pMoney);
        // The disk is taken before the first world is disposed, and the second world is built from
        // it.
        var disk = _world.SaveToDisk();
        _world.Dispose();

        _world = new TutorialWorld(disk);
        _world.Start(tutorialBeforeLevel: true);

        // The restart puts the 80 back to 100, but the hall keeps its remaining price of 30.
        Assert.Equal(100d, CurrencyController._pMoney);
        Assert.False(Complete);
        Assert.True(PanelsHidden);
        Assert.True(_world.MovementPanelShown);
        Assert.False(_world.HallOn);
        MoveAway();
        Assert.True(_world.HallOn, "the find is still in hand");
        Assert.Equal(30d, _world.Hall.GetCost());
        Assert.Contains(_world.Hall, LevelController._levelChunks!);
    }

    /// <summary>
    /// Both start orders must leave the hall in the level's chunk list with its price, although it
    /// is switched off during the start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHallSwitchedOffBeforeOrAfterTheLevelStartsIsPartOfTheLevelWithItsPriceOnceShown(bool tutorialFirst)
    {
        _world.Start(tutorialBeforeLevel: tutorialFirst);
        Assert.False(_world.HallOn);
        MoveAway();
        EnterSite();
        _world.PickUpFind();
        _world.Frames();

        Assert.True(_world.HallOn);
        Assert.Equal(50d, _world.Hall.GetCost());
        Assert.False(_world.Hall._pIsUnLocked);
        Assert.Contains(_world.Hall, LevelController._levelChunks!);
        // The hall is the start chunk's only neighbour and must sit in the second of the four
        // places.
        Assert.Equal(new LevelChunk?[] { null, _world.Hall, null, null }, LevelController.GetNeighbours(_world.StartChunk));
        _world.BuyHall();
        Assert.True(_world.Hall._pIsUnLocked);
        Assert.Equal(50d, CurrencyController._pMoney);
    }

    [Fact]
    public void AChunkUnlockedElsewhereDoesNotBringTheHallBackBeforeTheFindIsInHand()
    {
        _world.Start();
        // Stands in for the update that another chunk's unlocking causes, which must not switch
        // the hall on.
        LevelController.UpdateAllChunkBounds();
        _world.Frames();
        Assert.False(_world.HallOn);
    }

    [Fact]
    public void TheStartPointIsThePlayersRestoredPositionNotWhereTheSceneHasIt()
    {
        // Seven units from the scene's start, further than the 5.5 that count as moved. Measured
        // from the wrong point, the movement panel would be gone before the player takes a step.
        var saved = TutorialWorld.StartPoint + new Vector3(0, 0, 7);
        SaveDataFacade.SetFloat("playerX", saved.X);
        SaveDataFacade.SetFloat("playerY", saved.Y);
        SaveDataFacade.SetFloat("playerZ", saved.Z);
        _world.Start(playerLast: true);

        var start = _world.Tutorial._initalPos;
        // Only X and Z are compared; the height is left out.
        Assert.Equal((saved.X, saved.Z), (start.X, start.Z));
        _world.Seconds(0.5f);
        Assert.True(_world.MovementPanelShown);
        _world.MovePlayer(saved + new Vector3(5.5f, 0, 0));
        Assert.False(_world.MovementPanelShown);
    }

    [Fact]
    public void TheMoneyIsResetOnlyOnceTheCurrencyHasReadItsSavedFigures()
    {
        SaveDataFacade.SetDouble("skcm", 350);
        var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
        var gate = new SceneObject("Gate");
        gate.Transform.SetParent(facade.Transform, false);
        var held = gate.AddComponent<HeldJob>();
        var job = new SceneObject("Currency");
        job.Transform.SetParent(facade.Transform, false);
        var currency = job.AddComponent<CurrencyController>();
        // Holds the currency job back until the gate is released, so the tutorial starts while the
        // saved 350 is still unread.
        currency._initDepends.Add(held);

        _world.Start();
        Assert.False(currency._pIsFinished);
        held.Release();
        _world.Frames(3);

        Assert.True(currency._pIsFinished);
        // A reset made too early would be overwritten when the 350 is read, so 100 here shows that
        // the tutorial waited.
        Assert.Equal(100d, CurrencyController._pMoney);
        SaveDataFacade.Save();
        Assert.Equal(100d, SaveDataFacade.GetDouble("skcm", 0));
    }

    [Fact]
    public void LeadingThePlayerAboutAllocatesNothingFrameAfterFrame()
    {
        _world.Start();
        MoveAway();
        EnterSite();
        // A few frames first, so that the work of entering the stage is not measured. The same is
        // done again for the stage with the find in hand.
        _world.Frames(5);
        Assert.Equal(0, AllocatedOver(60));

        _world.PickUpFind();
        _world.Frames(5);
        Assert.Equal(0, AllocatedOver(60));
    }

    // The least of three windows: a loaded machine can still be finishing first-use work in one of them, while a
    // steady allocation shows in every window.
    private long AllocatedOver(int frames)
    {
        // Starts at the largest value, so the first window replaces it.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Frames(frames);
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>A start-up job that finishes only when released.</summary>
    public sealed class HeldJob : InitialisationObject
    {
        private bool _released;

        /// <summary>
        /// Only sets the flag; the job finishes at the next updateInitialisation call.
        /// </summary>
        public void Release() => _released = true;

        public override void startInitialising() => _currentState = InitialisationState.INITIALISING;

        public override InitialisationState updateInitialisation() => _released ? InitialisationState.FINISHED : _currentState;
    }
}
