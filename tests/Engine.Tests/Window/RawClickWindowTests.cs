/*
 * Runs a window with one button and clicks it through xdotool, once faster than a frame and once
 * slowly. The Pointer component counts frames and launches xdotool at fixed ones, while the
 * button's listener counts clicks in a local that Pointer reads through a delegate. The script
 * must end well before the 70-frame limit, and the assertions run only after the host returns.
 */
using Pravok.TestSupport;
using System.Globalization;
using System.Diagnostics;
using System.Numerics;
using Pravok.Engine.Raylib;
using Pravok.Engine.Tests.UI;
using Pravok.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Tests.Window;

/// <summary>Clicks from the display itself, in a real window: a click faster than a frame and a slow one each click once.</summary>
[OneWindowAtATime]
public class RawClickWindowTests
{
    [PointerWindowFact]
    public void AQuickClickAndASlowOneEachClickTheButtonOnce()
    {
        int clicks = 0;
        Pointer? pointer = null;
        var host = new RaylibHost(new RaylibHostOptions { Width = 320, Height = 240, Title = "Pravok click test", FrameLimit = 70 });
        int exit = host.Run(() =>
        {
            UiKit.NewEventSystem();
            var canvas = UiKit.NewCanvas("hud");
            var button = UiKit.NewRect("button", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            pointer = new SceneObject("pointer").AddComponent<Pointer>();
            pointer.Clicks = () => clicks;
        });

        Assert.Equal(0, exit);
        Assert.NotNull(pointer);
        // Checked before the counts, so a failing xdotool shows its own error rather than a wrong
        // number of clicks.
        Assert.Null(pointer.Failure);
        // The whole click is over before the frame after it reads the input: Raylib alone never sees it.
        Assert.Equal(1, pointer.ClicksAfterQuickClick);
        Assert.Equal(2, clicks);
    }

    /// <summary>Drives the display's pointer from inside frames, so the events land at known frames.</summary>
    private sealed class Pointer : Component
    {
        private int _frame;

        public Func<int> Clicks = () => 0;
        /// <summary>
        /// Starts at -1 so that "frame 35 was never reached" differs from "no click was counted".
        /// </summary>
        public int ClicksAfterQuickClick = -1;
        public string? Failure;

        protected internal override void OnFrame()
        {
            // Incremented first, so the first frame is 1. The gaps give display events time to
            // arrive: the button is held from frame 35 to 45, leaving 25 frames for the slow click
            // to register.
            switch (++_frame)
            {
                case 10:
                    var at = RL.GetWindowPosition();
                    // xdotool takes display coordinates, so half the window's size is added to its
                    // position: at (100, 50), a 320 by 240 window gives (260, 170).
                    Run("mousemove", ((int)at.X + RL.GetScreenWidth() / 2).ToString(CultureInfo.InvariantCulture), ((int)at.Y + RL.GetScreenHeight() / 2).ToString(CultureInfo.InvariantCulture));
                    break;
                case 20: Run("click", "1"); break;
                case 35:
                    ClicksAfterQuickClick = Clicks();
                    Run("mousedown", "1");
                    break;
                case 45: Run("mouseup", "1"); break;
            }
        }

        private void Run(params string[] args)
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            // Read to the end before waiting, or a full error pipe could block xdotool. The frame
            // stalls here until the tool exits.
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            // Keeps the first failure only; the test asserts on it after the run.
            if (process.ExitCode != 0) Failure ??= $"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error}";
        }
    }
}
