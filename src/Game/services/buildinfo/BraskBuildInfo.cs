using System.Globalization;
using Pravok.Engine;
using Pravok.Engine.Rendering;

/// <summary>
/// The variables the build wrote into the text resource "BuildInfo": one KEY=VALUE per line (CR LF or LF).
/// The resource is read on the first lookup and answered from memory afterwards; without it every variable
/// takes its default. Nothing is trimmed, keys are case-sensitive, the first of a repeated key wins, and text
/// after a second "=" on a line is dropped. An empty value counts as absent.
/// </summary>
public static class BraskBuildInfo
{
    public const string RESOURCE_NAME = "BuildInfo";

    internal static List<string>? keys;
    internal static List<string>? values;
    internal static string? data;
    internal static int _width = -1;
    internal static int _height = -1;

    public static string _pBuildDate => GetVar("BUILD_DATE", "1985-08-26 01:20:00");
    public static string _pBambooVersion => GetVar("BAMBOO_VERSION", "0");
    public static string _pProject => GetVar("PROJECT", "PRAVOK");
    public static string _pProjectCode => GetVar("PROJECT_CODE", "PRAVOK");
    public static string _pBuildId => GetVar("BUILD_ID", "Internal");
    public static string _pTitle => GetVar("TITLE", "Project Title");
    public static string _pPlatform => GetVar("PLATFORM", "Web");
    public static string _pOsVersion => GetVar("OS_VERSION", string.Empty);
    public static string _pVersion => GetVar("VERSION", "0");
    public static string _pBundleVersion => GetVar("BUNDLE_VERSION", "0");
    public static string _pDeviceCapabilities => GetVar("DEVICE_CAPS", string.Empty);
    public static string _pColour => GetVar("COLOR", "#000");
    public static string _pBundleId => GetVar("BUNDLE_ID", string.Empty);
    public static string _pCertificate => GetVar("CERTIFICATE", string.Empty);
    public static string _pAppName => GetVar("APP_NAME", "PRAVOK");
    public static string _pExportFormat => GetVar("EXPORT_FORMAT", string.Empty);
    public static string _pDefines => GetVar("DEFINES", string.Empty);

    public static bool _pSplitApk => bool.TryParse(GetVar("SPLIT_APK", "false").Trim(), out bool split) && split;

    public static bool _pWantAab => string.Equals(_pExportFormat, "aab", StringComparison.OrdinalIgnoreCase);

    public static bool _pWantBitcode => string.Equals(_pExportFormat, "bitcode", StringComparison.OrdinalIgnoreCase);

    /// <summary>"WIDTH", else the screen width; text that is not a whole number gives 0.</summary>
    public static int _pWidth
    {
        get
        {
            if (_width == -1) _width = ReadSize("WIDTH", Screen.Width);
            return _width;
        }
    }

    /// <summary>"HEIGHT", else the screen height; text that is not a whole number gives 0.</summary>
    public static int _pHeight
    {
        get
        {
            if (_height == -1) _height = ReadSize("HEIGHT", Screen.Height);
            return _height;
        }
    }

    /// <summary>Parses <paramref name="text"/> as the build information, replacing what was read before.</summary>
    public static void Initialize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] lines = text.Split('\n');
        var newKeys = new List<string>(lines.Length);
        var newValues = new List<string>(lines.Length);
        foreach (var raw in lines)
        {
            string line = raw.EndsWith('\r') ? raw[..^1] : raw;
            string[] parts = line.Split('=');
            newKeys.Add(parts[0]);
            Log.Info("Brask added key: " + parts[0]);
            if (parts.Length > 1)
            {
                newValues.Add(parts[1]);
                Log.Info("Brask added value: " + parts[1]);
            }
            else
            {
                newValues.Add(string.Empty);
            }
        }
        keys = newKeys;
        values = newValues;
        data = text;
    }

    /// <summary>The value of <paramref name="key"/>; <paramref name="defaultValue"/> when it is absent or empty.</summary>
    public static string GetVar(string key, string defaultValue)
    {
        if (keys is null) InitialiseFromResource();
        int index = keys!.IndexOf(key);
        if (index < 0 || values![index].Length == 0) return defaultValue;
        return values[index];
    }

    /// <summary>
    /// The first define in "DEFINES" (blank-separated) that contains <paramref name="partialKey"/>, without as many
    /// leading characters as the key has: LEVEL_12 with the key LEVEL_ gives 12.
    /// </summary>
    public static string GetDefine(string partialKey, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(partialKey);
        foreach (var define in GetVar("DEFINES", string.Empty).Split(' '))
            if (define.Contains(partialKey, StringComparison.Ordinal)) return define[partialKey.Length..];
        return defaultValue;
    }

    /// <summary>The text last parsed; null before the first lookup.</summary>
    public static string? GetData() => data;

    private static void InitialiseFromResource()
    {
        var resource = Resources.Load<TextAsset>(RESOURCE_NAME);
        Initialize(resource == null ? string.Empty : resource!.Text);
    }

    private static int ReadSize(string key, int screenSize)
    {
        string text = GetVar(key, screenSize.ToString(CultureInfo.InvariantCulture));
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) ? size : 0;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        keys = null;
        values = null;
        data = null;
        _width = -1;
        _height = -1;
    }
}
