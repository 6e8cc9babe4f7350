using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.SaveData;

/// <summary>
/// A clean engine, an empty preference store and a save facade that has never been used; records the log and
/// puts the culture back afterwards. Pass a back end to put the facade on it instead of the preference store.
/// </summary>
internal sealed class SaveDataScope : IDisposable
{
    private readonly TestScope _scope;

    public SaveDataScope(ISaveDataBackend? backend = null)
    {
        _scope = new TestScope(scene: null, clearContent: false, emptyPreferences: true);
        SaveDataFacade.SetDefaultBackendBeforeUse(backend);
    }

    public HeadlessHost Host => _scope.Host;

    public IEnumerable<(string Message, LogType Type)> Messages => _scope.Logs.Select(l => (l.Message, l.Type));

    public IEnumerable<string> Errors => _scope.Errors;

    public IEnumerable<string> Warnings => _scope.Warnings;

    public static void SetCulture(string name) => TestScope.SetCulture(name);

    /// <summary>As after a restart: the facade is built again over what the back end holds.</summary>
    public static void Reopen(ISaveDataBackend? backend = null)
    {
        GameStatics.ResetAll();
        SaveDataFacade.SetDefaultBackendBeforeUse(backend);
    }

    public void Dispose()
    {
        PreferenceStore.DeleteAll();
        _scope.Dispose();
    }
}
