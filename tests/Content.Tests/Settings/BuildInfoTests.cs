/*
 * Checks the game's build variables twice: as raw KEY=VALUE text, and as the game itself reports
 * them. The first test parses BuildInfoResource.Text; the second registers the content, compares
 * the version and title with fixed values, then starts the game as its own process with --help.
 * Engine and log state is shared by the process, so the constructor and Dispose reset it around
 * each test.
 */
using System.Globalization;
using Pravok.Content.Settings;
using Pravok.Content.Tests.Launch;
using Pravok.Engine;

namespace Pravok.Content.Tests.Settings;

public sealed class BuildInfoTests : IDisposable
{
    public BuildInfoTests()
    {
        Log.WriteToConsole = false;
        EngineRuntime.Reset();
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        Log.WriteToConsole = true;
    }

    [Fact]
    public void TheBuildWritesEveryVariableOnceAsKeyEqualsValue()
    {
        string[] lines = BuildInfoResource.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        var pairs = lines.Select(l => l.Split('=')).ToArray();
        // Two parts exactly, so no value may hold an equals sign: "DEFINES=A=1" would split into
        // three and fail.
        Assert.All(pairs, p => Assert.Equal(2, p.Length));
        // Compares order as well as names, so a new variable must be added here at its place.
        Assert.Equal(
            new[] { "BUILD_DATE", "VERSION", "BUNDLE_VERSION", "PROJECT", "PROJECT_CODE", "APP_NAME", "TITLE", "PLATFORM", "DEFINES", "BUILD_ID" },
            pairs.Select(p => p[0]));
        var values = pairs.ToDictionary(p => p[0], p => p[1]);
        Assert.True(DateTime.TryParseExact(values["BUILD_DATE"], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var built));
        Assert.True(built <= DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(values["VERSION"], values["BUNDLE_VERSION"]);
        Assert.StartsWith(values["VERSION"], typeof(BuildInfoResource).Assembly.GetName().Version!.ToString(), StringComparison.Ordinal);
        Assert.All(new[] { "PROJECT", "PROJECT_CODE", "APP_NAME", "TITLE" }, k => Assert.Equal("Pravok", values[k]));
        Assert.NotEmpty(values["BUILD_ID"]);
        Assert.NotEmpty(values["PLATFORM"]);
    }

    [Fact]
    public void TheGameReadsItsOwnBuildAndTheHelpNamesIt()
    {
        GameContent.RegisterAll();
        Assert.Equal("Pravok", BraskBuildInfo._pTitle);
        Assert.Equal(new Version(0, 1, 0), AppVersionFacade._pAppVersion);
        string line = BuildInfoResource.Describe();
        Assert.Equal($"Pravok {BraskBuildInfo._pVersion} ({BraskBuildInfo._pBuildId}, built {BraskBuildInfo._pBuildDate} UTC)", line);

        using var game = GameProcess.Start("--help");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.StartsWith(line + Environment.NewLine, game.StandardOutput, StringComparison.Ordinal);
        Assert.Contains("--data-dir DIR", game.StandardOutput, StringComparison.Ordinal);
        Assert.DoesNotContain("Brask added", game.StandardOutput, StringComparison.Ordinal);
    }
}
