namespace Pravok.Engine;

/// <summary>
/// Holds the platform bridge the game asks about device facts. Tests replace <see cref="Bridge"/> with a fake;
/// an engine reset puts the desktop stand-in back.
/// </summary>
public static class Platform
{
    private static IPlatformBridge s_bridge = new DesktopPlatformBridge();

    [StaticReset]
    internal static void ResetStatics() => s_bridge = new DesktopPlatformBridge();

    public static IPlatformBridge Bridge
    {
        get => s_bridge;
        set => s_bridge = value ?? throw new ArgumentNullException(nameof(value));
    }
}
