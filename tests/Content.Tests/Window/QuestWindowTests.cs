using System.Collections;
using System.Numerics;
using Pravok.Content.Quests;
using Pravok.Engine;
using Pravok.TestSupport;
using Quests;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// The way to the quests in a real window, from a new game, with a picture at each step: the tutorial's hint and,
/// once the player has walked a little, its arrow towards dig site A; the village bought and the Mayor with his "!";
/// the Mayor's bubble asking for three Shells; the villager turned to the player; the Collector in the meadow with
/// his bubble. The pictures ("quests-*.png") land in the folder named by PRAVOK_SHOTS_DIR.
/// </summary>
[OneWindowAtATime]
public sealed class QuestWindowTests : WindowGameTest
{
    private sealed class Driver : WindowPlayDriver
    {
        private static QuestGiver Giver(string name) => SceneManager.FindAll<QuestGiver>(includeInactive: true).Single(g => g.Name == name);

        private static LevelChunk Chunk((int X, int Z) cell) =>
            LevelController._levelChunks!.Single(c => c._pXPos == cell.X * GlobalDefines.CHUNK_SIZE && c._pZPos == cell.Z * GlobalDefines.CHUNK_SIZE);

        protected override IEnumerable Play()
        {
            foreach (var f in StartGame()) yield return f;

            Step = "hint";
            foreach (var f in Until(() => Shows("TutorialMovementPanel"), 5f)) yield return f;
            foreach (var f in Shoot("quests-01-drag-anywhere-to-walk.png", 0.6f)) yield return f;

            Step = "arrow";
            foreach (var f in WalkTo(new Vector3(5.5f, 0f, -3f))) yield return f;
            foreach (var f in Until(() => Player.GetArrow()!.SceneObject.ActiveSelf, 5f)) yield return f;
            foreach (var f in Shoot("quests-02-the-arrow-to-site-a.png", 0.6f)) yield return f;

            Step = "mayor";
            Chunk(QuestLayout.VillageCell).BuyFree();
            var mayor = Giver(QuestWorldBuilder.MayorName);
            foreach (var f in WalkTo(new Vector3(-4.5f, 0f, -0.5f))) yield return f;
            foreach (var f in Until(() => mayor._questAvailableIndicator!.Alpha >= 1f, 10f)) yield return f;
            foreach (var f in Shoot("quests-03-the-mayor-and-his-exclamation-mark.png", 0.3f)) yield return f;

            Step = "request";
            foreach (var f in WalkTo(QuestLayout.MayorPosition + new Vector3(2.4f, 0f, -2.6f))) yield return f;
            foreach (var f in Until(() => mayor._speechBubble!.GetStatus() == SpeechBubble.DisplayStatus.Showing, 5f)) yield return f;
            foreach (var f in Shoot("quests-04-the-mayor-asks-for-three-shells.png", 1f)) yield return f;

            Step = "villager";
            var villager = SceneManager.FindAll<Villager>().Single(v => !v._disableWander);
            foreach (var f in WalkTo(villager.Transform.Position + new Vector3(1.2f, 0f, -1.6f))) yield return f;
            foreach (var f in Until(() => villager.attentionObject, 5f)) yield return f;
            foreach (var f in Shoot("quests-05-the-villager-turns-to-the-player.png", 1.2f)) yield return f;

            Step = "collector";
            Chunk(QuestLayout.MeadowCell).BuyFree();
            var collector = Giver(QuestWorldBuilder.CollectorName);
            foreach (var f in WalkTo(new Vector3(0f, 0f, 0f))) yield return f;
            foreach (var f in WalkTo(new Vector3(12f, 0f, -4f))) yield return f;
            foreach (var f in WalkTo(QuestLayout.CollectorPosition + new Vector3(2.2f, 0f, -2.6f))) yield return f;
            foreach (var f in Until(() => collector._speechBubble!.GetStatus() == SpeechBubble.DisplayStatus.Showing, 5f)) yield return f;
            foreach (var f in Shoot("quests-06-the-collector-asks-for-an-ammonite.png", 1f)) yield return f;
            Step = "done";
        }
    }

    [PicturedPlayFact]
    public void TheWayToTheQuestGiversPlaysInAWindowFromTheTutorialsHintToTheCollector()
    {
        var (exit, driver, frames) = WindowPlayDriver.Run<Driver>("Quest Window Driver");
        Assert.Equal(0, exit);
        Assert.True(driver!.Finished, $"stopped at '{driver.Step}' after {frames} frames");
        Assert.Equal(6, driver.Shots.Count);
    }
}
