namespace Pravok.Engine;

/// <summary>
/// The device queries a phone build answers through its operating system: permissions, the notification setting
/// and the sources of a device identifier. <see cref="DesktopPlatformBridge"/> stands in on desktops and in tests.
/// </summary>
public interface IPlatformBridge
{
    /// <summary>Whether the named permission (for instance "android.permission.CAMERA") is granted.</summary>
    bool IsPermissionGranted(string permission);

    /// <summary>Asks the user for the permissions; the answer arrives later through the platform, not here.</summary>
    void RequestPermissions(string[] permissions, int requestId);

    /// <summary>Whether the user allows this app's notifications.</summary>
    bool AreNotificationsEnabled();

    /// <summary>The telephony service's device identifier; null when there is none. Throws when the service
    /// refuses (for instance without the phone-state permission).</summary>
    string? GetTelephonyDeviceId();

    /// <summary>The identifier kept in the system's secure settings; null when there is none.</summary>
    string? GetSecureSettingsId();

    /// <summary>The first line of the wireless adapter's hardware-address file; null when it cannot be read.</summary>
    string? ReadWlanAddress();
}
