using Pravok.Engine;

namespace Pravok.Content.Settings;

/// <summary>
/// The build information the build embeds in this assembly, registered as the text resource "BuildInfo" that
/// <see cref="BraskBuildInfo"/> reads.
/// </summary>
public static class BuildInfoResource
{
    // The embedded text never changes while the process runs.
    [SurvivesReset] private static string? s_text;

    /// <summary>The embedded text; empty when the assembly carries none.</summary>
    public static string Text => s_text ??= ReadEmbedded();

    public static void Register() => Resources.Register(BraskBuildInfo.RESOURCE_NAME, new TextAsset(BraskBuildInfo.RESOURCE_NAME, Text));

    /// <summary>One line naming the build: title, version, build id and date ("Pravok 0.1.0 (Internal, built 2025-01-02 03:04:05 UTC)").</summary>
    public static string Describe()
    {
        Register();
        return $"{BraskBuildInfo._pTitle} {BraskBuildInfo._pVersion} ({BraskBuildInfo._pBuildId}, built {BraskBuildInfo._pBuildDate} UTC)";
    }

    private static string ReadEmbedded()
    {
        using var stream = typeof(BuildInfoResource).Assembly.GetManifestResourceStream(BraskBuildInfo.RESOURCE_NAME);
        if (stream is null) return string.Empty;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
