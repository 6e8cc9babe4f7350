using System.Numerics;
using Pravok.Content.Screens;
using Pravok.Engine;
using Pravok.Engine.Raylib;
using Pravok.TestSupport;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// The game in a real window at a given size: past the title into the game view, then a short walk, and the last
/// frame saved. The pictures land in the folder named by PRAVOK_SHOTS_DIR, else in the test data folder.
/// </summary>
[OneWindowAtATime]
public sealed class GameViewWindowTests : WindowGameTest
{
    /// <summary>Taps the title away once it is in, walks for a few frames once the game screen is in, then quits.</summary>
    private sealed class Driver : Component
    {
        public Vector2 Walk;
        public int WalkFrames;
        public bool Finished;
        private int _stage, _frames, _walkStart = -1;

        public int Stage => _stage;

        private static bool TapTheTitle()
        {
            if (ScreenTitle._pInstance is not { _pIsShowing: true, _pIsTweening: false } title) return false;
            title.OnTapToStart();
            return true;
        }

        protected override void OnFrame()
        {
            switch (_stage)
            {
                case 0:
                    if (InitialisationFacade._pInstance is { _pHasFinished: true } && TapTheTitle()) _stage = 1;
                    break;
                case 1:
                    if (Facades<ScreenFacade>.Instance?._pCurrentScreen == ScreenGame._pInstance && ScreenGame._pInstance is { _pIsTweening: false })
                        _stage = 2;
                    // A player taps again when the title let the first tap pass.
                    else if (++_frames % 30 == 0) TapTheTitle();
                    break;
                case 2:
                    if (_walkStart < 0) _walkStart = _frames;
                    int walked = _frames++ - _walkStart;
                    Player.UpdateMoveDirection(walked < WalkFrames ? new Vector3(Walk, 0f) : Vector3.Zero);
                    // A second of standing still after the walk lets the read-out measure and the camera settle.
                    if (walked >= WalkFrames + 60)
                    {
                        Finished = true;
                        Application.Quit();
                    }
                    break;
            }
        }
    }


    [WindowTheory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheGameViewDrawsAtTheWindowsSize(int width, int height)
    {
        string path = ShotPath($"game-{width}x{height}.png");
        if (File.Exists(path)) File.Delete(path);
        Driver? driver = null;
        var host = new RaylibHost(new RaylibHostOptions { Width = width, Height = height, FrameLimit = 900, ScreenshotPath = path });

        int exit = host.Run(() =>
        {
            // Other test runs' windows on the same display may take the focus, which would suspend the game.
            Application.RunInBackground = true;
            GameContent.Boot();
            var obj = new SceneObject("Window Test Driver");
            SceneObject.DontDestroyOnLoad(obj);
            driver = obj.AddComponent<Driver>();
            driver.Walk = new Vector2(0f, -40f);
            driver.WalkFrames = 20;
        });

        Assert.Equal(0, exit);
        Assert.True(driver!.Finished, $"the game view was not reached: stage {driver.Stage} after {host.FramesRun} frames");
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
