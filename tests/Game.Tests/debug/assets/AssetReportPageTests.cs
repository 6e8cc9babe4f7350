/*
 * Tests the debug menu page that AssetLogger builds and the report file it writes. The first test
 * presses the page's buttons directly, without a menu manager, and reads the result from the page
 * text. The second saves a report into a temporary data folder, then blocks the path to see the
 * failure message.
 */
using Pravok.TestSupport;

namespace Pravok.Game.Tests.DebugAssets;

public sealed class AssetReportPageTests
{
    /// <summary>
    /// Single throws unless exactly one button has this label, so a renamed or doubled button fails
    /// the test.
    /// </summary>
    private static KelvorDebugMenuButton Button(KelvorDebugMenu page, string label) =>
        page._pButtons.Single(b => b._pButtonText == label);

    [Fact]
    public void ThePageListsItsButtonsAndSnapshotLabelsShowWhenTheyWereTaken()
    {
        using var scope = new TestScope(scene: null);
        var page = AssetLogger.CreateDebugMenu();
        // No manager shows the page here, so the buttons are told by hand that they are visible
        // before their labels are read.
        foreach (var b in page._pButtons) b.OnShow();
        Assert.Equal("ASSET REPORT", page._pDebugMenuName);
        Assert.Equal(new[]
        {
            "...", "Show asset report", "Save asset report to file", "Unload unused assets",
            "Save snapshot 1", "Diff with snapshot 1", "Save snapshot 2", "Diff with snapshot 2", "Save snapshot 3", "Diff with snapshot 3",
        }, page._pButtons.Select(b => b._pButtonText));

        // Nothing is saved in slot 2 yet, so the diff leaves the text empty.
        Button(page, "Diff with snapshot 2").Press();
        Assert.Equal("", page._pDebugText);

        // Held in a variable because pressing it adds a line to its label, after which a lookup by
        // the plain label would find nothing.
        var save = Button(page, "Save snapshot 2");
        save.Press();
        Assert.StartsWith("Save snapshot 2\n", save._pButtonText);
        Button(page, "Diff with snapshot 2").Press();
        Assert.StartsWith("Texture2D:   <color=#7F7F7F>", page._pDebugText);

        Button(page, "Show asset report").Press();
        Assert.StartsWith("Texture2D:   ", page._pDebugText);
        Button(page, "Unload unused assets").Press();
        Assert.StartsWith("Assets unloaded: ", page._pDebugText);
    }

    [Fact]
    public void TheReportLandsInTheDataFolderAndAFailedWriteSaysSo()
    {
        using var folder = new TempFolder(asDataFolder: true);
        // Disposal runs in reverse order, so the scope ends while the data folder still exists.
        using var scope = new TestScope(scene: null);
        var at = new DateTime(2026, 12, 27, 9, 30, 0);
        string path = Path.Combine(folder.Root, "asset_report_27-12-26_09.30.00.txt");

        Assert.Equal("File saved to \"" + path + "\"", AssetLogger.SaveReportToFile(at));
        Assert.StartsWith("Texture2D:", File.ReadAllText(path));

        File.Delete(path);
        Directory.CreateDirectory(path); // a folder in the file's place
        // The failed write does not throw: the returned text is the only sign of it and must name
        // the path.
        string text = AssetLogger.SaveReportToFile(at);
        Assert.DoesNotContain("File saved to", text);
        Assert.Contains(path, text);
    }
}
