using Pravok.Engine;

/// <summary>
/// The boot parameters a browser page hands the game. The desktop has none, so every parameter is absent; what
/// remains is checking the addresses such a parameter could carry.
/// </summary>
public static class BootParams
{
    public const string PREPEND_FILE_PATH = "file:///";
    public const string LOG_TAG = "[BootParams] ";

    /// <summary>
    /// The data folder as a file URL, fixed at first use. A rooted folder ("/opt/game") keeps its own leading
    /// slash, so the URL has three, not four.
    /// </summary>
    public static readonly string FULL_DATA_PATH = FileHelper.AddLocalFileUrlScheme(AppFolders.DataPath.Replace('\\', '/'));

    /// <summary>Always absent on this platform.</summary>
    public static string? GetBootParam(string value, bool doValidate) => null;

    /// <summary>
    /// <paramref name="url"/> with its percent-escapes decoded when it is an absolute http or https URL; a relative
    /// path that stays inside the data folder becomes a file URL under <see cref="FULL_DATA_PATH"/>. Anything
    /// else (another scheme, a rooted path, a path that climbs out with "..") is refused: null, with a warning.
    /// </summary>
    public static string? ValidateURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return Refuse(url, "it is empty");
        string decoded;
        try { decoded = Uri.UnescapeDataString(url); }
        catch (UriFormatException) { return Refuse(url, "its escapes do not decode"); }

        if (HasScheme(decoded))
        {
            if (Uri.TryCreate(decoded, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
                return decoded;
            return Refuse(url, "only http and https addresses are allowed");
        }
        if (!StaysInDataFolder(decoded)) return Refuse(url, "it is not a path inside the data folder");
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", FULL_DATA_PATH.Replace("%20", " ", StringComparison.Ordinal), decoded);
    }

    // A scheme is letters, digits, "+", "-" and "." after a first letter, then ":".
    private static bool HasScheme(string text)
    {
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 1 || !char.IsAsciiLetter(text[0])) return false;
        for (int i = 1; i < colon; i++)
        {
            char c = text[i];
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.')) return false;
        }
        return true;
    }

    private static bool StaysInDataFolder(string path)
    {
        if (path.StartsWith('/') || path.StartsWith('\\') || Path.IsPathRooted(path)) return false;
        string root = Path.GetFullPath(AppFolders.DataPath);
        string full;
        try { full = Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/'))); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }

    private static string? Refuse(string? url, string reason)
    {
        Log.Warning(LOG_TAG + "Refused the URL '" + url + "': " + reason);
        return null;
    }
}
