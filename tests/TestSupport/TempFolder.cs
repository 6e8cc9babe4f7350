using System.Runtime.CompilerServices;
using Pravok.Engine;

namespace Pravok.TestSupport;

/// <summary>
/// A fresh folder under the system's temp folder, deleted with everything in it afterwards. As a data folder
/// (<c>asDataFolder</c>) the data folder option points at it and the preference store binds to it from its next use;
/// disposing puts the option back on <see cref="ForTests"/>.
/// <para>Before any test runs, the app's data folder becomes <see cref="ForTests"/>, a throwaway folder, so no test
/// touches the player's saves, and internet time is switched off, so no test reaches a time server it did not start
/// on 127.0.0.1 itself.</para>
/// </summary>
public sealed class TempFolder : IDisposable
{
    private readonly bool _asDataFolder;

    public TempFolder(bool asDataFolder = false)
    {
        Root = MakeFolder(Guid.NewGuid().ToString("N"));
        _asDataFolder = asDataFolder;
        if (!asDataFolder) return;
        AppFolders.SetDataDirectory(Root);
        PreferenceStore.ResetStatics();
    }

    /// <summary>The data folder of the whole test run.</summary>
    public static string ForTests { get; private set; } = string.Empty;

    public string Root { get; }

    public string this[string relative] => Path.Combine(Root, relative);

    public string PrefsPath => Path.Combine(Root, PreferenceStore.FileName);

    public string TempPath => PrefsPath + ".tmp";

    /// <summary>Writes a file (and its folders) under the root and returns its full path.</summary>
    public string Write(string relative, string text)
    {
        var path = this[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Files beside the preferences file that a corrupted one was moved to, in name order.</summary>
    public string[] AsideFiles() =>
        Directory.GetFiles(Root, PreferenceStore.FileName + ".corrupt-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        if (_asDataFolder)
        {
            PreferenceStore.ResetStatics();
            AppFolders.SetDataDirectory(ForTests);
        }
        Delete(Root);
    }

    [ModuleInitializer]
    internal static void UseThrowawayDataFolder()
    {
        ForTests = MakeFolder(Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        AppFolders.SetDataDirectory(ForTests);
        // An empty value would unset the variable in-process, so the word "off" is the switch here.
        Environment.SetEnvironmentVariable("PRAVOK_TIME_SERVER", "off");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(ForTests);
    }

    private static string MakeFolder(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "pravok-tests-" + name);
        Directory.CreateDirectory(path);
        return path;
    }

    private static void Delete(string path)
    {
        try { Directory.Delete(path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
