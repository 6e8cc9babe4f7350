namespace Pravok.Engine;

/// <summary>
/// The desktop answers: every permission is granted and requests are only logged, notifications are on, and the
/// device identifier is the machine's own stable id (the system's machine-id file, else the machine name), so the
/// same computer always yields the same identifier.
/// </summary>
public sealed class DesktopPlatformBridge : IPlatformBridge
{
    private static readonly string[] s_machineIdFiles = { "/etc/machine-id", "/var/lib/dbus/machine-id" };
    private const string WlanAddressFile = "/sys/class/net/wlan0/address";

    private string? _machineId;

    public bool IsPermissionGranted(string permission) => true;

    public void RequestPermissions(string[] permissions, int requestId) =>
        Log.Info($"[Platform] Permissions are always granted on the desktop (request {requestId}).");

    public bool AreNotificationsEnabled() => true;

    /// <summary>A desktop has no telephony service; its machine id plays the device identifier's part.</summary>
    public string? GetTelephonyDeviceId() => _machineId ??= ReadMachineId();

    public string? GetSecureSettingsId() => _machineId ??= ReadMachineId();

    public string? ReadWlanAddress() => ReadFirstLine(WlanAddressFile);

    private static string ReadMachineId()
    {
        foreach (var file in s_machineIdFiles)
        {
            var line = ReadFirstLine(file)?.Trim();
            if (!string.IsNullOrEmpty(line)) return line;
        }
        return Environment.MachineName;
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new StreamReader(path);
            return reader.ReadLine();
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
