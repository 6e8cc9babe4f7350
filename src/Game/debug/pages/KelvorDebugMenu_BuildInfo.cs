/*
 * Builds one block of label-and-value lines from the static members of BraskBuildInfo. The
 * constructor only stores GetText as the page's text function, so the values are read when that
 * delegate runs. Line is shared with KelvorDebugMenu_SystemInfo, so a change to its layout shows
 * on both pages.
 */
using System.Text;

/// <summary>The "BUILD INFO" page: the build variables, one per line, re-read at every showing.</summary>
public class KelvorDebugMenu_BuildInfo : KelvorDebugMenu
{
    public KelvorDebugMenu_BuildInfo(string menuName) : base(menuName)
    {
        _refreshTextAreaFunction = GetText;
    }

    public static string GetText()
    {
        var text = new StringBuilder();
        Line(text, "AppName: ", BraskBuildInfo._pAppName);
        Line(text, "BambooVersion: ", BraskBuildInfo._pBambooVersion);
        Line(text, "BuildDate: ", BraskBuildInfo._pBuildDate);
        Line(text, "BuildId: ", BraskBuildInfo._pBuildId);
        Line(text, "BundleId: ", BraskBuildInfo._pBundleId);
        Line(text, "BundleVersion: ", BraskBuildInfo._pBundleVersion);
        Line(text, "Certificate: ", BraskBuildInfo._pCertificate);
        Line(text, "Defines: ", BraskBuildInfo._pDefines);
        Line(text, "DeviceCapabilities: ", BraskBuildInfo._pDeviceCapabilities);
        Line(text, "OsVersion: ", BraskBuildInfo._pOsVersion);
        Line(text, "Platform: ", BraskBuildInfo._pPlatform);
        Line(text, "ProjectCode: ", BraskBuildInfo._pProjectCode);
        Line(text, "SplitApk: ", BraskBuildInfo._pSplitApk ? "True" : "False");
        Line(text, "Title: ", BraskBuildInfo._pTitle);
        Line(text, "Version: ", BraskBuildInfo._pVersion);
        return text.ToString();
    }

    /// <summary>
    /// Ends every pair with NEW_LINE, the last one too, so the finished text closes with a line
    /// break. A null value appends nothing and leaves the label alone on its line.
    /// </summary>
    internal static void Line(StringBuilder text, string label, string value) => text.Append(label).Append(value).Append(NEW_LINE);
}
