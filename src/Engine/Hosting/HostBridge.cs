using Pravok.Engine.Rendering;

namespace Pravok.Engine;

/// <summary>
/// What a window host reports to the engine each frame and reads back from it. The engine keeps these facts
/// read-only for game code (<see cref="Screen"/>, <see cref="Application"/>, <see cref="Input"/>); a host outside the
/// engine sets them here and nowhere else.
/// </summary>
public static class HostBridge
{
    /// <summary>The window's devices; a test's <see cref="Input.SetSource"/> still takes precedence.</summary>
    public static IInputSource? InputSource
    {
        get => Input.HostSource;
        set => Input.HostSource = value;
    }

    /// <summary>True once the game asked to quit (<see cref="Application.Quit"/>).</summary>
    public static bool QuitRequested => Application.QuitRequested;

    /// <summary>The drawable size in pixels (below one becomes one) and the display's dots per inch (invalid ones become the default).</summary>
    public static void ReportScreen(int width, int height, float dpi)
    {
        Screen.SetSize(width, height);
        Screen.SetDpi(dpi);
    }

    /// <summary>Focus and minimise as the window has them; the frame loop turns changes into focus and pause events.</summary>
    public static void ReportWindow(bool focused, bool minimised)
    {
        Application.IsFocused = focused;
        Application.IsPaused = minimised;
    }

    /// <summary>The graphics driver's memory in MB once the window is open; 0 when the driver does not tell.</summary>
    public static void ReportGraphicsMemory(int megabytes) => SystemInfo.ReportGraphicsMemory(megabytes);

    /// <summary>The graphics driver's own description once the window is open; null when it could not be read.</summary>
    public static void ReportGraphicsDevice(GraphicsDriverInfo? driver) => SystemInfo.ReportGraphicsDriver(driver);
}
