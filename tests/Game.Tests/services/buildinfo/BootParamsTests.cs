/*
 * Checks how the app version is read from the build text, which URLs BootParams lets through, and
 * that the boot parameters job finishes and outlives scene loads. The version tests feed a
 * BUNDLE_VERSION line to BraskBuildInfo and read the result from AppVersionFacade; the URL tests
 * call ValidateURL directly. Bad input never throws in these cases: it gives version 0.0 or null,
 * with one warning.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.BuildInfo;

public sealed class BootParamsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every row starts with its own
    /// scope and an empty log.
    /// </summary>
    private readonly TestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("1.2", "1.2")]
    [InlineData("1.2.3.4", "1.2.3.4")]
    [InlineData("0.1.0", "0.1.0")]
    public void TheBundleVersionIsTheAppVersion(string text, string expected)
    {
        BraskBuildInfo.Initialize("BUNDLE_VERSION=" + text);
        // Version tells a missing part from a zero, so "1.2" must not come back as 1.2.0.
        Assert.Equal(Version.Parse(expected), AppVersionFacade._pAppVersion);
        Assert.Equal(text, AppVersionFacade._pAppVersionString);
        Assert.Empty(_scope.Warnings);
    }

    /// <summary>
    /// A version needs two to four parts, none of them negative, and each must fit an int, which
    /// 99999999999 does not. A leading space or letter is enough to refuse the text.
    /// </summary>
    [Theory]
    [InlineData("")]        // absent: the default "0"
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.-2")]
    [InlineData(" 1.2")]
    [InlineData("1..2")]
    [InlineData("v1.2")]
    [InlineData("1.99999999999")]
    public void TextThatIsNoVersionIsZeroWithAWarning(string text)
    {
        BraskBuildInfo.Initialize("BUNDLE_VERSION=" + text);
        Assert.Equal(new Version(0, 0), AppVersionFacade._pAppVersion);
        Assert.Single(_scope.Warnings, w => w.StartsWith(AppVersionFacade.LOG_TAG, StringComparison.Ordinal));
    }

    [Fact]
    public void TheDataPathIsAFileUrlOfTheDataFolder()
    {
        Assert.Equal(FileHelper.AddLocalFileUrlScheme(AppFolders.DataPath.Replace('\\', '/')), BootParams.FULL_DATA_PATH);
        Assert.StartsWith(BootParams.PREPEND_FILE_PATH, BootParams.FULL_DATA_PATH, StringComparison.Ordinal);
        Assert.DoesNotContain("////", BootParams.FULL_DATA_PATH, StringComparison.Ordinal);
        Assert.Null(BootParams.GetBootParam("lang", true));
    }

    [Theory]
    [InlineData("https://example.com/a?b=1", "https://example.com/a?b=1")]
    [InlineData("http://example.com/x%20y", "http://example.com/x y")]
    [InlineData("HTTPS://example.com/", "HTTPS://example.com/")]
    [InlineData("levels/one.json", "/levels/one.json")]
    [InlineData("levels%2Fone%20two.json", "/levels/one two.json")]
    [InlineData("a/../b.txt", "/a/../b.txt")] // climbs but stays inside
    [InlineData("httpdocs/a.txt", "/httpdocs/a.txt")] // begins with "http", yet is a path
    public void AbsoluteWebAddressesAndPathsInsideTheDataFolderPass(string url, string expected)
    {
        // An expected value with a leading slash is short for a path below the data folder.
        // ValidateURL decodes the whole address, so a space in the folder's own path has to be
        // decoded here as well.
        string full = expected.StartsWith('/') ? BootParams.FULL_DATA_PATH.Replace("%20", " ", StringComparison.Ordinal) + expected : expected;
        Assert.Equal(full, BootParams.ValidateURL(url));
        Assert.Empty(_scope.Warnings);
    }

    /// <summary>
    /// Escapes are decoded before the check, so "%2Fetc" is refused like "/etc". A path may climb
    /// only as far as it has gone down: "a/../b.txt" passes above, while "a/../../outside.txt" ends
    /// one level too high. "http:relative" has a web scheme but no host.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/a")]
    [InlineData("/etc/passwd")]
    [InlineData("%2Fetc%2Fpasswd")]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("..%2F..%2Fsecret")]
    [InlineData("http:relative")]
    public void EverythingElseIsRefusedWithAWarning(string? url)
    {
        Assert.Null(BootParams.ValidateURL(url));
        Assert.Single(_scope.Warnings, w => w.StartsWith(BootParams.LOG_TAG + "Refused", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBootParamsJobFinishesInItsFirstFrameAndSurvivesLoads()
    {
        var startup = new SceneObject("Startup");
        // The start-up facade is added before the job, and one step is then enough for the job to
        // finish.
        startup.AddComponent<InitialisationFacade>();
        var obj = new SceneObject("Boot Params");
        var job = obj.AddComponent<WebGLBootParams>();
        Assert.Equal(WebGLBootParams.DEFAULT_EDITOR_BOOT_PARAMS, job._editorBootParams);
        _scope.Step();
        Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState);
        Assert.Equal(SceneManager.SurviveLoadsSceneName, obj.Scene!.Name);
    }
}
