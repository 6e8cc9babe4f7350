using System.Runtime.CompilerServices;
using Pravok.Engine;

namespace Pravok.TestSupport;

/// <summary>Points the app's data folder at a throwaway folder before any test runs, so no test touches the player's saves.</summary>
internal static class TestDataFolder
{
    public static string Path { get; private set; } = string.Empty;

    [ModuleInitializer]
    internal static void Initialise()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pravok-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path);
        AppFolders.SetDataDirectory(Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
