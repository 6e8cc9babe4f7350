using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>Device queries of a phone build, answered through the engine's platform bridge.</summary>
public static class AndroidUtils
{
    public static readonly string LOG_TAG = "[AndroidUtils] ";

    private const string NoIdentifier = "00000000000000000000000000000000";

    /// <summary>True when the permission (an Android permission name) is granted.</summary>
    public static bool IsPermissionGranted(string perm) => Platform.Bridge.IsPermissionGranted(perm);

    /// <summary>Asks for the permissions; the answer arrives through the platform, not here.</summary>
    public static void RequestPermissions(List<string> perms, int requestId)
    {
        string first = perms.Count > 0 ? perms[0] : string.Empty;
        Log.Info(LOG_TAG + string.Format(CultureInfo.CurrentCulture, "Calling requestPermissions with {0} perms ({1}, ...), and request ID {2}", perms.Count, first, requestId));
        Platform.Bridge.RequestPermissions(perms.ToArray(), requestId);
    }

    public static bool AreNotificationsEnabled() => Platform.Bridge.AreNotificationsEnabled();

    /// <summary>
    /// A hashed device identifier from the first source that yields text: the telephony id, then (depending on
    /// <paramref name="oldBehaviour"/> and on whether the telephony call failed or answered empty) the
    /// secure-settings id, then the wireless address without its colons, and at last a fixed text of zeros.
    /// </summary>
    public static string GetDeviceUniqueIdentifier_ReadPhoneState(bool oldBehaviour)
    {
        var bridge = Platform.Bridge;
        string id = string.Empty;
        bool telephonyFailed = false;
        try
        {
            id = bridge.GetTelephonyDeviceId() ?? string.Empty;
        }
        catch (Exception ex)
        {
            telephonyFailed = true;
            Log.Warning(LOG_TAG + "Telephony device id unavailable: " + ex.Message);
        }

        // The two behaviours differ only in which telephony outcome leads to the secure-settings id.
        if (id.Length == 0 && (oldBehaviour ? !telephonyFailed : telephonyFailed))
        {
            try
            {
                id = bridge.GetSecureSettingsId() ?? string.Empty;
            }
            catch (Exception ex)
            {
                Log.Warning(LOG_TAG + "Secure settings id unavailable: " + ex.Message);
            }
        }

        if (id.Length == 0)
        {
            try
            {
                id = bridge.ReadWlanAddress()?.Replace(":", string.Empty, StringComparison.Ordinal) ?? string.Empty;
            }
            catch (Exception)
            {
                id = string.Empty;
            }
            if (id.Length == 0) id = NoIdentifier;
        }

        return GetMd5Hash(id);
    }

    /// <summary>32 lower-case hexadecimal digits of the MD5 digest of the UTF-8 text; empty for empty input.</summary>
    public static string GetMd5Hash(string? input)
    {
        if (string.IsNullOrEmpty(input)) return string.Empty;
#pragma warning disable CA5351 // an identifier fingerprint, not a security measure
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(input));
#pragma warning restore CA5351
        return Convert.ToHexStringLower(digest);
    }
}
