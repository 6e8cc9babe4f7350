namespace Pravok.Engine;

/// <summary>Where the haptics code finds the vibrator. A desktop stand-in by default; tests put their own in, and
/// an engine reset puts a fresh stand-in back.</summary>
public static class Vibration
{
    private static IVibratorBridge s_bridge = new DesktopVibratorBridge();

    [StaticReset]
    internal static void ResetStatics() => s_bridge = new DesktopVibratorBridge();

    public static IVibratorBridge Bridge
    {
        get => s_bridge;
        set => s_bridge = value ?? throw new ArgumentNullException(nameof(value));
    }
}
