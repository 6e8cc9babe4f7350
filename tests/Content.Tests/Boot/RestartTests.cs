/*
 * Calls the program's Main twice in this one process, with the same data folder, and checks that
 * the second run finds what the first one saved. RunOnce resets the engine and empties the
 * captured log before each run, so whatever the second run knows has come from disk and its log
 * lines are its own. The evidence is the exit code, the preference file, the log messages and the
 * saved close time.
 */
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Content.Tests.Boot;

/// <summary>Runs the executable headless twice over one data folder, as a player who closes the game and opens it again.</summary>
public sealed class RestartTests : IDisposable
{
    /// <summary>
    /// A fresh folder name per test makes the first run a true first launch.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pravok-restart-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public RestartTests()
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = true;
        // The store is pointed back at the shared test folder before the temporary one is deleted,
        // so later tests do not use a folder that is gone.
        AppFolders.SetDataDirectory(Pravok.TestSupport.TempFolder.ForTests);
        EngineRuntime.Reset();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private void OnLog(string message, string trace, LogType type) => _log.Add(message);

    private int RunOnce(int frames)
    {
        EngineRuntime.Reset();
        // Without this, lines from the first run could satisfy the checks on the second.
        _log.Clear();
        return Pravok.Program.Main(new[] { "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dataDir });
    }

    [Fact]
    public void ARunACloseAndASecondRunKeepTheSavedValues()
    {
        Assert.Equal(0, RunOnce(90));
        Assert.True(File.Exists(Path.Combine(_dataDir, PreferenceStore.FileName)));
        Assert.Contains("[SessionFacade] BeginSession", _log);
        Assert.Contains("[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=True", _log);
        // Read after Main has returned, so it is the time written on closing; MinValue would mean
        // that none was saved.
        var firstClose = SaveDataFacade.GetDateTime("ACT", DateTime.MinValue);
        Assert.NotEqual(DateTime.MinValue, firstClose);

        Assert.Equal(0, RunOnce(90));
        Assert.Contains("[FirstLaunchChecker] SetFirstLaunchValue: _isFirstLaunch=False", _log);
        Assert.Contains("[SessionFacade] ResumeSession", _log); // closed for well under ten minutes
        Assert.Contains(_log, m => m.StartsWith("[AppOpenCloseEvents] OnAppOpened: Closed for ", StringComparison.Ordinal));
        // Greater or equal, because two quick runs may read the same clock value.
        Assert.True(SaveDataFacade.GetDateTime("ACT", DateTime.MinValue) >= firstClose);
    }
}
