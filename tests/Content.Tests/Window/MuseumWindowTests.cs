using System.Collections;
using System.Numerics;
using Pravok.Content.Items;
using Pravok.Content.MuseumHall;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// The museum in a real window, with a picture saved at each step: visitors at the locked hall's door, the hall
/// bought and slot 0's offer with its bubble of 120, the exhibit on its plinth and the coins, the unlock camera on
/// the exhibit with "Continue", the exhibit's plate of 25 on the map, and visitors inside looking, one with a coin
/// over its head. The pictures ("museum-*.png") land in the folder named by PRAVOK_SHOTS_DIR, else in the test
/// data folder.
/// </summary>
[OneWindowAtATime]
public sealed class MuseumWindowTests : WindowGameTest
{
    // Past the tutorial, which holds the hall back until a find is in hand.
    public MuseumWindowTests() : base(tutorialDone: true)
    {
    }

    /// <summary>Plays the museum frame by frame; each picture is taken after its frame is drawn.</summary>
    private sealed class Driver : WindowPlayDriver
    {
        private static Museum TheMuseum => SceneManager.FindAll<Museum>().Single();

        private static MuseumSlot Slot0 => TheMuseum._museumSlots[0]!;

        private static IEnumerable<Visitor> Visitors() => SceneManager.FindAll<Visitor>().Where(v => !v.SceneObject.IsTemplate);

        private static void Click(string button) => ScreenLayerDynamicGroups._pInstance!.GetButton(button).element!.OnClick.Invoke();

        protected override IEnumerable Play()
        {
            foreach (var f in StartGame()) yield return f;

            Step = "locked door";
            foreach (var f in WalkTo(new Vector3(0f, 0f, -3f))) yield return f;
            var entrance = MuseumLayout.EntrancePoint;
            foreach (var f in Until(() => Visitors().Any(v => Vector3.Distance(v.Transform.Position, entrance) < 1.2f), 20f)) yield return f;
            foreach (var f in Shoot("museum-01-visitors-at-the-locked-door.png", 0.3f)) yield return f;

            Step = "offer";
            WorldRunChunk().BuyFree();
            Player.GetInventoryStorage()!.Modify(ItemCatalogue.Load(ItemCatalogue.Trilobite), 1);
            foreach (var f in WalkTo(new Vector3(0f, 0f, -6.5f))) yield return f;
            foreach (var f in WalkTo(new Vector3(0f, 0f, -10.5f))) yield return f;
            foreach (var f in WalkTo(Slot0.Transform.Position + new Vector3(1.3f, 0f, 0f), () => Slot0.ContainsPlayer())) yield return f;
            foreach (var f in Shoot("museum-02-slot-0-offers-place-for-120.png", 0.8f)) yield return f;

            Step = "place";
            Click("ItemPlaceButton");
            foreach (var f in Shoot("museum-03-the-exhibit-and-its-coins.png", 0.75f)) yield return f;
            foreach (var f in Until(() => Shows("ConfirmPanel"), 6f)) yield return f;
            foreach (var f in Shoot("museum-04-unlock-camera-on-the-exhibit-continue.png", 0.6f)) yield return f;
            Click("ConfirmButton");

            Step = "plate";
            foreach (var f in WalkTo(Slot0.Transform.Position + new Vector3(2.2f, 0f, -0.6f))) yield return f;
            foreach (var f in Shoot("museum-05-the-exhibit-on-its-plinth-with-25.png", 1.2f)) yield return f;

            Step = "visitors";
            foreach (var f in WalkTo(new Vector3(-0.5f, 0f, -13.5f))) yield return f;
            // Visits take their time; the game runs faster while the driver waits for one to pay.
            Time.TimeScale = 4f;
            double money = CurrencyController._pMoney;
            foreach (var f in Until(() => Visitors().Any(v => HallArea(v.Transform.Position) && v._movementAi!._hasReachedDestination), 120f)) yield return f;
            foreach (var f in Until(() => CurrencyController._pMoney >= money + 25, 120f)) yield return f;
            Time.TimeScale = 1f;
            foreach (var f in Shoot("museum-06-visitors-inside-looking-a-coin-over-a-head.png", 0.15f)) yield return f;
            Step = "done";
        }

        private static bool HallArea(Vector3 p) => p.Z < MuseumLayout.HallCentre.Z + MuseumLayout.HallNorth;

        private static LevelChunk WorldRunChunk() =>
            LevelController._levelChunks!.Single(c => c._pXPos == 0 && c._pZPos == -GlobalDefines.CHUNK_SIZE);
    }

    [PicturedPlayFact]
    public void TheMuseumPlaysInAWindowFromTheLockedDoorToPayingVisitors()
    {
        var (exit, driver, frames) = WindowPlayDriver.Run<Driver>("Museum Window Driver");
        Assert.Equal(0, exit);
        Assert.True(driver!.Finished, $"stopped at '{driver.Step}' after {frames} frames");
        Assert.Equal(6, driver.Shots.Count);
    }
}
