/*
 * Tests AssetLogger, which groups loaded assets into rows, prints them as a report and compares
 * the present with snapshots saved in numbered slots. Helpers create tagged textures and pick the
 * tagged rows out of a snapshot; the diff tests instead save a slot first and then look at what
 * changed since. Exact sizes, column widths and colours are asserted, so a change to the report's
 * layout shows up here.
 */
using Pravok.Engine;
using Pravok.Engine.Audio;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugAssets;

/// <summary>
/// Assets stay loaded for the whole test run (only scene objects go with a reset), so each test names its own
/// assets uniquely and reads only their rows, or compares with a snapshot of its own.
/// </summary>
public sealed class AssetLoggerTests : IDisposable
{
    private readonly TestScope _scope = new(scene: null);
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own eight random hex digits, and
    /// assets left over from another test do not match.
    /// </summary>
    private readonly string _tag = "t" + Guid.NewGuid().ToString("N")[..8] + "-";

    public void Dispose() => _scope.Dispose();

    private Texture2D Texture(string name, int w, int h) => new(w, h) { Name = _tag + name };

    /// <summary>
    /// Filters on the printed row because that works for each row kind; false asks for the text
    /// without colour tags.
    /// </summary>
    private T[] Mine<T>(T[] rows) where T : AssetLogger.IAssetRow =>
        rows.Where(r => r.ToString(false).Contains("name: " + _tag, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void IdenticalTexturesShareARowAndADifferentOneHasItsOwn()
    {
        Texture("Dot", 8, 8);
        Texture("Dot", 8, 8);
        Texture("Dot", 16, 8);
        var rows = Mine(AssetLogger.CreateSnapshot()._textureInfos);
        Assert.Equal(2, rows.Length);
        // Largest total first: 2 x 8x8 (2 x 320 bytes) before 1 x 16x8 (576).
        Assert.Equal((2, 8), (rows[0]._count, rows[0]._dimensions.Width));
        // _memSize is the size of one texture, not of the row: 64 bytes plus 4 per pixel gives
        // 320, although two textures share this row.
        Assert.Equal(64 + 8 * 8 * 4, rows[0]._memSize);
        Assert.Equal((1, 16), (rows[1]._count, rows[1]._dimensions.Width));
    }

    [Fact]
    public void RowsHaveFixedColumnsPerKind()
    {
        // Left without a name on purpose, to show the [no name] text; its size is 64 + 4 * 2 * 4 =
        // 96 bytes.
        var texture = new Texture2D(4, 2);
        var mesh = new Mesh(_tag + "Quad") { Vertices = new System.Numerics.Vector3[4] };
        var material = new Material(Shader.Lit) { Name = _tag + "Grass" };
        // 44100 samples in one channel at 44100 per second last one second, which is the length: 1
        // expected below.
        var clip = AudioClip.Create(_tag + "Beep", new float[44100], 1, 44100);
        var shader = new Shader(_tag + "Flat");

        Assert.Equal("  1 x   96.0 B  Texture2D         4*2    format: RGBA32         name: [no name]",
            new AssetLogger.AssetInfo_Texture().Init(texture).ToString(false));
        Assert.Matches("^  1 x +[0-9.]+ (B |KB) vertexCount: 4     subMeshCount: 1    name: " + _tag + "Quad$",
            new AssetLogger.AssetInfo_Mesh().Init(mesh).ToString(false));
        Assert.EndsWith(" passCount: 1  " + ("name: " + _tag + "Grass").PadRight(50) + " shader: Pravok/Lit",
            new AssetLogger.AssetInfo_Material().Init(material).ToString(false));
        Assert.EndsWith(" length: 1      channels: 1 loadType: DecompressOnLoad   name: " + _tag + "Beep",
            new AssetLogger.AssetInfo_AudioClip().Init(clip).ToString(false));
        Assert.Equal("  1 x   64.0 B  name: " + _tag + "Flat", new AssetLogger.AssetInfo_Shader().Init(shader).ToString(false));
    }

    [Fact]
    public void TheReportHasItsSummaryThenASectionPerKind()
    {
        Texture("Dot", 2, 2);
        string[] lines = AssetLogger.CreateSnapshot().ToString().Split('\n');
        string[] names = { "Texture2D", "Shader", "AudioClip", "Mesh", "Material" };
        // Each summary line has the kind padded to 12 characters, a count in five columns and a
        // size in brackets. Totals include assets from other tests, so only the shape can be
        // checked.
        for (int i = 0; i < 5; i++) Assert.Matches("^" + (names[i] + ":").PadRight(12) + " [ 0-9]{5} \\( *-?[0-9.]+ [KMGTB ]{2}\\)$", lines[i]);
        // Scene objects and the grand total carry a count but no size.
        Assert.Matches("^SceneObject: [ 0-9]{5}$", lines[5]);
        Assert.Matches("^All:         [ 0-9]{5}$", lines[6]);
        Assert.Equal("", lines[7]);
        Assert.Equal("---------------------------- Texture2D ----------------------------", lines[8]);
        Assert.Equal("", lines[9]);
        // How many texture rows come first is unknown, so the heading is searched for; two blank
        // lines must separate it from the section before.
        int shaders = Array.IndexOf(lines, "---------------------------- Shader ----------------------------");
        Assert.Equal(("", ""), (lines[shaders - 2], lines[shaders - 1]));
        Assert.Equal("", lines[^1]);
        // With the empty string after the final newline, the report ends in two blank lines, the
        // same gap that separates sections.
        Assert.Equal(("", ""), (lines[^3], lines[^2]));
    }

    [Fact]
    public void ADiffWithNothingChangedListsNoRowsAndGreyZeroTotals()
    {
        Texture("Dot", 8, 8);
        AssetLogger.SaveSnapshot(0);
        // Nothing is created or destroyed between saving and comparing, so each row cancels out
        // and is dropped, while the summary still prints its zeros with a ± sign in grey.
        var diff = AssetLogger.GetDiffWithSavedSnapshot(0)!;
        Assert.Empty(diff._textureInfos);
        string[] lines = diff.ToString(true).Split('\n');
        Assert.Equal("Texture2D:   <color=#7F7F7F>    ±0</color> (<color=#7F7F7F>  ±0.0 B </color>)", lines[0]);
        Assert.Equal("All:         <color=#7F7F7F>    ±0</color>", lines[6]);
    }

    [Fact]
    public void VanishedAssetsShowAsWhiteNegativeCountsAndNewOnesAsRedPositive()
    {
        var gone = Texture("Gone", 8, 8);
        AssetLogger.SaveSnapshot(2);
        EngineObject.DestroyImmediate(gone);
        Texture("New", 4, 4);
        Texture("New", 4, 4);
        var diff = AssetLogger.GetDiffWithSavedSnapshot(2)!;

        // Rows run by signed total, largest first: two new textures of 64 + 4 * 4 * 4 = 128 bytes
        // give +256, the vanished one gives -320. No filter by tag is needed because the diff
        // holds only what changed since the save.
        Assert.Equal(new[] { (_tag + "New", 2), (_tag + "Gone", -1) }, diff._textureInfos.Select(r => (r._name!, r._count)));
        string text = diff.ToString(true);
        Assert.Contains("<color=#FF0000>  +2 x</color>  128.0 B  Texture2D         4*4 ", text);
        Assert.Contains("<color=#FFFFFF>  -1 x</color>  320.0 B  Texture2D         8*8 ", text);
        // 2 x 128 − 320 bytes.
        Assert.StartsWith("Texture2D:   <color=#FF0000>    +1</color> (<color=#FFFFFF> -64.0 B </color>)", text);
    }

    [Fact]
    public void AudioRowsRunByTotalLengthNotBySize()
    {
        AudioClip.Create(_tag + "Long", new float[8000 * 4], 1, 8000);   // 4 s, small
        AudioClip.Create(_tag + "Short", new float[44100 * 2], 2, 88200); // 0.5 s, larger
        // By size the order would be reversed: Short holds 88200 samples against 32000 for Long,
        // but split over two channels at 88200 per second it plays for only half a second.
        var rows = Mine(AssetLogger.CreateSnapshot()._audioInfos);
        Assert.Equal(new[] { _tag + "Long", _tag + "Short" }, rows.Select(r => r._name));
        Assert.True(rows[1]._memSize > rows[0]._memSize);
    }

    [Fact]
    public void RowsWithEqualTotalsCompareEqual()
    {
        Texture("A", 8, 8);
        Texture("B", 8, 8);
        var rows = Mine(AssetLogger.CreateSnapshot()._textureInfos);
        // Names do not break a tie: CompareRow looks at totals only and returns 0. A still comes
        // before B, which here is also the order of creation.
        Assert.Equal(0, rows[0].CompareRow(rows[1]));
        Assert.Equal(new[] { _tag + "A", _tag + "B" }, rows.Select(r => r._name));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(7)]
    public void EmptySlotsHaveNoSnapshotAndNoDiff(int slot)
    {
        // Filling a neighbouring slot shows that a null comes from the slot asked for. Numbers
        // outside the range, such as -1 and 7, give null and do not throw.
        AssetLogger.SaveSnapshot(1);
        Assert.Null(AssetLogger.GetSavedSnapshot(slot));
        Assert.Null(AssetLogger.GetDiffWithSavedSnapshot(slot));
        Assert.NotNull(AssetLogger.GetSavedSnapshot(1));
    }

    [Fact]
    public void TheReportFileIsNamedAfterTheMoment() =>
        Assert.Equal("asset_report_05-03-26_14.07.09.txt", AssetLogger.ReportFileName(new DateTime(2026, 3, 5, 14, 7, 9)));
}
