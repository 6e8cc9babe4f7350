namespace Pravok.Engine;

/// <summary>
/// The running application: focus, pause, quit. On quit the quit handlers run, then the destroyed handlers of every
/// object, then the preference store is saved, so nothing written at destroy time is lost.
/// </summary>
public static class Application
{
    public const string ProductName = "Pravok";

    private static Action? s_quitting;

    /// <summary>True while the window has the focus (always in headless runs unless a test says otherwise).</summary>
    public static bool IsFocused { get; internal set; } = true;

    /// <summary>True while the window is minimised (the app is in the background).</summary>
    public static bool IsPaused { get; internal set; }

    /// <summary>Keep advancing game time while the window has no focus (tests and headless runs set it).</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>True once quit has begun.</summary>
    public static bool IsQuitting { get; internal set; }

    /// <summary>Frames per second the host aims for; 0 or less means the display's refresh rate.</summary>
    public static int TargetFrameRate { get; set; }

    /// <summary>A short text naming the platform, for information pages.</summary>
    public static string Platform { get; internal set; } = Environment.OSVersion.Platform.ToString();

    public static string Version { get; set; } = "0.1.0";

    /// <summary>Raised when quitting, after the components' quit handlers and before the destroyed handlers.</summary>
    public static event Action? Quitting
    {
        add => s_quitting += value;
        remove => s_quitting -= value;
    }

    /// <summary>Asks the host to quit at the end of this frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static bool QuitRequested { get; set; }

    internal static void RaiseQuitting()
    {
        var handlers = s_quitting;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    [StaticReset(Order = -1)]
    internal static void ResetStatics()
    {
        IsFocused = true;
        IsPaused = false;
        IsQuitting = false;
        QuitRequested = false;
        s_quitting = null;
        TargetFrameRate = 0;
    }
}
