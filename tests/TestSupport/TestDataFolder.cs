using System.Runtime.CompilerServices;
using Pravok.Engine;

namespace Pravok.TestSupport;

/// <summary>
/// Before any test runs: the app's data folder becomes a throwaway folder, so no test touches the player's saves, and
/// internet time is switched off, so no test reaches a time server it did not start on 127.0.0.1 itself.
/// </summary>
internal static class TestDataFolder
{
    public static string Path { get; private set; } = string.Empty;

    [ModuleInitializer]
    internal static void Initialise()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pravok-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path);
        AppFolders.SetDataDirectory(Path);
        // An empty value would unset the variable in-process, so the word "off" is the switch here.
        Environment.SetEnvironmentVariable("PRAVOK_TIME_SERVER", "off");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
