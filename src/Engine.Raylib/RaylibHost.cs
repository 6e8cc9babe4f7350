using Pravok.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Runs the engine in a native window: a resizable 1280 x 720 window by default, paced to the display's refresh
/// rate (or <see cref="Application.TargetFrameRate"/> when that is above 0; not at all when
/// <see cref="RaylibHostOptions.Uncapped"/>), real time from the system clock.
/// <para>Each frame: input is sampled and focus and minimise are read (the frame loop turns changes into focus and
/// pause events), the frame runs and draws, the GUI pass's drawing and then screen text go on top. A frame in which the game is suspended draws
/// the world as it stands, so the window never shows stale or empty buffers.</para>
/// <para>Closing the window, <see cref="Application.Quit"/> or the frame limit end the run through the quit path:
/// quit handlers, destroyed handlers, the preference store saved; then the window closes.</para>
/// </summary>
public sealed class RaylibHost
{
    private readonly RaylibHostOptions _options;
    private readonly RaylibInputSource _input = new();
    private int _appliedFrameRate = -1;

    public RaylibHost(RaylibHostOptions? options = null)
    {
        _options = options ?? new RaylibHostOptions();
    }

    /// <summary>The renderer of the open window; null before and after the run.</summary>
    internal RaylibRenderer? Renderer { get; private set; }

    /// <summary>Samples per pixel the window of the last run asked for.</summary>
    public int WindowMultisampling { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Opens the window, resets the engine, calls <paramref name="setUp"/> (register content, build or load the first
    /// scene) and runs until the end. Returns the process exit code: 0, or 1 when no window could be opened or the
    /// screenshot could not be written.
    /// </summary>
    public int Run(Action setUp)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        EngineRuntime.Reset();
        var clock = new SystemClock();
        Time.Clock = clock;
        Application.RunInBackground = false;

        WindowMultisampling = _options.Multisampling ?? QualitySettings.RememberedAntiAliasing(RaylibHostOptions.DefaultMultisampling);
        Log.Info($"Window multisampling: {WindowMultisampling}" + (_options.Multisampling is null ? string.Empty : " (set by the host options)"));
        if (!RaylibWindow.Open(_options.Width, _options.Height, _options.Title, multisampling: WindowMultisampling, vsync: !_options.Uncapped))
        {
            Console.Error.WriteLine($"{Application.ProductName}: could not open a window (is a display available?)");
            return 1;
        }

        int exitCode = 0;
        var renderer = new RaylibRenderer();
        Renderer = renderer;
        // Falls back to the silent virtual device (with a warning) when there is no sound card.
        var audio = Audio.RaylibAudioDevice.Open();
        Pravok.Engine.Audio.AudioSettings.Device = audio;
        try
        {
            _input.OpenRawButtons();
            HostBridge.InputSource = _input;
            var loop = EngineRuntime.Loop;
            loop.PollHostEvents = PollHostEvents;
            loop.Renderer = renderer;
            UpdateScreen();
            HostBridge.ReportGraphicsMemory(GraphicsMemoryProbe.ReadMegabytes());
            HostBridge.ReportGraphicsDevice(GraphicsDeviceProbe.Read());
            ApplyFrameRate();
            setUp();

            double last = clock.RealtimeSinceStartup;
            float delta = 1f / _appliedFrameRate;
            bool captured = false;
            while (!RL.WindowShouldClose() && !HostBridge.QuitRequested)
            {
                if (_options.FrameLimit > 0 && FramesRun >= _options.FrameLimit) break;
                ApplyFrameRate();
                bool lastFrame = _options.FrameLimit > 0 && FramesRun + 1 == _options.FrameLimit;

                RL.BeginDrawing();
                renderer.DrewThisFrame = false;
                loop.RunFrame(delta);
                if (!renderer.DrewThisFrame) renderer.RenderFrame();
                renderer.DrawGui();
                renderer.DrawScreenText();
                ScreenCapture.SaveRequested();
                if (lastFrame && _options.ScreenshotPath is { } path)
                {
                    captured = true;
                    if (!SaveScreenshot(path)) exitCode = 1;
                }
                RL.EndDrawing();
                FramesRun++;

                double now = clock.RealtimeSinceStartup;
                delta = (float)(now - last);
                last = now;
            }

            if (!captured && _options.ScreenshotPath is { } lastPath)
            {
                // The run ended by other means: draw the world as it stands once more and keep that.
                RL.BeginDrawing();
                renderer.RenderFrame();
                renderer.DrawGui();
                renderer.DrawScreenText();
                if (!SaveScreenshot(lastPath)) exitCode = 1;
                RL.EndDrawing();
            }

            loop.Quit();
        }
        finally
        {
            Renderer = null;
            renderer.Dispose();
            Pravok.Engine.Audio.AudioSettings.Device = new Pravok.Engine.Audio.VirtualAudioDevice();
            (audio as IDisposable)?.Dispose();
            HostBridge.InputSource = null;
            _input.CloseRawButtons();
            EngineRuntime.Loop.Renderer = null;
            EngineRuntime.Loop.PollHostEvents = null;
            RaylibWindow.Close();
        }
        return exitCode;
    }

    private void PollHostEvents()
    {
        UpdateScreen();
        Input.Sample();
        HostBridge.ReportWindow(RL.IsWindowFocused(), RL.IsWindowMinimized());
    }

    private static void UpdateScreen() =>
        HostBridge.ReportScreen(RL.GetScreenWidth(), RL.GetScreenHeight(), RL.GetWindowScaleDPI().X * Screen.DefaultDpi);

    /// <summary>Follows changes of the target frame rate made by the game.</summary>
    private void ApplyFrameRate()
    {
        if (_options.Uncapped)
        {
            // The loop's time step still needs a rate to start from; the clock gives the real one from the next frame.
            if (_appliedFrameRate < 0) RL.SetTargetFPS(0);
            _appliedFrameRate = RaylibWindow.RefreshRate();
            return;
        }
        int rate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : RaylibWindow.RefreshRate();
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        RL.SetTargetFPS(rate);
    }

    private static bool SaveScreenshot(string path)
    {
        if (ScreenCapture.Save(path)) return true;
        Console.Error.WriteLine($"{Application.ProductName}: could not write the screenshot to '{Path.GetFullPath(path)}'.");
        return false;
    }
}
