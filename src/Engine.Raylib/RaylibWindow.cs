using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>Opening and closing the one native window, set up as the engine expects.</summary>
internal static class RaylibWindow
{
    /// <summary>
    /// Opens a window with an OpenGL context; false when none could be had (no display). Escape is not a close key:
    /// the game reads it as the back key. Above one sample per pixel the window asks for 4x multisampling, the only
    /// level the native library offers; <paramref name="vsync"/> off lets frames run ahead of the display.
    /// </summary>
    public static bool Open(int width, int height, string title, bool resizable = true,
        int multisampling = RaylibHostOptions.DefaultMultisampling, bool vsync = true)
    {
        // Without a display the native library fails hard inside InitWindow; say no before it gets there.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (multisampling > 1) flags |= ConfigFlags.Msaa4xHint;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) return false;
        RL.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>The display's refresh rate, or 60 when it does not say.</summary>
    public static int RefreshRate()
    {
        int rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }

    public static void Close()
    {
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
