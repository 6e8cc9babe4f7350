/*
 * Times two operations on the static save facade: saving after one changed value, and rebuilding
 * the facade from the store before reading the keys back. Each benchmark's outer lambda fills the
 * facade through FreshFacadeWithGameKeys and returns the delegate that times a single run. The
 * facade and the preference store are static state shared by both rows, so set-up wipes the store
 * first, and one row's set-up must not fall between another's runs.
 */
using System.Diagnostics;
using System.Globalization;
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Bench;

/// <summary>The save facade over the preference store, with the keys a well-played game holds.</summary>
internal static class SaveDataBenchmarks
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static readonly Benchmark SaveGameKeys = new(
        "Save facade save, the game's key set", "ms", "0.00", () =>
        {
            FreshFacadeWithGameKeys();
            int run = 0;
            return () =>
            {
                SaveDataFacade.SetFloat("SLN", ++run); // dirty, so every run writes
                // Started after the SetFloat, so the figure covers Save alone and not the change
                // that makes it necessary.
                var watch = Stopwatch.StartNew();
                SaveDataFacade.Save();
                return watch.Elapsed.TotalMilliseconds;
            };
        });

    public static readonly Benchmark ReadGameKeys = new(
        "Save facade, read every key back", "µs", "0.0", () =>
        {
            var keys = FreshFacadeWithGameKeys();
            // The timed run drops the facade's statics, so the keys must reach the store here or
            // there would be nothing to read back.
            SaveDataFacade.Save();
            return () =>
            {
                // As after a restart: the facade is built again over what the store holds, then every key is read.
                var watch = Stopwatch.StartNew();
                SaveDataFacade.ResetStatics();
                SaveDataFacade.InitOnLoad();
                double sink = 0;
                foreach (var (key, kind) in keys)
                {
                    // The kind picks the getter matching the setter that wrote the key; 's' takes
                    // the default arm. Every result is folded into a number that KeepAlive
                    // consumes, so the reads count as used.
                    sink += kind switch
                    {
                        'i' => SaveDataFacade.GetInt(key, 0),
                        'f' => SaveDataFacade.GetFloat(key, 0f),
                        'd' => SaveDataFacade.GetDouble(key, 0),
                        'b' => SaveDataFacade.GetBool(key, false) ? 1 : 0,
                        't' => SaveDataFacade.GetDateTime(key, DateTime.MinValue).Ticks & 1,
                        _ => SaveDataFacade.GetString(key, null)?.Length ?? 0,
                    };
                }
                GC.KeepAlive(sink);
                return watch.Elapsed.TotalMilliseconds * 1000.0;
            };
        });

    /// <summary>A facade on a clean store holding the persisted keys of a game well under way: 17 x 17 chunks, a full inventory, dig sites, the museum, quests.</summary>
    private static List<(string Key, char Kind)> FreshFacadeWithGameKeys()
    {
        var host = new HeadlessHost();
        // Must come before InitOnLoad, or the facade would start from keys an earlier row left in
        // the store.
        PreferenceStore.DeleteAll();
        SaveDataFacade.InitOnLoad();
        var keys = new List<(string, char)>();
        // These helpers write a value and record its key and kind together, so the returned list
        // matches what was stored. Date and bool keys are recorded by hand; a key set without its
        // entry would be saved but not read back. The list ends with 341 entries.
        void Int(string k, int v) { SaveDataFacade.SetInt(k, v); keys.Add((k, 'i')); }
        void Float(string k, float v) { SaveDataFacade.SetFloat(k, v); keys.Add((k, 'f')); }
        void Double(string k, double v) { SaveDataFacade.SetDouble(k, v); keys.Add((k, 'd')); }
        void Str(string k, string v) { SaveDataFacade.SetString(k, v); keys.Add((k, 's')); }

        SaveDataFacade.SetDateTime("ACT", new DateTime(2026, 12, 27, 10, 0, 0)); keys.Add(("ACT", 't'));
        SaveDataFacade.SetBool("HDFL", true); keys.Add(("HDFL", 'b'));
        SaveDataFacade.SetBool("INS", false); keys.Add(("INS", 'b'));
        Float("SLN", 1234.5f);
        Str("tem_ed", "{\"events\":[]}");
        Float("playerX", 12.5f); Float("playerY", 0f); Float("playerZ", -4f);
        for (int slot = 0; slot < 8; slot++)
        {
            Str("playerInventory" + slot.ToString(Inv), "Shell");
            Int("playerInventorystack" + slot.ToString(Inv), 5);
        }
        Double("skcm", 12345.75);
        Double("skcg", 40);
        // 289 keys, of which 97 hold 0 and 192 hold 300: x = -8, z = 8 sums to 0 and stores 0,
        // while x = 1, z = 0 stores 300.
        for (int x = -8; x <= 8; x++)
            for (int z = -8; z <= 8; z++)
                Double("chunk_" + SaveValueText.FormatKeyNumber(x) + "-" + SaveValueText.FormatKeyNumber(z), (x + z) % 3 == 0 ? 0 : 300);
        foreach (var (x, z) in new[] { (15, 0), (-15, 15), (30, 15) })
        {
            string at = SaveValueText.FormatKeyNumber(x) + "-" + SaveValueText.FormatKeyNumber(z);
            Int("digAreaItemIndex_" + at, 1);
            Int("digAreaCurrentIndex_" + at, 2);
            // Three states on top of the two indexes give five keys per site, 15 for the three
            // sites.
            for (int area = 0; area < 3; area++) Int("digAreaState" + at + "-" + area.ToString(Inv), 3);
        }
        for (int slot = 0; slot < 4; slot++) Str("museumSlot" + slot.ToString(Inv), "Trilobite");
        foreach (var line in new[] { "mayor", "collector" })
        {
            Int(line + "questIndex", 1);
            for (int k = 0; k < 2; k++) Int(line + "questProgressStack" + k.ToString(Inv), 3);
        }
        SaveDataFacade.SetBool("tutorialComplete", true); keys.Add(("tutorialComplete", 'b'));
        host.Dispose();
        return keys;
    }
}
