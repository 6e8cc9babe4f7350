using Pravok.Engine;

/// <summary>The app's version, from the build information's bundle version.</summary>
public static class AppVersionFacade
{
    public const string LOG_TAG = "[AppVersionFacade] ";

    public static string _pAppVersionString => BraskBuildInfo._pBundleVersion;

    /// <summary>
    /// The bundle version as two to four non-negative whole numbers joined by "."; text that is no such version
    /// ("0", the default, among it) gives 0.0 with a warning, so a build without its information still runs.
    /// </summary>
    public static Version _pAppVersion
    {
        get
        {
            string text = _pAppVersionString;
            if (IsPlainVersion(text) && Version.TryParse(text, out var version)) return version;
            Log.Warning(LOG_TAG + "The app version '" + text + "' is not a version; using 0.0");
            return new Version(0, 0);
        }
    }

    // Digits and dots only: the runtime's parser would also take blanks and signs around the numbers.
    private static bool IsPlainVersion(string text)
    {
        if (text.Length == 0 || text[0] == '.' || text[^1] == '.') return false;
        int dots = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '.')
            {
                if (text[i - 1] == '.') return false;
                dots++;
            }
            else if (c is < '0' or > '9')
            {
                return false;
            }
        }
        return dots is >= 1 and <= 3;
    }
}
