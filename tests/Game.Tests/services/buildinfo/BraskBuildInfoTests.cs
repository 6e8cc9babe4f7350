/*
 * Checks how BraskBuildInfo turns a text of KEY=value lines into build variables, and which
 * defaults it gives without one. One path registers a text resource and lets the first lookup read
 * it; the other hands the text straight to Initialize and then reads the members. Those members
 * are static, so each test counts on starting without values left by another, with a TestScope
 * made before it and disposed after it.
 */
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.BuildInfo;

public sealed class BraskBuildInfoTests : IDisposable
{
    private readonly TestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void WithoutTheResourceEveryVariableHasItsDefault()
    {
        Assert.Equal("Project Title", BraskBuildInfo._pTitle);
        Assert.Equal("PRAVOK", BraskBuildInfo._pAppName);
        Assert.Equal("Internal", BraskBuildInfo._pBuildId);
        Assert.Equal("1985-08-26 01:20:00", BraskBuildInfo._pBuildDate);
        Assert.Equal("#000", BraskBuildInfo._pColour);
        Assert.False(BraskBuildInfo._pSplitApk);
        Assert.Equal(Screen.Width, BraskBuildInfo._pWidth);
        Assert.Equal(Screen.Height, BraskBuildInfo._pHeight);
        // Asserted last because the lookups above trigger the read; before any lookup GetData
        // gives null, as the next test shows.
        Assert.Equal(string.Empty, BraskBuildInfo.GetData());
    }

    [Fact]
    public void TheResourceIsReadOnceOnTheFirstLookup()
    {
        Resources.Register(BraskBuildInfo.RESOURCE_NAME, new TextAsset("TITLE=First\nBUILD_ID=CI-7"));
        Assert.Null(BraskBuildInfo.GetData());
        Assert.Equal("First", BraskBuildInfo._pTitle);
        // Replacing the resource after the first lookup shows that the loaded values stay and the
        // new text is not consulted.
        Resources.Register(BraskBuildInfo.RESOURCE_NAME, new TextAsset("TITLE=Second"));
        Assert.Equal("First", BraskBuildInfo._pTitle);
        Assert.Equal("CI-7", BraskBuildInfo._pBuildId);
        // A second read would log the TITLE key again, so a count of one proves a single load.
        Assert.Equal(1, _scope.CountLogs(LogType.Info, "Brask added key: TITLE"));
        Assert.Equal(1, _scope.CountLogs(LogType.Info, "Brask added value: CI-7"));
    }

    [Theory]
    [InlineData("TITLE=My Game", "My Game")]
    [InlineData("TITLE=", "Project Title")]             // an empty value is the default
    [InlineData("TITLE=a=b", "a")]                      // after a second "=" nothing counts
    [InlineData("title=lower", "Project Title")]        // keys match exactly
    [InlineData("TITLE = spaced", "Project Title")]     // the key is "TITLE " with its blank
    [InlineData("TITLE= spaced ", " spaced ")]          // nothing is trimmed
    [InlineData("TITLE=first\r\nTITLE=second", "first")] // the first of a repeated key wins
    [InlineData("A=1\rTITLE=x\nTITLE=y", "y")]          // a lone CR does not end a line
    [InlineData("X\r\n\nTITLE=after blanks\r\n", "after blanks")]
    public void LinesAreReadAsKeyEqualsValue(string text, string title)
    {
        BraskBuildInfo.Initialize(text);
        Assert.Equal(title, BraskBuildInfo._pTitle);
        Assert.Equal(text, BraskBuildInfo.GetData());
    }

    [Fact]
    public void EveryLineGivesAKeyAndAValueIncludingEmptyLinesAndLinesWithoutEquals()
    {
        BraskBuildInfo.Initialize("A=1\r\nPLAIN\n\nB=2\n");
        // The text splits into A=1, PLAIN, an empty line, B=2 and the empty rest after the last
        // line break. Keys and values stay parallel, so index 3 pairs B with 2.
        Assert.Equal(new[] { "A", "PLAIN", "", "B", "" }, BraskBuildInfo.keys);
        Assert.Equal(new[] { "1", "", "", "2", "" }, BraskBuildInfo.values);
        // PLAIN is a known key, but its empty value counts as missing, so the fallback is
        // returned.
        Assert.Equal("fallback", BraskBuildInfo.GetVar("PLAIN", "fallback"));
    }

    [Theory]
    [InlineData("WIDTH=abc", 0)]
    [InlineData("WIDTH= -12 ", -12)]
    [InlineData("WIDTH=+640", 640)]
    [InlineData("WIDTH=1024", 1024)]
    public void TheWidthIsAWholeNumberOrZero(string line, int width)
    {
        // Text that is no number gives 0, not the screen width used when the key is absent.
        BraskBuildInfo.Initialize(line);
        Assert.Equal(width, BraskBuildInfo._pWidth);
    }

    [Theory]
    [InlineData("SPLIT_APK=TRUE", true)]
    [InlineData("SPLIT_APK= true ", true)]
    [InlineData("SPLIT_APK=yes", false)]
    [InlineData("SPLIT_APK=False", false)]
    public void SplitApkIsTrueOrFalseInAnyCase(string line, bool split)
    {
        BraskBuildInfo.Initialize(line);
        Assert.Equal(split, BraskBuildInfo._pSplitApk);
    }

    [Theory]
    [InlineData("EXPORT_FORMAT=AAB", true, false)]
    [InlineData("EXPORT_FORMAT=Bitcode", false, true)]
    [InlineData("EXPORT_FORMAT=apk", false, false)]
    public void TheExportFormatSaysWhatToBuild(string line, bool aab, bool bitcode)
    {
        // The two flags are read from one value, so at most one is true here, and apk sets
        // neither.
        BraskBuildInfo.Initialize(line);
        Assert.Equal((aab, bitcode), (BraskBuildInfo._pWantAab, BraskBuildInfo._pWantBitcode));
    }

    [Theory]
    [InlineData("LEVEL_", "d", "12")]
    [InlineData("A_", "d", "1")]
    [InlineData("EVEL", "d", "L_12")] // contained anywhere; as many characters as the key has are cut from the front
    [InlineData("MISSING", "d", "d")]
    public void GetDefineFindsTheFirstDefineContainingTheKey(string key, string fallback, string expected)
    {
        // DEFINES splits at the blank. LEVEL_ is six characters long, so cutting six from LEVEL_12
        // leaves 12.
        BraskBuildInfo.Initialize("DEFINES=A_1 LEVEL_12");
        Assert.Equal(expected, BraskBuildInfo.GetDefine(key, fallback));
    }
}
