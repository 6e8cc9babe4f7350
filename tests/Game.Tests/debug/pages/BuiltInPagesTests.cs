/*
 * Runs the built-in debug pages inside a DebugMenuFixture, whose manager does the navigating and
 * whose Top and Labels give the shown page and its button labels. Each test sets the engine's
 * static facts (build text, device, quality levels, scenes), opens a page and compares its text or
 * presses its buttons. The order matters, because pages read those facts at different moments:
 * some when built, some at each showing, and the analyser just once.
 */
using Pravok.Engine;
using Pravok.Game.Tests.DebugMenu;

namespace Pravok.Game.Tests.DebugPages;

public class BuiltInPagesTests
{
    /// <summary>
    /// Line feed comes before carriage return here, so splitting has to use this exact pair.
    /// </summary>
    private const string NL = "\n\r";

    /// <summary>
    /// Searches the static root list by name and throws unless exactly one page matches. Callers
    /// create their fixture first.
    /// </summary>
    private static KelvorDebugMenu Root(string name) => KelvorDebugMenuManager._pRootMenus.Single(m => m._pDebugMenuName == name);

    [Fact]
    public void BuildInfoShowsTheDefaultsWithoutABuildInformationText()
    {
        using var f = new DebugMenuFixture();
        BraskBuildInfo.Initialize(string.Empty);
        var page = Root("BUILD INFO");
        f.Manager.NavigateTo(page);
        // Properties come in alphabetical order, and one without a value still gets its line with
        // nothing after the colon. The last line ends with the separator too.
        Assert.Equal(
            "AppName: PRAVOK" + NL + "BambooVersion: 0" + NL + "BuildDate: 1985-08-26 01:20:00" + NL + "BuildId: Internal" + NL
            + "BundleId: " + NL + "BundleVersion: 0" + NL + "Certificate: " + NL + "Defines: " + NL + "DeviceCapabilities: " + NL
            + "OsVersion: " + NL + "Platform: Web" + NL + "ProjectCode: PRAVOK" + NL + "SplitApk: False" + NL
            + "Title: Project Title" + NL + "Version: 0" + NL,
            page._pDebugText);
        Assert.Equal(new[] { "..." }, f.Labels);

        // Re-read at every showing, with no refresh button of its own.
        BraskBuildInfo.Initialize("VERSION=2.5\nSPLIT_APK=true");
        // Going back takes the page off the stack, so the NavigateTo that follows is a new showing
        // and builds the text again.
        f.Manager.NavigateToPrevious();
        f.Manager.NavigateTo(page);
        Assert.Contains("SplitApk: True" + NL, page._pDebugText, StringComparison.Ordinal);
        Assert.EndsWith("Version: 2.5" + NL, page._pDebugText, StringComparison.Ordinal);
    }

    [Fact]
    public void SystemInfoShowsTheDevicesFactsInTwoColumns()
    {
        using var f = new DebugMenuFixture();
        // The root page is already registered at this point, so these facts can reach its text
        // only because it reads them when shown.
        SystemInfo.UseFacts(new DeviceFacts
        {
            DeviceModel = "Tablet 7", DeviceName = "Kitchen", DeviceType = DeviceType.Handheld, MaxTextureSize = 4096, NpotSupport = NPOTSupport.Restricted,
            OperatingSystem = "Android 12", ProcessorCount = 8, ProcessorType = "ARM64", SystemMemorySize = 3000, SupportedRenderTargetCount = 4,
            SupportsGyroscope = true, SupportsVibration = true, GraphicsDeviceID = 17, GraphicsDeviceName = "Mali", GraphicsDeviceType = GraphicsDeviceType.OpenGLCore,
            GraphicsDeviceVendor = "ARM", GraphicsDeviceVendorID = 5045, GraphicsDeviceVersion = "OpenGL ES 3.2", GraphicsMemorySize = 1024, GraphicsShaderLevel = 45,
        });
        var page = (KelvorDebugMenu_SystemInfo)Root("SYSTEM INFO");
        f.Manager.NavigateTo(page);

        Assert.Equal(new[] { "...", "QUALITY", "DEVICE ANALYSER" }, f.Labels);
        // Each line ends with the separator, so splitting leaves an empty last piece, which the
        // range drops.
        var left = page._pDebugText.Split(NL)[..^1];
        var right = page._pSecondColumnText.Split(NL)[..^1];
        // The 30 lines are cut after the fourteenth: the left column ends with SupportsGyroscope
        // and the right one starts with SupportsImageEffects.
        Assert.Equal(14, left.Length);
        Assert.Equal(16, right.Length);
        Assert.Equal(new[] { "DeviceModel: Tablet 7", "DeviceName: Kitchen", "DeviceType: Handheld", "MaxTextureSize: 4096", "NpotSupport: Restricted" }, left[..5]);
        Assert.Equal("SupportsGyroscope: True", left[^1]);
        Assert.Equal(new[] { "SupportsImageEffects: False", "SupportsLocationService: False" }, right[..2]);
        Assert.Contains("SupportsVibration: True", right);
        Assert.Contains("GraphicsDeviceType: OpenGLCore", right);
        Assert.Contains("GraphicsDeviceVendorID: 5045", right);
        Assert.Equal("GraphicsShaderLevel: 45", right[^1]);
        // Both columns are measured to the left half's width, less the scroll bar.
        Assert.Equal(1014f / 2 - 25, page._rightTextContentRect.width, 3);
    }

    [Fact]
    public void QualityLevelsSwitchAtOnceAndTheAnalyserScoresOnce()
    {
        using var f = new DebugMenuFixture();
        QualitySettings.Configure(new[] { new QualityLevel("Low"), new QualityLevel("High") }, 1);
        var system = new KelvorDebugMenu_SystemInfo("SYSTEM INFO");
        f.Manager.NavigateTo(system);
        // Buttons are picked by index. On the system page 1 is QUALITY and 2 is DEVICE ANALYSER;
        // on the quality page 1 is the refresh button and the levels start at 2, so button 2 + i
        // selects level i.
        f.Top._pButtons[1].Press();
        Assert.Equal(new[] { "...", "Refresh Info", "Low", "High" }, f.Labels);
        Assert.Equal("Level:\tHigh", f.Top._pDebugText);
        f.Top._pButtons[2].Press();
        Assert.Equal(0, QualitySettings.CurrentIndex);
        // Pressing Low has already changed the engine's setting; the refresh makes the page read
        // it again before its text is compared.
        f.Top._pButtons[1].Press();
        Assert.Equal("Level:\tLow", f.Top._pDebugText);

        f.Manager.NavigateToPrevious();
        SystemInfo.UseDevice(8, 8000, 4000);
        f.Top._pButtons[2].Press();
        string first = f.Top._pDebugText;
        // The pattern fixes the lines and their order but not the figures, so the scoring can be
        // tuned without breaking this test. No separator follows the last line.
        Assert.Matches("^OVERALL SCORE: \\d+\n\rProcessor Score: \\d+\n\rRAM Score: \\d+\n\rGraphics RAM Score: \\d+$", first);
        // A much smaller device followed by a refresh must leave the text as it was, which shows
        // that the first result is kept and not computed again.
        SystemInfo.UseDevice(1, 100, 50);
        f.Top._pButtons[1].Press();
        Assert.Equal(first, f.Top._pDebugText);
    }

    [Fact]
    public void TheSceneLoaderHasOneButtonPerSceneOfTheBuild()
    {
        using var f = new DebugMenuFixture();
        // Scenes must be registered before the page is constructed: its labels are read without
        // ever showing it, so the constructor has made the buttons.
        SceneCatalogue.Register("Alpha", _ => { });
        SceneCatalogue.Register("Beta", _ => { });
        var page = new KelvorDebugMenu_SceneLoader("SCENE LOADER");
        var labels = page._pButtons.Select(b => b._pButtonText).ToArray();
        Assert.Equal("...", labels[0]);
        // Just the last two labels are compared, so other entries may stand between the back
        // button and these scenes.
        Assert.Equal(new[] { "Alpha", "Beta" }, labels[^2..]);

        page._pButtons[^1].Press();
        // The press does not have to load the scene at once; the active scene is looked at after
        // two steps.
        f.Step(2);
        Assert.Equal("Beta", SceneManager.ActiveScene?.Name);
    }

    [Fact]
    public void TheMainPageShowsTwoEmptyColumns()
    {
        using var f = new DebugMenuFixture();
        // Nothing was navigated to before, so OnShow itself must put the main page on top.
        f.Manager.OnShow();
        var main = (KelvorDebugMenu_MainMenu)f.Top;
        Assert.Equal(("", ""), (main._pDebugText, main._pSecondColumnText));
        Assert.DoesNotContain("Refresh Info", f.Labels);
    }
}
