using System.Globalization;
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.SaveData;

/// <summary>
/// A clean engine, an empty preference store and a save facade that has never been used; records the log and
/// puts the culture back afterwards. Pass a back end to put the facade on it instead of the preference store.
/// </summary>
internal sealed class SaveDataScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly bool _writeToConsole = Log.WriteToConsole;

    public SaveDataScope(ISaveDataBackend? backend = null)
    {
        Host = new HeadlessHost();
        Log.WriteToConsole = false;
        PreferenceStore.DeleteAll();
        SaveDataFacade.SetDefaultBackendBeforeUse(backend);
        Log.MessageReceived += OnLog;
    }

    public HeadlessHost Host { get; }

    public List<(string Message, LogType Type)> Messages { get; } = new();

    public IEnumerable<string> Errors => Messages.Where(m => m.Type == LogType.Error).Select(m => m.Message);

    public IEnumerable<string> Warnings => Messages.Where(m => m.Type == LogType.Warning).Select(m => m.Message);

    public static void SetCulture(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    /// <summary>As after a restart: the facade is built again over what the back end holds.</summary>
    public static void Reopen(ISaveDataBackend? backend = null)
    {
        GameStatics.ResetAll();
        SaveDataFacade.SetDefaultBackendBeforeUse(backend);
    }

    private void OnLog(string message, string stackTrace, LogType type) => Messages.Add((message, type));

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = _writeToConsole;
        CultureInfo.CurrentCulture = _culture;
        PreferenceStore.DeleteAll();
        Host.Dispose();
        EngineRuntime.Reset();
    }
}
