using System.Collections;
using System.Numerics;
using Dig;
using Pravok.Content.Items;
using Pravok.Content.Screens;
using Pravok.Engine;
using Pravok.Engine.Raylib;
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
    private sealed class Driver : Component
    {
        private const float DragPixels = 120f;
        private bool _touching;
        private static readonly Vector3[] s_corners = new Vector3[4];
        private IEnumerator? _play;
        private string? _shot;
        public readonly List<string> Shots = new();
        private string _step = "start";

        public string Step
        {
            get => _step;
            set
            {
                _step = value;
                if (Environment.GetEnvironmentVariable("PRAVOK_DRIVER_TRACE") is { Length: > 0 } trace) File.AppendAllText(trace, value + " at " + Time.FrameCount + "\n");
            }
        }
        public bool Finished;
        public ScriptedInputSource Pointer = new();

        private static Player Me => Player.GetInstance()!;

        private static Vector3 Position => Me.Transform.Position;

        private static DigSite Site => SceneManager.FindAll<DigSite>(true).Single(s => s._itemReward!.id == ItemCatalogue.Trilobite);

        private static DigArea Current => Site.GetCurrentDigArea()!;

        private static bool Shows(string panel) => ScreenLayerDynamicGroups._pInstance!.GetElement(panel).element!.Interactable;

        private static Vector2 Centre => new(Pravok.Engine.Rendering.Screen.Width * 0.5f, Pravok.Engine.Rendering.Screen.Height * 0.55f);

        // A tap on the button where it stands on the screen: down one frame, up the next.
        private IEnumerable Tap(string button)
        {
            Release();
            yield return null;
            var rect = ScreenLayerDynamicGroups._pInstance!.GetButton(button).element!.SceneObject.GetComponent<Pravok.Engine.UI.RectTransform>()!;
            rect.GetWorldCorners(s_corners);
            var at = new Vector2((s_corners[0].X + s_corners[2].X) * 0.5f, (s_corners[0].Y + s_corners[2].Y) * 0.5f);
            Pointer.SetTouch(0, at);
            yield return null;
            Pointer.LiftTouch(0);
            yield return null;
        }

        private void Release()
        {
            if (_touching) Pointer.LiftTouch(0);
            _touching = false;
        }

        protected override void OnFrame()
        {
            _play ??= Play();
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

        private static IEnumerable Wait(float seconds)
        {
            float end = Time.TimeSinceStart + seconds;
            while (Time.TimeSinceStart < end) yield return null;
        }

        private IEnumerable Shoot(string name, float settle = 0.6f)
        {
            foreach (var f in Wait(settle)) yield return f;
            _shot = name;
            yield return null;
        }

        // A finger held on the drag area: pressed at the centre, then held off it towards the target (screen up is
        // world +z), so the player-control layer sends the drag.
        private void Drag(Vector3 target, bool away = false)
        {
            var d = target - Position;
            var flat = new Vector2(d.X, d.Z);
            if (away) flat = -flat;
            if (!_touching)
            {
                Pointer.SetTouch(0, Centre);
                _touching = true;
                return;
            }
            Pointer.SetTouch(0, flat.LengthSquared() < 1e-6f ? Centre : Centre + Vector2.Normalize(flat) * DragPixels);
        }

        private void Stand() => Release();

        private IEnumerable WalkTo(Vector3 target, Func<bool>? done = null, float within = 0.3f)
        {
            for (int i = 0; i < 5000; i++)
            {
                if (done is not null ? done() : DigPlay.Flat(target - Position) <= within) break;
                Drag(target);
                yield return null;
            }
            Stand();
        }

        // Walks at each cell in turn until it lies the tool's offset ahead, then lets the tool rest on it.
        private IEnumerable Work(float offset, Func<Vector3, DigCell?> next, Func<bool> finished, Func<bool>? shotWhen = null, string? shot = null)
        {
            for (int guard = 0; guard < 12000 && !finished(); guard++)
            {
                if (shot is not null && shotWhen!()) { _shot = shot; shot = null; }
                var cell = next(Position);
                if (cell is null) break;
                var target = cell.Transform.Position;
                float d = DigPlay.Flat(target - Position);
                if (d > offset + 0.4f) Drag(target);
                else if (d < offset - 0.6f) Drag(target, away: true);
                else if (Vector3.Dot(Me.Transform.Forward, Vector3.Normalize(new Vector3(target.X - Position.X, 0f, target.Z - Position.Z))) < 0.8f) Drag(target, away: true);
                else Stand();
                yield return null;
            }
            Stand();
        }

        private IEnumerator Play()
        {
            Input.SetSource(Pointer);
            Step = "title";
            while (!(InitialisationFacade._pInstance is { _pHasFinished: true } && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false })) yield return null;
            ScreenTitle._pInstance!.OnTapToStart();
            for (int frame = 1; !(Facades<ScreenFacade>.Instance?._pCurrentScreen == ScreenGame._pInstance && ScreenGame._pInstance is { _pIsTweening: false }); frame++)
            {
                // A player taps again when the title let the first tap pass.
                if (frame % 30 == 0 && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false } title) title.OnTapToStart();
                yield return null;
            }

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
                if (strike == 0) _shot = "dig-11-tap-flings-pieces.png";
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
        Driver? driver = null;
        var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, FrameLimit = 60000 });
        int exit = host.Run(() =>
        {
            Application.RunInBackground = true;
            GameContent.Boot();
            var obj = new SceneObject("Dig Window Driver");
            SceneObject.DontDestroyOnLoad(obj);
            driver = obj.AddComponent<Driver>();
        });

        Assert.Equal(0, exit);
        Assert.True(driver!.Finished, $"stopped at '{driver.Step}' after {host.FramesRun} frames");
        Assert.Equal(15, driver.Shots.Count);
    }
}
