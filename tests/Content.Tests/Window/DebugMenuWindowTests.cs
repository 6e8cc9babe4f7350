/*
 * Works the debug menu in a real window with scripted keys and clicks, then boots the game again
 * to see that the edited money was kept. Driver.OnFrame advances the Play sequence by one step a
 * frame, so each yield gives the engine a frame to handle input and redraw. Play leaves what it
 * saw in public fields, which the test checks once the first host has returned. Shoot passes a
 * picture's name to OnGuiPass through _shot. Reader, in the second host, waits for the title and
 * copies the money.
 */
using System.Collections;
using System.Numerics;
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Content.Screens;
using Pravok.Engine;
using Pravok.Engine.Raylib;
using Pravok.Engine.UI.Immediate;
using Pravok.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// The debug menu in a real window, driven as a developer would: F12 held opens it after the hold time and not
/// before; the main page lists its pages over greyed cells, at 1280x720 and after a resize; the profiler toggle
/// shows the root's time; "SYSTEM INFO" names the graphics driver; the money key's text field takes "500", which
/// "Set" stores and a restart reads back; "..." closes the menu. Pictures ("debug-menu-*.png") go to the shots
/// folder.
/// </summary>
[OneWindowAtATime]
public sealed class DebugMenuWindowTests : WindowGameTest
{
    private sealed class Driver : Component
    {
        public readonly ScriptedInputSource Pointer = new();
        public readonly List<string> Shots = new();
        /// <summary>
        /// Names the part of the script under way, so a failed run can say where it stopped.
        /// </summary>
        public string Step = "start";
        public bool Finished;
        /// <summary>
        /// Stays at -1 if the menu never opens, which fails the test's range check instead of
        /// passing for an instant opening.
        /// </summary>
        public float HeldWhenOpened = -1f;
        public bool OpenedTooEarly;
        public string[] MainPage = Array.Empty<string>();
        public bool ProfilerShown;
        public string? KeyText;
        public string SystemText = "";
        private IEnumerator? _play;
        private string? _shot;

        /// <summary>
        /// Usable only once the menu manager exists, so Play first touches it after the title is
        /// up.
        /// </summary>
        private static KelvorDebugMenuManager Menu => KelvorDebugMenuManager._pInstance!;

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
            // The path is added only when the save succeeded, so the count of Shots is the count
            // of pictures written.
            ScreenCapture.SaveWhenDrawn(path, saved => { if (saved) Shots.Add(path); });
            _shot = null;
        }

        /// <summary>
        /// Running out of time raises nothing: the caller simply goes on, and the failure shows in
        /// a later step or assertion. A condition that already holds costs no frame.
        /// </summary>
        private static IEnumerable Until(Func<bool> done, float seconds)
        {
            float end = Time.UnscaledTime + seconds;
            while (!done() && Time.UnscaledTime < end) yield return null;
        }

        private static IEnumerable Frames(int count)
        {
            for (int i = 0; i < count; i++) yield return null;
        }

        private IEnumerable Shoot(string name)
        {
            // A nested sequence does nothing until it is enumerated, so its frames must be passed
            // on one by one; calling Frames(3) alone would not wait.
            foreach (var f in Frames(3)) yield return f;
            // Handed over to the next GUI pass; the two frames after it keep the script from
            // changing the screen before the picture is taken.
            _shot = name;
            yield return null;
            yield return null;
        }

        // A click in GUI pixels (top left, y down): the pointer moves there, goes down for a frame and comes up.
        private IEnumerable Click(Vector2 gui)
        {
            // The pointer counts y from the bottom: in a 720 high window, GUI y 100 becomes 620.
            Pointer.MousePosition = new Vector2(gui.X, Pravok.Engine.Rendering.Screen.Height - gui.Y);
            yield return null;
            Pointer.SetMouseButton(0, true);
            yield return null;
            Pointer.SetMouseButton(0, false);
            yield return null;
            yield return null;
        }

        private IEnumerable ClickButton(string label)
        {
            var page = Menu._pNavigationStack[^1];
            // The index in the page's list gives the cell, whose position is relative to the
            // button area. With the area at (10, 40) and a cell centre of (100, 15), the click
            // goes to (110, 55).
            int index = page._pButtons.ToList().FindIndex(b => b._pButtonText == label);
            Assert.True(index >= 0, $"no button \"{label}\" on {page._pDebugMenuName}");
            var cell = Menu.GetButtonPosition(index, page);
            var area = Menu._menuButtonArea;
            foreach (var f in Click(new Vector2(area.x + cell.center.X, area.y + cell.center.Y))) yield return f;
        }

        private IEnumerable Play()
        {
            Input.SetSource(Pointer);
            Step = "title";
            foreach (var f in Until(() => InitialisationFacade._pInstance is { _pHasFinished: true } && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false }, 30f)) yield return f;

            // A player past the tutorial, whose start would give a new game's money instead of the saved one.
            SaveDataFacade.SetBool(Tutorial.SAVE_KEY_COMPLETE, true);

            Step = "hold";
            Pointer.SetKey(KeyCode.F12, true);
            float pressed = Time.UnscaledTime;
            // Gives up after 5 s. The time is taken on the first frame that finds the menu open,
            // so it can exceed the true hold by about a frame.
            while (!Menu._pIsShowing && Time.UnscaledTime - pressed < 5f)
            {
                yield return null;
                if (Menu._pIsShowing) HeldWhenOpened = Time.UnscaledTime - pressed;
            }
            // Opening after 0.8 s sets this, 1.02 s does not; a menu that never opened is left to
            // the range check.
            OpenedTooEarly = HeldWhenOpened >= 0f && HeldWhenOpened <= 1f;
            Pointer.SetKey(KeyCode.F12, false);
            // Taken before the profiler is toggled, so the test expects its label with an empty
            // box.
            MainPage = Menu._pNavigationStack[^1]._pButtons.Select(b => b._pButtonText ?? "").ToArray();
            foreach (var f in Shoot("debug-menu-1-main-1280x720.png")) yield return f;

            Step = "profiler";
            foreach (var f in ClickButton("PROFILER [ ]")) yield return f;
            foreach (var f in Frames(10)) yield return f;
            ProfilerShown = MainProfiler._pInstance._pIsEnabled && MainProfiler._pInstance.Dump().StartsWith("root:", StringComparison.Ordinal);
            foreach (var f in Shoot("debug-menu-2-profiler-on.png")) yield return f;
            // The label carries the state, so finding "[X]" also proves that the first click
            // switched the profiler on.
            foreach (var f in ClickButton("PROFILER [X]")) yield return f;

            Step = "resize";
            RL.SetWindowSize(1024, 768);
            // Click and the button lookup depend on the current window size, so the next click
            // must wait for the engine to report the new height.
            foreach (var f in Until(() => Pravok.Engine.Rendering.Screen.Height == 768, 3f)) yield return f;
            foreach (var f in Shoot("debug-menu-3-main-resized-1024x768.png")) yield return f;

            Step = "system";
            foreach (var f in ClickButton("SYSTEM INFO")) yield return f;
            // Read before "..." leaves the page; the cast fails if the click did not open a
            // two-column page.
            SystemText = Menu._pNavigationStack[^1]._pDebugText + ((KelvorDebugMenu_TwoInfoColumns)Menu._pNavigationStack[^1])._pSecondColumnText;
            foreach (var f in Shoot("debug-menu-4-system-info.png")) yield return f;
            foreach (var f in ClickButton("...")) yield return f;

            Step = "money";
            foreach (var f in ClickButton("SAVE DATA FACADE")) yield return f;
            foreach (var f in ClickButton("global")) yield return f;
            foreach (var f in ClickButton(GlobalDefines.SAVE_KEY_CURR_MONEY)) yield return f;
            var keyPage = (SaveDataGroup.DebugMenu_Key)Menu._pNavigationStack[^1];
            // The field sits below the entry text's line; "Set" below the field, at the area's left.
            var area = Menu._infoTextDisplayArea;
            float label = Menu._infoTextStyle.CalcSize(new GUIContent(keyPage._pSerialized)).Y;
            foreach (var f in Click(new Vector2(area.x + 60f, area.y + label + 2f + FieldHeight() * 0.5f))) yield return f;
            while (keyPage._pValueStrInput.Length > 0)
            {
                // Down and up fall in separate frames so that each round is a new key press. If
                // nothing is deleted, only the host's frame limit ends the loop.
                Pointer.SetKey(KeyCode.Backspace, true);
                yield return null;
                Pointer.SetKey(KeyCode.Backspace, false);
                yield return null;
            }
            Pointer.Type("500");
            foreach (var f in Frames(2)) yield return f;
            foreach (var f in Shoot("debug-menu-5-money-typed.png")) yield return f;
            // With the area at y 100, a label of 20 and a field of 24, this is 148, and the click
            // on "Set" lands at 162.
            float fieldBottom = area.y + label + 2f + FieldHeight() + 2f;
            foreach (var f in Click(new Vector2(area.x + 20f, fieldBottom + 4f + 10f))) yield return f;
            KeyText = keyPage._pSerialized;
            foreach (var f in Shoot("debug-menu-6-money-set.png")) yield return f;

            Step = "close";
            // Leaves one page per click until the menu closes. The check on _pIsShowing comes
            // first because ClickButton asserts that the button exists.
            for (int i = 0; i < 10 && Menu._pIsShowing; i++)
                foreach (var f in ClickButton("...")) yield return f;
            foreach (var f in Shoot("debug-menu-7-closed.png")) yield return f;
            Step = "done";
        }

        private static float FieldHeight() => Menu._debugMenuSkin!.textField.CalcSize(new GUIContent("")).Y;
    }

    private sealed class Reader : Component
    {
        /// <summary>
        /// Null until the title was reached, which keeps an unread value apart from a balance of
        /// zero.
        /// </summary>
        public double? Money;

        protected override void OnFrame()
        {
            if (InitialisationFacade._pInstance is not { _pHasFinished: true } || ScreenTitle._pInstance is not { _pIsShowing: true }) return;
            Money = CurrencyController._pMoney;
            Application.Quit();
        }
    }

    [WindowFact]
    public void TheMenuOpensOnAHeldF12ListsItsPagesAndStoresAnEditedKey()
    {
        Driver? driver = null;
        var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, FrameLimit = 6000 });
        int exit = host.Run(() =>
        {
            Application.RunInBackground = true;
            GameContent.Boot();
            var obj = new SceneObject("Debug Menu Window Driver");
            SceneObject.DontDestroyOnLoad(obj);
            driver = obj.AddComponent<Driver>();
        });

        Assert.Equal(0, exit);
        Assert.True(driver!.Finished, $"stopped at '{driver.Step}' after {host.FramesRun} frames");
        Assert.False(driver.OpenedTooEarly, $"opened after {driver.HeldWhenOpened} s");
        Assert.InRange(driver.HeldWhenOpened, 1f, 1.5f);
        // The save pages register before the first scene, the clock's page as its component wakes with the boot
        // scene, the menu's own pages before the menu's first frame.
        string[] expected = { "...", "PROFILER [ ]", "SAVE DATA FACADE", "TIME", "SYSTEM INFO", "BUILD INFO", "SCENE HIERARCHY", "SCENE LOADER", "ASSET REPORT" };
        // The order counts too, so a page registered earlier or later than now breaks this.
        Assert.Equal(expected, driver.MainPage);
        Assert.True(driver.ProfilerShown);
        Assert.Contains("|500", driver.KeyText, StringComparison.Ordinal);
        // With a window, the driver's own strings are known.
        Assert.Contains("GraphicsDeviceType: OpenGLCore", driver.SystemText, StringComparison.Ordinal);
        Assert.DoesNotContain("GraphicsDeviceName: \n", driver.SystemText, StringComparison.Ordinal);
        // One for each Shoot call in Play; adding a picture there means raising this number.
        Assert.Equal(7, driver.Shots.Count);

        Reader? reader = null;
        exit = new RaylibHost(new RaylibHostOptions { Width = 640, Height = 360, FrameLimit = 3000 }).Run(() =>
        {
            Application.RunInBackground = true;
            GameContent.Boot();
            var obj = new SceneObject("Money Reader");
            SceneObject.DontDestroyOnLoad(obj);
            reader = obj.AddComponent<Reader>();
        });
        Assert.Equal(0, exit);
        Assert.Equal(500.0, reader!.Money);
    }
}
