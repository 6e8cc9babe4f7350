/*
 * Checks which addresses UrlOpener hands to its launcher. Open accepts absolute http and https
 * addresses and passes on their normalised form; anything else returns false and logs one warning.
 * A recording launcher takes the place of the process launcher, so no browser starts, and
 * disposing the TestScope restores the static property.
 */
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Platform;

public class UrlOpenerTests
{
    /// <summary>
    /// Surrounding blanks are trimmed, scheme and host become lower case, an inner space becomes
    /// %20, and a bare host gains a trailing slash.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/shop?item=3", "https://example.org/shop?item=3")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("  HTTPS://Example.org/a b ", "https://example.org/a%20b")]
    public void WebAddressesReachTheLauncherAsAbsoluteAddresses(string url, string launched)
    {
        using var scope = new TestScope(scene: null);
        var launcher = new RecordingUrlLauncher();
        UrlOpener.Launcher = launcher;

        Assert.True(UrlOpener.Open(url));

        Assert.Equal(new[] { launched }, launcher.Launched);
        Assert.Equal(0, scope.CountLogs(LogType.Warning));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("shop")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("example.org; rm -rf ~")]
    [InlineData("http://")]
    public void EverythingElseIsRefusedWithAWarningAndNeverLaunched(string? url)
    {
        using var scope = new TestScope(scene: null);
        var launcher = new RecordingUrlLauncher();
        UrlOpener.Launcher = launcher;

        Assert.False(UrlOpener.Open(url));

        Assert.Empty(launcher.Launched);
        Assert.Equal(1, scope.CountLogsStartingWith(LogType.Warning, "[UrlOpener] Refused to open"));
    }

    [Fact]
    public void AResetPutsTheProcessLauncherBack()
    {
        // The scope ends with this statement, so the next line sees the launcher after the reset.
        using (new TestScope(scene: null)) UrlOpener.Launcher = new RecordingUrlLauncher();
        Assert.IsType<ProcessUrlLauncher>(UrlOpener.Launcher);
        Assert.Throws<ArgumentNullException>(() => UrlOpener.Launcher = null!);
    }
}
