/*
 * Plays the game in a 1280x720 window until the cheats canvas is up, then checks one pixel of the
 * saved picture. The test boots the game and adds a Driver, whose OnFrame steps through three
 * stages: leave the title, switch the canvas on through the debug menu, wait and measure the money
 * button. Driver quits the application, and only then does the test read its fields and use the
 * rectangle to choose the pixel.
 */
using Pravok.Content.Debug;
using Pravok.Content.Screens;
using Pravok.Content.Tests.Hud;
using Pravok.Engine;
using Pravok.Engine.Raylib;
using Pravok.Engine.UI;
using Pravok.TestSupport;

namespace Pravok.Content.Tests.Window;

/// <summary>The cheats canvas switched on from the scene hierarchy page in a real window, over the game screen.</summary>
[OneWindowAtATime]
public sealed class CheatsWindowTests : WindowGameTest
{
    /// <summary>Taps the title away, switches the cheats on once the game screen is in, then lets a second pass and quits.</summary>
    private sealed class Driver : Component
    {
        public bool Finished;
        /// <summary>
        /// In screen pixels with y counted from the bottom, which is why the test flips y before it
        /// reads the picture.
        /// </summary>
        public Rect MoneyButton;
        /// <summary>
        /// _frames paces the repeated title taps in stage 1 and, restarted from zero, the wait in
        /// stage 2.
        /// </summary>
        private int _stage, _frames;

        protected override void OnFrame()
        {
            _frames++;
            switch (_stage)
            {
                case 0:
                    if (InitialisationFacade._pInstance is { _pHasFinished: true } && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false } title)
                    {
                        title.OnTapToStart();
                        _stage = 1;
                    }
                    break;
                case 1:
                    // Until the game screen is current and settled, the else branch taps the title
                    // again on each 30th frame, in case the first tap did not take.
                    if (Facades<ScreenFacade>.Instance?._pCurrentScreen == ScreenGame._pInstance && ScreenGame._pInstance is { _pIsTweening: false })
                    {
                        var manager = KelvorDebugMenuManager._pInstance ?? new SceneObject("Debug Menu").AddComponent<KelvorDebugMenuManager>();
                        var page = new KelvorDebugMenu_SceneHierarchy("SCENE HIERARCHY");
                        manager.NavigateTo(page);
                        page._pButtons.Single(b => b._pButtonText == CheatsCanvas.Name).Press();
                        // Looked up only after the first press, on the same page object; Single
                        // throws if the label is missing or appears twice.
                        page._pButtons.Single(b => b._pButtonText == KelvorDebugMenu_SceneHierarchy.BUTTON_LABEL_OFF).Press();
                        manager.ExitAllMenus();
                        _stage = 2;
                        _frames = 0;
                    }
                    else if (_frames % 30 == 0 && ScreenTitle._pInstance is { _pIsShowing: true, _pIsTweening: false } again) again.OnTapToStart();
                    break;
                case 2:
                    if (_frames < 60) break;
                    var cheats = ObjectRegistry.FindAll<SceneObject>().Single(o => o.Name == CheatsCanvas.Name && !o.IsTemplate);
                    MoneyButton = HudScreen.ScreenRect(cheats.Transform.Find(CheatsCanvas.MoneyButtonName)!.SceneObject.GetComponent<RectTransform>()!);
                    Finished = true;
                    Application.Quit();
                    break;
            }
        }
    }

    [WindowFact]
    public void TheCheatsDrawOverTheGameScreen()
    {
        string path = ShotPath("cheats-1280x720.png");
        // A picture left by an earlier run could otherwise pass the pixel check when this run
        // saves none.
        if (File.Exists(path)) File.Delete(path);
        Driver? driver = null;
        var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, FrameLimit = 900, ScreenshotPath = path });

        int exit = host.Run(() =>
        {
            Application.RunInBackground = true;
            GameContent.Boot();
            var obj = new SceneObject("Window Test Driver");
            SceneObject.DontDestroyOnLoad(obj);
            driver = obj.AddComponent<Driver>();
        });

        Assert.Equal(0, exit);
        Assert.True(driver!.Finished, $"the cheats were not reached after {host.FramesRun} frames");
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            // Inside the money button, left of its label: the button's own face, not the world behind it.
            var rect = driver.MoneyButton;
            int x = (int)(rect.xMin + rect.width * 0.08f);
            // Image rows count from the top: a centre 100 above the bottom of a 720 high picture
            // is row 619.
            int y = image.Height - 1 - (int)rect.center.Y;
            var pixel = Raylib_cs.Raylib.GetImageColor(image, x, y);
            // Accepts a yellow such as 255,200,50; white fails on its blue.
            Assert.True(pixel.R > 200 && pixel.G > 150 && pixel.B < 120, $"at ({x}, {y}) the picture is {pixel.R},{pixel.G},{pixel.B}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
