/*
 * Runs the game's Main inside the test process with a data folder it cannot use, and checks the
 * exit code and the single line on standard error. Every test builds its bad folder below a fresh
 * root and passes it to Run, which captures the error output. Dispose then puts back the
 * process-wide state that Main may have changed.
 */
using System.Runtime.Versioning;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Content.Tests.Launch;

/// <summary>A data folder the game cannot keep progress in stops it at start, with one message and exit code 2.</summary>
public sealed class UnusableDataFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pravok-unusable-" + Guid.NewGuid().ToString("N"));

    public UnusableDataFolderTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // The data directory and the engine are shared by the whole test process, so both are set
        // back before the root is deleted.
        AppFolders.SetDataDirectory(TempFolder.ForTests);
        EngineRuntime.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Console.Error is also process-wide, so the old writer is put back in the finally block even
    /// when Main throws. Empty lines are dropped, which lets the callers assert that exactly one
    /// message was written.
    /// </summary>
    private static (int Code, string[] Lines) Run(string dataDir)
    {
        var error = new StringWriter();
        var was = Console.Error;
        Console.SetError(error);
        try
        {
            int code = Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dataDir });
            return (code, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(was);
        }
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("below a file", "cannot be created")]
    public void AFileInThePlaceOfTheFolderIsRefused(string kind, string reason)
    {
        string file = Path.Combine(_root, "saves");
        File.WriteAllText(file, "not a folder");
        // In the second case the path is "saves/game" where "saves" is a file, so the folder has
        // no possible parent.
        string dataDir = kind == "a file" ? file : Path.Combine(file, "game");

        var (code, lines) = Run(dataDir);

        Assert.Equal(Program.ExitDataFolder, code);
        string line = Assert.Single(lines);
        Assert.StartsWith($"Pravok: the data folder \"{dataDir}\" {reason}", line);
        // The refusal must leave the player's file as it was.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void AFolderThatCannotBeWrittenIsRefused()
    {
        string folder = Path.Combine(_root, "locked");
        Directory.CreateDirectory(folder);
        using var readOnly = ReadOnlyFolder.Make(folder);

        var (code, lines) = Run(readOnly.Path);

        Assert.Equal(Program.ExitDataFolder, code);
        Assert.StartsWith($"Pravok: the data folder \"{readOnly.Path}\" cannot be written", Assert.Single(lines));
    }
}
