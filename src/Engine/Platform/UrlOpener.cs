namespace Pravok.Engine;

/// <summary>
/// Opens web addresses in the player's browser. Only absolute http and https addresses pass; anything else (a
/// file, a script, a relative text) is refused with a warning and never reaches the launcher. An engine reset
/// puts the process launcher back.
/// </summary>
public static class UrlOpener
{
    private static IUrlLauncher s_launcher = new ProcessUrlLauncher();

    [StaticReset]
    internal static void ResetStatics() => s_launcher = new ProcessUrlLauncher();

    public static IUrlLauncher Launcher
    {
        get => s_launcher;
        set => s_launcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host.</summary>
    public static bool IsOpenable(string? url, out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        address = parsed;
        return true;
    }

    /// <summary>Launches the address when it is openable; true when it was handed to the launcher.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url, out var address))
        {
            Log.Warning($"[UrlOpener] Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        s_launcher.Launch(address!);
        return true;
    }
}
