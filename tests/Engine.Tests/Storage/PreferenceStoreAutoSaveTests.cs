/*
 * Drives PreferenceStore through a HeadlessHost whose steps advance the engine clock by a fixed
 * time, and checks when changes reach the file without a call to Save. The write may still be
 * pending when a step returns, so StoredInt waits for it and then parses the file itself instead
 * of asking the store, whose memory would hide a missing save. Further tests cover the AutoSaving
 * event, a paused game, failed writes, a restart without quitting, and the limits of the delay.
 */
using Pravok.Engine.Tests.Diagnostics;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Storage;

/// <summary>The store writes itself a few seconds after a change, on the engine clock, without an explicit save.</summary>
public class PreferenceStoreAutoSaveTests
{
    /// <summary>
    /// Returns -1 both when there is no file and when the key is not in it, so tests store other
    /// values. A key held with another type makes GetProperty("int") throw.
    /// </summary>
    private static int StoredInt(TempFolder folder, string key)
    {
        PreferenceStore.WaitForPendingWrite();
        if (!File.Exists(folder.PrefsPath)) return -1;
        string text = File.ReadAllText(folder.PrefsPath);
        var doc = System.Text.Json.JsonDocument.Parse(text);
        foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
            if (e.GetProperty("key").GetString() == key) return e.GetProperty("int").GetInt32();
        return -1;
    }

    [Fact]
    public void AChangeReachesTheFileWithinTheDelay()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var host = new HeadlessHost(0.1f); // the clock starts at 0.1 s; the store saves at 3, 6, 9 ...
        host.StepSeconds(3.1f);
        PreferenceStore.SetInt("coins", 5);

        // The clock goes from about 3.2 s to 5.9 s, just short of the save at 6 s, so the change
        // is still in memory alone.
        host.StepSeconds(2.7f);
        Assert.Equal(-1, StoredInt(folder, "coins"));
        Assert.True(PreferenceStore.HasUnsavedChanges);

        host.StepSeconds(0.2f); // 3 s after the previous save, 2.8 s after the change
        Assert.Equal(5, StoredInt(folder, "coins"));
        Assert.False(PreferenceStore.HasUnsavedChanges);
        Assert.False(File.Exists(folder.TempPath));
    }

    [Fact]
    public void ValuesKeptInMemoryAreAskedForAtEachSave()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var host = new HeadlessHost(0.1f);
        int money = 10, asked = 0;
        // The listener puts the current value into the store at the moment of saving. Nothing was
        // set before the first save, so the event is raised even when the store has no changes of
        // its own. The saves near 3 s and 6 s write 10 and then 25.
        PreferenceStore.AutoSaving += () =>
        {
            asked++;
            PreferenceStore.SetInt("money", money);
        };
        // A listener that throws must stop neither the save nor the next round: both values arrive
        // and asked still reaches 2.
        PreferenceStore.AutoSaving += () => throw new InvalidOperationException("a broken listener");
        using (new Diagnostics.LogCapture())
        {
            host.StepSeconds(3f);
            Assert.Equal(10, StoredInt(folder, "money"));
            money = 25;
            host.StepSeconds(3f);
        }
        Assert.Equal(25, StoredInt(folder, "money"));
        Assert.Equal(2, asked);
    }

    [Fact]
    public void ChangesEveryFrameDoNotPostponeTheSave()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var host = new HeadlessHost(0.1f);
        // A delay that restarted on each change would never run out here, and StoredInt would
        // return -1. The exact value is left open because it depends on the frame in which the
        // save fell.
        for (int i = 1; i <= 31; i++)
        {
            PreferenceStore.SetInt("coins", i);
            host.Step();
        }
        // The first change was made 3.1 s ago: what the store held then (or later) is on disk.
        Assert.InRange(StoredInt(folder, "coins"), 1, 31);
    }

    [Fact]
    public void AMinimisedGameStillSaves()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var host = new HeadlessHost(0.5f);
        host.Step();
        host.SetPaused(true);
        PreferenceStore.SetInt("coins", 9);
        // Seven steps of 0.5 s make 3.5 s, more than the 3 s delay, all of them while paused.
        host.Step(7);
        Assert.Equal(9, StoredInt(folder, "coins"));
    }

    [Fact]
    public void ADelayOfZeroSavesAtTheEndOfTheFrame()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var host = new HeadlessHost();
        PreferenceStore.AutoSaveDelay = 0f;
        PreferenceStore.SetInt("coins", 3);
        host.Step();
        Assert.Equal(3, StoredInt(folder, "coins"));
    }

    [Fact]
    public void AFailingAutoSaveIsReportedOnceAndRetriedUntilItWorks()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var log = new LogCapture();
        using var host = new HeadlessHost(0.5f);
        Directory.CreateDirectory(folder.TempPath); // the temporary file cannot be created

        PreferenceStore.SetInt("coins", 4);
        // Thirty steps of 0.5 s cover 15 s, enough for several attempts at a 3 s delay, yet a
        // single error is expected. Waiting after each step lets an attempt finish before the next
        // step.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            PreferenceStore.WaitForPendingWrite();
        }
        Assert.False(File.Exists(folder.PrefsPath));
        Assert.True(PreferenceStore.HasUnsavedChanges);
        var error = Assert.Single(log.OfType(LogType.Error));
        Assert.Contains(folder.PrefsPath, error.Text);

        // With the obstacle gone, 3.5 s is long enough for another attempt. It writes the value
        // kept in memory, logs an Info message and adds no second error.
        Directory.Delete(folder.TempPath);
        host.StepSeconds(3.5f);
        Assert.Equal(4, StoredInt(folder, "coins"));
        Assert.Single(log.OfType(LogType.Error));
        Assert.Contains(log.OfType(LogType.Info), m => m.Text.Contains("again", StringComparison.Ordinal));
    }

    [Fact]
    public void ARestartAfterAKillKeepsWhatWasAutoSaved()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using (var host = new HeadlessHost(0.1f))
        {
            // "early" is written by the save at 3 s. "late" is set after about 4 s and the host
            // ends near 5 s, before the save due at 6 s.
            PreferenceStore.SetInt("early", 1);
            host.StepSeconds(4f);
            PreferenceStore.SetInt("late", 2); // made too shortly before the end to be saved
            host.StepSeconds(1f);
        }
        // No quit: what is in memory is lost, as in a killed game.
        PreferenceStore.Reload();
        Assert.Equal(1, PreferenceStore.GetInt("early"));
        Assert.False(PreferenceStore.HasKey("late"));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(10f, 10f)]
    public void TheDelayIsNeverNegative(float given, float expected)
    {
        using var folder = new TempFolder(asDataFolder: true);
        PreferenceStore.AutoSaveDelay = given;
        Assert.Equal(expected, PreferenceStore.AutoSaveDelay);
        // The reset brings back the default delay, which also keeps the value given here from
        // reaching later tests.
        PreferenceStore.ResetStatics();
        Assert.Equal(PreferenceStore.DefaultAutoSaveDelay, PreferenceStore.AutoSaveDelay);
    }
}
