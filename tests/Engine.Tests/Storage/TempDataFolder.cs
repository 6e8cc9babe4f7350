namespace Pravok.Engine.Tests.Storage;

/// <summary>
/// A fresh data folder for one test: the data folder option points at it and the preference store starts unloaded.
/// Disposing puts the folders back and deletes it.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "pravok-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppFolders.SetDataDirectory(Root);
        PreferenceStore.ResetForTests();
    }

    public string Root { get; }

    public string PrefsPath => Path.Combine(Root, PreferenceStore.FileName);

    public string TempPath => PrefsPath + ".tmp";

    /// <summary>Files beside the preferences file that a corrupted one was moved to, in name order.</summary>
    public string[] AsideFiles() =>
        Directory.GetFiles(Root, PreferenceStore.FileName + ".corrupt-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        PreferenceStore.ResetForTests();
        AppFolders.ResetForTests();
        AppFolders.SetDataDirectory(Pravok.TestSupport.TestDataFolder.Path);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
