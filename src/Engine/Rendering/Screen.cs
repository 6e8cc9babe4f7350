namespace Pravok.Engine.Rendering;

/// <summary>
/// The drawing surface in pixels. Screen coordinates have their origin at the bottom left with y up (touches, the
/// safe area, camera screen points). Headless runs keep a 1280 x 720 screen; the window host updates it each frame.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    /// <summary>Values for <see cref="SleepTimeout"/>.</summary>
    public const int NeverSleep = -1, SystemSetting = -2;

    private static Rect? s_safeAreaOverride;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display (96 when the platform does not say).</summary>
    public static float Dpi { get; private set; } = DefaultDpi;

    /// <summary>The part of the screen clear of notches and rounded corners: the whole screen on the desktop.</summary>
    public static Rect SafeArea => s_safeAreaOverride ?? new Rect(0, 0, Width, Height);

    /// <summary>How long the device may stay idle before the display sleeps; the desktop keeps it as a setting only.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>The host reports the drawable size; sizes below one pixel become one pixel.</summary>
    internal static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void SetDpi(float dpi) => Dpi = dpi > 0f && float.IsFinite(dpi) ? dpi : DefaultDpi;

    /// <summary>A device with cut-outs reports its safe area here; null returns to the whole screen.</summary>
    internal static void SetSafeArea(Rect? area) => s_safeAreaOverride = area;

    [StaticReset]
    internal static void ResetStatics()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = DefaultDpi;
        s_safeAreaOverride = null;
        SleepTimeout = SystemSetting;
    }
}
