/*
 * Scripts the running game as a coroutine and judges the pictures only after the window host has
 * returned. A component added during boot advances the script once per frame. For each view the
 * script sets the scene, flips the renderer's instancing switch and names a capture, which the
 * same frame's GUI pass reads together with the draw-call count. Script and GUI pass share a few
 * fields, so the instanced picture has to come before the plain one that completes the pair. Draw
 * calls are checked as well as pixels, so a match cannot come from a switch that did nothing.
 */
using System.Collections;
using System.Numerics;
using Dig;
using Pravok.Content.Items;
using Pravok.Content.MuseumHall;
using Pravok.Content.Screens;
using Pravok.Engine;
using Pravok.Engine.Raylib;
using Pravok.TestSupport;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// The start view, a dig area with all its cells and the museum with visitors, each drawn with instancing on and
/// then off with the game's time stopped between the two: the pictures match pixel for pixel within a small
/// tolerance. Both pictures of each view are saved ("instancing-*-on.png", "instancing-*-off.png").
/// </summary>
[OneWindowAtATime]
public sealed class InstancingLookWindowTests : WindowGameTest
{
    // The hall is held back while the tutorial runs; these views want the whole world.
    public InstancingLookWindowTests() : base(tutorialDone: true)
    {
    }

    private sealed class Driver : Component
    {
        private IEnumerator? _play;
        private string? _capture;
        private bool _instancing;
        /// <summary>
        /// A function, so that host.Renderer is read at each use; the boot callback has to set it
        /// before the script reaches its first comparison.
        /// </summary>
        public Func<RaylibRenderer?> Renderer = null!;
        public readonly List<(string View, CapturedFrame On, CapturedFrame Off, int OnCalls, int OffCalls)> Views = new();
        private CapturedFrame? _on;
        private int _onCalls;
        public string Step = "title";
        public bool Finished;

        /// <summary>
        /// Runs the script to its next yield. Only the outermost iterator is advanced here, which
        /// is why callers loop over nested waits and yield each step on.
        /// </summary>
        protected override void OnFrame()
        {
            _play ??= Play().GetEnumerator();
            if (!_play.MoveNext())
            {
                Finished = true;
                Application.Quit();
            }
        }

        /// <summary>
        /// Serves the capture Compare asked for and clears the request, so one request gives one
        /// picture although the script lets two frames pass. The instanced result is held in _on
        /// and _onCalls until the plain one arrives and the pair goes into Views.
        /// </summary>
        protected override void OnGuiPass()
        {
            if (_capture is null) return;
            var renderer = Renderer()!;
            var frame = ScreenCapture.Read();
            ScreenCapture.Save(ShotPath($"instancing-{_capture}-{(_instancing ? "on" : "off")}.png"));
            if (_instancing)
            {
                _on = frame;
                _onCalls = renderer.SurfaceDrawCalls;
            }
            else Views.Add((_capture, _on!, frame, _onCalls, renderer.SurfaceDrawCalls));
            _capture = null;
        }

        /// <summary>
        /// Counts real time, so a wait still ends while Compare holds the game's time scale near
        /// zero. A condition already met costs no frame; running out of time just ends the wait and
        /// the caller carries on.
        /// </summary>
        private static IEnumerable Until(Func<bool> done, float seconds)
        {
            double end = Time.RealtimeSinceStartup + seconds;
            while (!done() && Time.RealtimeSinceStartup < end) yield return null;
        }

        private static IEnumerable Wait(float seconds) => Until(() => false, seconds);

        /// <summary>
        /// The character controller is switched off while the position is written, so it is not
        /// active during the jump.
        /// </summary>
        private static void Teleport(Vector3 at)
        {
            var player = Player.GetInstance()!;
            var controller = player._characterController!;
            controller.Enabled = false;
            player.Transform.Position = at;
            controller.Enabled = true;
        }

        // Time all but stands still for both pictures, so they differ only by how they were drawn.
        private IEnumerable Compare(string view)
        {
            // The world brightens from the title's dusk over the first seconds.
            foreach (var f in Wait(3f)) yield return f;
            // At this scale the 0.3 real seconds of settling that follow move the game on by only
            // 0.00003 seconds.
            Time.TimeScale = 1e-4f;
            foreach (var f in Wait(0.3f)) yield return f;
            foreach (bool on in new[] { true, false })
            {
                Renderer()!.Instancing = on;
                _instancing = on;
                _capture = view;
                // The first yield lets this frame be drawn and captured; the second lets one more
                // pass before the switch changes.
                yield return null;
                yield return null;
            }
            // Both are put back for the next view, whose opening three seconds need game time
            // running again.
            Renderer()!.Instancing = true;
            Time.TimeScale = 1f;
        }

        private IEnumerable Play()
        {
            foreach (var f in Until(() => InitialisationFacade._pInstance is { _pHasFinished: true } && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false }, 60f)) yield return f;
            ScreenTitle._pInstance!.OnTapToStart();
            foreach (var f in Until(() => Facades<ScreenFacade>.Instance?._pCurrentScreen == ScreenGame._pInstance && ScreenGame._pInstance is { _pIsTweening: false }, 60f)) yield return f;

            Step = "start";
            foreach (var f in Compare("start")) yield return f;

            Step = "dig";
            // Single throws unless exactly one site, active or not, has the trilobite as its
            // reward.
            var area = SceneManager.FindAll<DigSite>(includeInactive: true).Single(s => s._itemReward!.id == ItemCatalogue.Trilobite).GetCurrentDigArea()!;
            area.SetAsDigArea();
            Teleport(area.Transform.Position + new Vector3(0f, 0f, -3f));
            foreach (var f in Compare("dig")) yield return f;

            Step = "museum";
            var museum = SceneManager.FindAll<Museum>().Single();
            museum.StopAllRoutines();
            foreach (var chunk in LevelController._levelChunks!)
                if (chunk._pXPos == 0 && chunk._pZPos == -GlobalDefines.CHUNK_SIZE) chunk.BuyFree();
            museum._museumSlots[0]!.SetItemData(ItemCatalogue.Load(ItemCatalogue.Trilobite), false);
            // Four columns 2.4 apart and three rows 3.5 apart, in the hall's own coordinates:
            // visitor 5 is column 1, row 1, so it stands at (-2.1, 0, -0.5) before
            // MuseumLayout.World converts it.
            for (int i = 0; i < 12; i++)
                EngineObject.Instantiate(museum._visitorPrefab!, MuseumLayout.World(new Vector3(-4.5f + (i % 4) * 2.4f, 0f, -4f + (i / 4) * 3.5f)), Quaternion.Identity);
            Teleport(MuseumLayout.World(new Vector3(0f, 0f, -2f)));
            foreach (var f in Compare("museum")) yield return f;
            Step = "done";
        }
    }

    [WindowFact]
    public void TheStartADigAreaAndTheMuseumLookTheSameDrawnInstancedOrOneByOne()
    {
        Driver? driver = null;
        RaylibHost? host = null;
        host = new RaylibHost(new RaylibHostOptions { Width = 960, Height = 540, FrameLimit = 20000 });
        int exit = host.Run(() =>
        {
            Application.RunInBackground = true;
            GameContent.Boot();
            var obj = new SceneObject("Instancing Window Driver");
            SceneObject.DontDestroyOnLoad(obj);
            driver = obj.AddComponent<Driver>();
            driver.Renderer = () => host.Renderer;
        });

        Assert.Equal(0, exit);
        Assert.True(driver!.Finished, $"stopped at '{driver.Step}' after {host.FramesRun} frames");
        // An entry is added only with the plain picture, so this list proves that each view got
        // both, in script order.
        Assert.Equal(new[] { "start", "dig", "museum" }, driver.Views.Select(v => v.View));
        foreach (var (view, on, off, onCalls, offCalls) in driver.Views)
        {
            // Instancing has to cut the surface draw calls to less than half: 100 plain calls
            // allow at most 49.
            Assert.True(onCalls * 2 < offCalls, $"{view}: {onCalls} calls instanced, {offCalls} one by one");
            int differing = 0;
            for (int y = 0; y < on.Height; y++)
            for (int x = 0; x < on.Width; x++)
            {
                Color a = on.GetPixel(x, y), b = off.GetPixel(x, y);
                if (MathF.Abs(a.r - b.r) > 0.03f || MathF.Abs(a.g - b.g) > 0.03f || MathF.Abs(a.b - b.b) > 0.03f) differing++;
            }
            // One pixel in 500 may differ, which is 1,036 of the 518,400 in a 960 by 540 picture.
            Assert.True(differing <= on.Width * on.Height / 500, $"{view}: {differing} pixels differ between the instanced and the plain picture");
        }
    }
}
