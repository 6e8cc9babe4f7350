/*
 * Runs the game as separate headless processes on a temporary folder of the test's own, ends them
 * with Unix signals, and then reads the preference file to see what was kept. Each test waits for
 * the "Data folder:" line before it acts, and checks the stored keys only after the process has
 * ended, so nothing is still writing the file. One test starts a second copy on the same folder
 * and expects it to be turned away while the first runs on.
 */
using System.Text.Json;
using Pravok.Engine;

namespace Pravok.Content.Tests.Launch;

/// <summary>
/// What the data folder keeps when the game ends badly or is started twice: real processes, real signals.
/// </summary>
public sealed class DataFolderProcessTests : IDisposable
{
    private const int SigHup = 1, SigKill = 9, SigTerm = 15;
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(60);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pravok-process-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each test's processes are held in using declarations, so they have ended before the folder
    /// goes. A folder that was never made, or that cannot be removed, raises an IOException, which
    /// does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dataDir, PreferenceStore.FileName);

    private HashSet<string> StoredKeys()
    {
        // Parsing throws on a missing or half-written file, so a broken store fails the test
        // before any key is compared.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        return doc.RootElement.GetProperty("entries").EnumerateArray()
            .Select(e => e.GetProperty("key").GetString()!).ToHashSet(StringComparer.Ordinal);
    }

    private GameProcess StartHeadless() => GameProcess.Start("--headless", "--data-dir", _dataDir);

    private void AssertHoldsTheStartUpKeys()
    {
        var keys = StoredKeys();
        // Money, the key list, the session's number and the install flag.
        foreach (var key in new[] { "skcm", "SDGKLK", "SLN", "INS" }) Assert.Contains(key, keys);
        // The keys being there is not enough: no file named after the store with ".corrupt-" added
        // may lie beside it.
        Assert.Empty(Directory.GetFiles(_dataDir, PreferenceStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void AGameKilledTenSecondsAfterStartKeepsItsStartUpKeys()
    {
        using var game = StartHeadless();
        Assert.True(game.WaitForOutput("Data folder:", StartWait), game.StandardError);
        Thread.Sleep(TimeSpan.FromSeconds(10));
        // Signal returns quietly when the process has already ended, so this check makes sure the
        // kill meets a running game.
        Assert.False(game.HasExited, game.StandardError);

        game.Signal(SigKill);
        Assert.NotNull(game.WaitForExit(StartWait));

        AssertHoldsTheStartUpKeys();
    }

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigHup)]
    public void APoliteSignalQuitsThroughTheQuitPath(int signal)
    {
        using var game = StartHeadless();
        Assert.True(game.WaitForOutput("Data folder:", StartWait), game.StandardError);
        Thread.Sleep(TimeSpan.FromSeconds(2));

        game.Signal(signal);
        // Exit code 0 shows that the game handled the signal itself; .NET reports a process ended
        // by an unhandled signal as 128 plus its number, 143 for SIGTERM.
        Assert.Equal(0, game.WaitForExit(StartWait));
        Assert.Contains("OnAppClosed", game.StandardOutput);
        AssertHoldsTheStartUpKeys();
        Assert.Contains("ACT", StoredKeys()); // the close time is written by the close events
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderExitsAndTheFirstPlaysOn()
    {
        using var first = StartHeadless();
        Assert.True(first.WaitForOutput("Data folder:", StartWait), first.StandardError);
        // The start-up line alone does not prove that a save has happened, and the bytes read next
        // need the file to exist.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(PrefsPath), StartWait));
        byte[] before = File.ReadAllBytes(PrefsPath);

        using (var second = StartHeadless())
        {
            Assert.Equal(2, second.WaitForExit(StartWait));
            string message = second.StandardError.Trim();
            Assert.Equal($"Pravok: the data folder \"{Path.GetFullPath(_dataDir)}\" is in use by another copy of the game; close that copy, or start this one with --data-dir and another folder.", message);
            Assert.DoesNotContain("Data folder:", second.StandardOutput);
        }
        Assert.False(first.HasExited);

        first.Signal(SigTerm);
        Assert.Equal(0, first.WaitForExit(StartWait));
        AssertHoldsTheStartUpKeys();
        Assert.NotEqual(before, File.ReadAllBytes(PrefsPath)); // the first went on saving after the second left
    }
}
