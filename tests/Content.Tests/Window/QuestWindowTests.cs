using System.Collections;
using System.Numerics;
using Pravok.Content.Quests;
using Pravok.Content.Screens;
using Pravok.Engine;
using Pravok.Engine.Raylib;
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
    private sealed class Driver : Component
    {
        private const float DragPixels = 120f;
        private IEnumerator? _play;
        private string? _shot;
        public readonly List<string> Shots = new();
        public string Step = "start";
        public bool Finished;
        public readonly ScriptedInputSource Pointer = new();
        private bool _touching;

        private static Vector2 Centre => new(Pravok.Engine.Rendering.Screen.Width * 0.5f, Pravok.Engine.Rendering.Screen.Height * 0.55f);

        private static Vector3 Position => Player.GetInstance()!.Transform.Position;

        private static QuestGiver Giver(string name) => SceneManager.FindAll<QuestGiver>(includeInactive: true).Single(g => g.Name == name);

        private static bool Shows(string panel) => ScreenLayerDynamicGroups._pInstance!.GetElement(panel).element!.Interactable;

        private static LevelChunk Chunk((int X, int Z) cell) =>
            LevelController._levelChunks!.Single(c => c._pXPos == cell.X * GlobalDefines.CHUNK_SIZE && c._pZPos == cell.Z * GlobalDefines.CHUNK_SIZE);

        protected override void OnFrame()
        {
            _play ??= Play().GetEnumerator();
            if (!_play.MoveNext())
            {
                Finished = true;
                Application.Quit();
            }
        }

        protected override void OnGuiPass()
        {
            if (_shot is null) return;
            string path = ShotPath(_shot);
            if (ScreenCapture.Save(path)) Shots.Add(path);
            _shot = null;
        }

        private static IEnumerable Until(Func<bool> done, float seconds)
        {
            float end = Time.TimeSinceStart + seconds;
            while (!done() && Time.TimeSinceStart < end) yield return null;
        }

        private IEnumerable Shoot(string name, float settle = 0.5f)
        {
            float end = Time.TimeSinceStart + settle;
            while (Time.TimeSinceStart < end) yield return null;
            _shot = name;
            yield return null;
        }

        // A finger held on the drag area, pressed at the centre and then held off it towards the target.
        private IEnumerable WalkTo(Vector3 target)
        {
            float end = Time.TimeSinceStart + 20f;
            while (Time.TimeSinceStart < end)
            {
                var d = target - Position;
                var flat = new Vector2(d.X, d.Z);
                if (flat.Length() < 0.3f) break;
                if (!_touching) Pointer.SetTouch(0, Centre);
                else Pointer.SetTouch(0, Centre + flat / flat.Length() * DragPixels);
                _touching = true;
                yield return null;
            }
            if (_touching) Pointer.LiftTouch(0);
            _touching = false;
            yield return null;
        }

        private IEnumerable Play()
        {
            Input.SetSource(Pointer);
            Step = "title";
            foreach (var f in Until(() => InitialisationFacade._pInstance is { _pHasFinished: true } && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false }, 30f)) yield return f;
            ScreenTitle._pInstance!.OnTapToStart();
            foreach (var f in Until(() => Facades<ScreenFacade>.Instance?._pCurrentScreen == ScreenGame._pInstance && ScreenGame._pInstance is { _pIsTweening: false }, 30f)) yield return f;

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
        Driver? driver = null;
        var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, FrameLimit = 60000 });
        int exit = host.Run(() =>
        {
            Application.RunInBackground = true;
            GameContent.Boot();
            var obj = new SceneObject("Quest Window Driver");
            SceneObject.DontDestroyOnLoad(obj);
            driver = obj.AddComponent<Driver>();
        });

        Assert.Equal(0, exit);
        Assert.True(driver!.Finished, $"stopped at '{driver.Step}' after {host.FramesRun} frames");
        Assert.Equal(6, driver.Shots.Count);
    }
}
