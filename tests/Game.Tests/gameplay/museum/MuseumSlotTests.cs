/*
 * Checks a museum slot from the offer to the finished unlock. Walking the player into the trigger
 * with a find in hand shows the place panel; clicking its button takes the stack, saves the name
 * and starts a timed sequence of coin burst, camera change and confirm panel. MuseumWorld supplies
 * the hall, HUD and player, and its frames of 1/64 s let the tests bracket each moment of the
 * sequence. Saved names must be written before Wake, since the load happens there.
 */
using System.Numerics;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Physics;

namespace Pravok.Game.Tests.Gameplay.Museums;

public sealed class MuseumSlotTests : IDisposable
{
    private readonly MuseumWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The middle slot, at x = 0 and z = 10, well away from where the player starts.
    /// </summary>
    private MuseumSlot Slot => _world.Slot(1);

    /// <summary>A body that is no player, moved through the slot's trigger.</summary>
    private static SceneObject Body(Vector3 at)
    {
        var body = new SceneObject("Thrown");
        body.Transform.Position = at;
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        // Kinematic, so the body goes only where the test puts it and does not fall out of the
        // trigger.
        body.AddComponent<Rigidbody>().IsKinematic = true;
        return body;
    }

    [Theory]
    [InlineData(false, true, "player", true, false)]
    [InlineData(false, true, "body", true, true)]
    [InlineData(false, false, "player", false, false)]
    [InlineData(true, true, "player", false, false)]
    [InlineData(true, true, "body", false, false)]
    public void TheOfferShowsForAnEmptySlotAndACarriedFindAndOnlyThePlayersLeavingWithdrawsIt(
        bool filled, bool carrying, string leaver, bool offered, bool offerAfterLeaving)
    {
        if (filled) SaveDataFacade.SetString("museumSlot1", "Skull");
        _world.Wake();
        if (carrying) _world.Carry(_world.Trilobite, 1);

        _world.EnterSlot(1);

        Assert.True(Slot.ContainsPlayer());
        Assert.Equal(offered ? "ItemPlacePanel" : "", _world.Showing());
        Assert.Equal(offered ? "ItemPlaceButton" : "", _world.Listening());
        Assert.Equal(offered ? SpeechBubble.DisplayStatus.Showing : SpeechBubble.DisplayStatus.Hidden, Slot._rewardBubble!.GetStatus());
        // The item label shows the gem value, 120 for the Trilobite, not its money value of 25.
        if (offered) Assert.Equal("120", Slot.exhibitItemCostText!.Value);

        if (leaver == "player")
        {
            _world.Leave();
            Assert.False(Slot.ContainsPlayer());
        }
        else
        {
            // One unit off centre on two axes is still inside the 4-unit trigger box. The frames
            // that follow let physics register the entry before the body is taken out again.
            var body = Body(Slot.Transform.Position + new Vector3(1, 1, 0));
            _world.Frames(3);
            body.Transform.Position = MuseumWorld.Outside + new Vector3(5, 0, 0);
            _world.Frames(3);
            // The player has not moved, so another body's exit must leave both the presence flag
            // and the offer alone.
            Assert.True(Slot.ContainsPlayer());
        }

        Assert.Equal(offerAfterLeaving ? "ItemPlacePanel" : "", _world.Showing());
        Assert.Equal(offerAfterLeaving ? "ItemPlaceButton" : "", _world.Listening());
        Assert.Equal(offerAfterLeaving ? SpeechBubble.DisplayStatus.Showing : SpeechBubble.DisplayStatus.Hidden, Slot._rewardBubble!.GetStatus());
    }

    [Fact]
    public void APlacedStackOfThreeIsTakenWholeShowsOneExhibitAndPaysOneGemValue()
    {
        _world.Wake();
        _world.Carry(_world.Amber, 3);
        _world.EnterSlot(1);

        _world.Click("ItemPlaceButton");

        Assert.Equal(0, _world.Player._inventoryStorage!.Peek(0).stack);
        Assert.Same(_world.Amber, Slot.GetItemData());
        Assert.Equal("Amber", SaveDataFacade.GetString("museumSlot1", null));
        // The exact list also proves that a stack of three gives its feedback once, not once per
        // item.
        Assert.Equal(new[] { "haptic 6", "sound RockBreak" }, _world.Scope.Feedback);
        Assert.Equal("", _world.Showing());
        Assert.Equal("", _world.Listening());

        // Long enough for the whole sequence and the payout to finish.
        _world.Seconds(5f);
        Assert.Single(MuseumWorld.Clones(_world.Amber));
        // The reward is the gem value of one Amber, 10, paid as money; paying per item would give
        // 30. The gem balance stays at 0.
        Assert.Equal(10d, CurrencyController._pMoney);
        Assert.Equal(0d, CurrencyController._pGems);
        Assert.Equal("5", Slot.exhibitViewCostText!.Value);
    }

    [Fact]
    public void APlayerAtThePlinthNeitherCollectsNorHighlightsTheExhibit()
    {
        _world.Wake();
        _world.Carry(_world.Trilobite, 1);
        _world.EnterSlot(1);
        _world.Click("ItemPlaceButton");

        // The sequence reaches its confirm panel after about 2.44 s, so the player steps onto the
        // plinth only once the exhibit has settled.
        _world.Seconds(3f);
        _world.MovePlayer(Slot._itemParent!.Position);
        _world.Seconds(1f);

        // The stack was emptied by placing, so anything above 0 would mean the exhibit had been
        // picked up.
        Assert.Equal(0, _world.Player._inventoryStorage!.Peek(0).stack);
        var exhibit = Assert.Single(MuseumWorld.Clones(_world.Trilobite));
        Assert.Same(Slot._itemGo, exhibit);
        Assert.False(exhibit.GetComponent<Pravok.Engine.Effects.Outline>()!.Enabled);
    }

    [Fact]
    public void PlacingWithNothingInHandOrIntoAFilledSlotChangesNothing()
    {
        SaveDataFacade.SetString("museumSlot0", "Skull");
        _world.Wake();

        // Calls Place directly, without the panel that normally guards it, so the method's own
        // checks are what is tested: first an empty hand, then a filled slot.
        Slot.Place();
        Assert.Null(Slot.GetItemData());

        _world.Carry(_world.Trilobite, 1);
        _world.Slot(0).Place();
        Assert.Same(_world.Skull, _world.Slot(0).GetItemData());
        Assert.Equal(1, _world.Player._inventoryStorage!.Peek(0).stack);
        Assert.Single(MuseumWorld.Clones(_world.Skull));
        Assert.Empty(MuseumWorld.Clones(_world.Trilobite));
        Assert.Empty(_world.Scope.Feedback);
    }

    [Fact]
    public void TheUnlockSequenceTakesTheControlsBurstsCoinsShowsTheExhibitAndWaitsForTheConfirmButton()
    {
        _world.Wake();
        _world.Carry(_world.Trilobite, 1);
        _world.EnterSlot(1);
        var cameras = _world.Cameras;
        // Counts live bursts only, leaving out destroyed ones and the template they are made from.
        static int Bursts() => ObjectRegistry.FindAll<CoinExplosion>().Count(c => c && !c.SceneObject.IsTemplate);

        _world.Click("ItemPlaceButton");
        // No frame has passed since the click, so the controls must go within the click itself.
        Assert.False(_world.Control.Enabled);

        // Each stage is bracketed by a check just before and one 0.0625 s (4 frames) later. The
        // burst falls between 0.375 s and 0.4375 s after the click.
        _world.Seconds(0.375f);
        Assert.Equal(0, Bursts());
        _world.Seconds(0.0625f);
        Assert.Equal(1, Bursts());
        Assert.Equal(0, cameras._unlockCamera!.Priority);

        // Brings the total to 1.375 s, with the camera still unchanged; it must switch by 1.4375
        // s.
        _world.Seconds(0.9375f);
        Assert.Equal(0, cameras._unlockCamera.Priority);
        _world.Seconds(0.0625f);
        Assert.Equal(1, cameras._unlockCamera.Priority);
        Assert.Equal(0, cameras._mapCamera!.Priority);
        Assert.Same(Slot._itemGo!.Transform, cameras._unlockCamera.LookAt);
        Assert.Equal("", _world.Showing());

        // At 2.375 s in total the panels are still hidden; they must show by 2.4375 s.
        _world.Seconds(0.9375f);
        Assert.Equal("", _world.Showing());
        _world.Seconds(0.0625f);
        Assert.Equal("QuestCompletePanel,ConfirmPanel", _world.Showing());
        Assert.Equal("ConfirmButton", _world.Listening());
        Assert.True(_world.Celebration.IsPlaying);
        Assert.False(_world.Control.Enabled);

        // The panels have no timeout: only the click below ends the sequence and gives back the
        // controls and the map camera.
        _world.Seconds(5f);
        Assert.Equal("QuestCompletePanel,ConfirmPanel", _world.Showing());
        Assert.Equal(120d, CurrencyController._pMoney);

        _world.Click("ConfirmButton");
        Assert.Equal("", _world.Showing());
        Assert.Equal("", _world.Listening());
        Assert.False(_world.Celebration.IsPlaying);
        Assert.True(_world.Control.Enabled);
        Assert.Equal(1, cameras._mapCamera.Priority);
        Assert.Equal(0, cameras._unlockCamera.Priority);
    }

    [Fact]
    public void ASlotIsUnlockedWhileItsComponentIsEnabledAndTheMuseumListsOnlyThose()
    {
        _world.Wake();
        _world.Slot(0).Enabled = false;

        Assert.False(_world.Slot(0).IsUnlocked());
        // The remaining slots keep their order, and the list is built from the current state,
        // since slot 0 returns to its place once enabled.
        Assert.Equal(new[] { _world.Slot(1), _world.Slot(2) }, _world.Museum.GetAvailableMuseumSlots());

        _world.Slot(0).Enabled = true;
        Assert.Equal(new[] { _world.Slot(0), _world.Slot(1), _world.Slot(2) }, _world.Museum.GetAvailableMuseumSlots());
    }

    [Fact]
    public void LookPointsLieOnTheCircleAroundTheSlot()
    {
        _world.Wake();
        // Fifty calls sample the circle: each point must lie 6 units from the slot, at the slot's
        // own height.
        for (int i = 0; i < 50; i++)
        {
            var p = Slot.GetLookPoint();
            Assert.Equal(6f, Vector3.Distance(Slot.Transform.Position, p), 3);
            Assert.Equal(Slot.Transform.Position.Y, p.Y, 4);
        }
    }
}
