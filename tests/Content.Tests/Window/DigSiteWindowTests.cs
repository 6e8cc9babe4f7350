using System.Collections;
using System.Numerics;
using Dig;
using Pravok.Content.Items;
using Pravok.Engine;
using Pravok.Content.Tests.Dig;
using Pravok.TestSupport;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// Site A played in a real window as a new player plays it, with a picture saved at each step: walking in, the
/// detector far off and close by, brushing, the fence and the dig button, digging, the smash stage from the rock's
/// flight to the revealed find, the find in hand, and then the coins of an area without the find. The pictures
/// ("dig-*.png") land in the folder named by PRAVOK_SHOTS_DIR; without it the test does not run.
/// </summary>
[OneWindowAtATime]
public sealed class DigSiteWindowTests : WindowGameTest
{
    /// <summary>Plays the site frame by frame; each picture is taken after its frame is drawn.</summary>
    private sealed class Driver : WindowPlayDriver
    {
        private static DigSite Site => SceneManager.FindAll<DigSite>(true).Single(s => s._itemReward!.id == ItemCatalogue.Trilobite);

        private static DigArea Current => Site.GetCurrentDigArea()!;

        // Walks at each cell in turn until it lies the tool's offset ahead, then lets the tool rest on it.
        private IEnumerable Work(float offset, Func<Vector3, DigCell?> next, Func<bool> finished, Func<bool>? shotWhen = null, string? shot = null)
        {
            for (int guard = 0; guard < 12000 && !finished(); guard++)
            {
                if (shot is not null && shotWhen!()) { ShootNow(shot); shot = null; }
                var cell = next(Position);
                if (cell is null) break;
                var target = cell.Transform.Position;
                float d = DigPlay.Flat(target - Position);
                if (d > offset + 0.4f) Drag(target);
                else if (d < offset - 0.6f) Drag(target, away: true);
                else if (Vector3.Dot(Me.Transform.Forward, Vector3.Normalize(new Vector3(target.X - Position.X, 0f, target.Z - Position.Z))) < 0.8f) Drag(target, away: true);
                else Release();
                yield return null;
            }
            Release();
        }

        protected override IEnumerable Play()
        {
            foreach (var f in StartGame()) yield return f;

            Step = "walk in";
            foreach (var f in WalkTo(new Vector3(0f, 0f, -4.5f))) yield return f;
            foreach (var f in WalkTo(new Vector3(20f, 0f, -4.5f), () => Site.ContainsPlayer())) yield return f;
            foreach (var f in WalkTo(Position + new Vector3(1.5f, 0f, 0f))) yield return f;
            foreach (var f in Shoot("dig-01-enter-site-detect-offered.png", 1f)) yield return f;

            Step = "detect";
            foreach (var f in Tap("DetectorButton")) yield return f;
            var area = Current;
            // Across the site from the current pit first, where the detector is slow and red.
            var far = new Vector3(area.Transform.Position.X < 30f ? 50f : 10f, 0f, -4.5f);
            foreach (var f in WalkTo(far)) yield return f;
            foreach (var f in Shoot("dig-02-detector-far-red.png", 1.2f)) yield return f;
            foreach (var f in WalkTo(area.Transform.Position, () => Shows("BrushPanel"))) yield return f;
            // A step further in, so the button stays.
            foreach (var f in WalkTo(area.Transform.Position, () => DigPlay.Flat(area.Transform.Position - Position) < 4.5f)) yield return f;
            foreach (var f in Shoot("dig-03-detector-near-green-brush-offered.png", 0.5f)) yield return f;

            Step = "brush";
            foreach (var f in Tap("BrushButton")) yield return f;
            int tufts = area._brushLayer.Count;
            foreach (var f in Work(DigMinigameBrush.DIG_OFFSET, p => DigPlay.NearestTuft(area, p), () => Site._states[Site.GetCurrentDigAreaIndex()] == DigSite.DigSiteState.Dig,
                         () => area._brushLayer.Count(c => c!.IsDug()) > tufts / 3, "dig-04-brushing-outlined-tufts.png")) yield return f;
            foreach (var f in Shoot("dig-05-fence-up-dig-offered.png", 1f)) yield return f;

            Step = "dig";
            foreach (var f in Tap("DigButton")) yield return f;
            foreach (var f in Work(DigMinigameDig.DIG_OFFSET, p => DigPlay.NextCell(area, p), () => area.IsFinishedDiggable(),
                         () => area._cellLayers[1].cells.Count(c => c!.IsDug()) > 12, "dig-06-digging-pit-narrows.png")) yield return f;
            foreach (var f in WalkTo(area.Transform.Position + new Vector3(3.5f, 0f, -3.5f))) yield return f;
            foreach (var f in Shoot("dig-07-pit-dug-open-offered.png", 1f)) yield return f;

            Step = "smash";
            foreach (var f in Tap("TreasureButton")) yield return f;
            foreach (var f in Shoot("dig-08-open-rock-flies-off.png", 0.3f)) yield return f;
            foreach (var f in Shoot("dig-09-fresh-rock-slides-in.png", 0.5f)) yield return f;
            while (!Shows("SmashPanel")) yield return null;
            foreach (var f in Shoot("dig-10-rock-broken-tap-to-smash.png", 0.4f)) yield return f;
            for (int strike = 0; strike < 12 && !Shows("SmashCompletePanel"); strike++)
            {
                Pointer.SetMouseButton(0, true);
                foreach (var f in Wait(0.12f)) yield return f;
                if (strike == 0) ShootNow("dig-11-tap-flings-pieces.png");
                Pointer.SetMouseButton(0, false);
                foreach (var f in Wait(0.3f)) yield return f;
            }
            foreach (var f in Shoot("dig-12-trilobite-spins-before-rays.png", 1.2f)) yield return f;

            Step = "collect";
            foreach (var f in Tap("SmashButton")) yield return f;
            foreach (var f in Shoot("dig-13-collect-trilobite-in-hand.png", 1.5f)) yield return f;

            // Hands free for the next area: the find is set down outside the site, and the player comes back in.
            Step = "coins";
            var find = ItemCatalogue.Load(ItemCatalogue.Trilobite)!;
            Player.GetInventoryStorage()!.Modify(find, -1);
            foreach (var f in WalkTo(new Vector3(4f, 0f, -4.5f), () => !Site.ContainsPlayer())) yield return f;
            Inventory.InventoryItemGameObject.CreateFromData(find, 1, new Vector3(-4f, 0f, -6.5f));
            foreach (var f in WalkTo(new Vector3(20f, 0f, -4.5f), () => Site.ContainsPlayer())) yield return f;
            foreach (var f in Wait(0.5f)) yield return f;
            foreach (var f in Tap("DetectorButton")) yield return f;
            area = Current;
            foreach (var f in WalkTo(area.Transform.Position, () => Shows("BrushPanel"))) yield return f;
            foreach (var f in Tap("BrushButton")) yield return f;
            foreach (var f in Work(DigMinigameBrush.DIG_OFFSET, p => DigPlay.NearestTuft(area, p), () => Site._states[Site.GetCurrentDigAreaIndex()] == DigSite.DigSiteState.Dig)) yield return f;
            foreach (var f in Wait(0.5f)) yield return f;
            foreach (var f in Tap("DigButton")) yield return f;
            foreach (var f in Work(DigMinigameDig.DIG_OFFSET, p => DigPlay.NextCell(area, p), () => !Shows("DigPanel") && area.IsFinishedDiggable())) yield return f;
            foreach (var f in Shoot("dig-14-area-without-find-pays-coins.png", 0.35f)) yield return f;
            foreach (var f in Shoot("dig-15-coins-counted.png", 1.5f)) yield return f;
            Step = "done";
        }
    }

    [PicturedPlayFact]
    public void SiteAPlaysThroughInAWindowFromTheDetectorToTheFindAndTheCoins()
    {
        var (exit, driver, frames) = WindowPlayDriver.Run<Driver>("Dig Window Driver");
        Assert.Equal(0, exit);
        Assert.True(driver!.Finished, $"stopped at '{driver.Step}' after {frames} frames");
        Assert.Equal(15, driver.Shots.Count);
    }
}
