using System.Globalization;
using Pravok.Engine;

public static partial class AssetLogger
{
    public const string DEBUG_MENU_NAME = "ASSET REPORT";
    private const int SnapshotSlots = 3;

    /// <summary>
    /// The "ASSET REPORT" page: show the report, write it to a file in the data folder, unload unused assets, and
    /// keep three snapshots to compare the present with.
    /// </summary>
    public static KelvorDebugMenu CreateDebugMenu()
    {
        var menu = new KelvorDebugMenu(DEBUG_MENU_NAME);
        menu.AddButton(new KelvorDebugMenuButton(menu, "Show asset report", () => menu._pInfoText = CreateSnapshot().ToString()));
        menu.AddButton(new KelvorDebugMenuButton(menu, "Save asset report to file", () => menu._pInfoText = SaveReportToFile(DateTime.Now)));
        menu.AddButton(new KelvorDebugMenuButton(menu, "Unload unused assets", () =>
        {
            int before = ObjectRegistry.Count;
            Resources.UnloadUnusedAssets();
            int after = ObjectRegistry.Count;
            menu._pInfoText = "Assets unloaded: " + (before - after).ToString(CultureInfo.CurrentCulture);
        }));
        for (int n = 1; n <= SnapshotSlots; n++)
        {
            int slot = n - 1;
            string number = n.ToString(CultureInfo.CurrentCulture);
            menu.AddButton(new KelvorDebugMenuButton(menu, () => SnapshotLabel(number, slot), () => SaveSnapshot(slot)));
            menu.AddButton(new KelvorDebugMenuButton(menu, "Diff with snapshot " + number,
                () => menu._pInfoText = GetDiffWithSavedSnapshot(slot)?.ToString(true) ?? ""));
        }
        return menu;
    }

    private static string SnapshotLabel(string number, int slot)
    {
        var saved = GetSavedSnapshot(slot);
        return "Save snapshot " + number + (saved is null ? "" : "\n" + saved._timeStamp.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>Writes the plain report of a new snapshot; the text says where, or that it could not be written.</summary>
    internal static string SaveReportToFile(DateTime at)
    {
        string path = Path.Combine(AppFolders.PersistentDataPath, ReportFileName(at));
        return FileHelper.WriteTextFile(path, CreateSnapshot().ToString())
            ? "File saved to \"" + path + "\""
            : "The asset report could not be written to \"" + path + "\" (see the log).";
    }
}
