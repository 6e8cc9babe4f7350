/*
 * Checks that DataFolderLock lets one holder at a time into a data folder and explains a refusal.
 * TryAcquire returns the lock, or null with a problem text that names the path; disposing the lock
 * frees the folder. The refusal cases cover a folder already held, a path that is a file or lies
 * below one, and a folder without write access.
 */
using System.Runtime.Versioning;

using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void OneHolderAtATimeAndTheFolderIsFreeAgainAfterRelease()
    {
        using var folder = new TempFolder(asDataFolder: true);
        // Neither "new" nor "data" exists yet, so TryAcquire has to create both levels before it
        // can place its lock file.
        string data = Path.Combine(folder.Root, "new", "data");

        using (var first = DataFolderLock.TryAcquire(data, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));

            // The second attempt comes from the same process while the first lock is still held,
            // so the lock also excludes its own process.
            Assert.Null(DataFolderLock.TryAcquire(data, out var problem));
            Assert.Contains("\"" + data + "\"", problem);
            Assert.True(problem!.Contains("in use by another copy", StringComparison.Ordinal), problem);
        }

        using var again = DataFolderLock.TryAcquire(data, out _);
        Assert.NotNull(again);
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public void AFileIsNoDataFolder()
    {
        using var folder = new TempFolder(asDataFolder: true);
        string file = Path.Combine(folder.Root, "notes.txt");
        File.WriteAllText(file, "mine");

        Assert.Null(DataFolderLock.TryAcquire(file, out var problem));
        Assert.Contains("\"" + file + "\" is a file, not a folder", problem);
        Assert.Equal("mine", File.ReadAllText(file));

        // A folder cannot be created below a file, which gives a different message from naming the
        // file itself.
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(file, "below"), out problem));
        Assert.Contains("cannot be created", problem);
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void AFolderThatCannotBeWrittenIsRefused()
    {
        using var folder = new TempFolder(asDataFolder: true);
        string data = Path.Combine(folder.Root, "locked");
        Directory.CreateDirectory(data);
        // Declared after the TempFolder, so it is disposed first, before the folder around it is
        // cleaned up.
        using var readOnly = ReadOnlyFolder.Make(data);

        Assert.Null(DataFolderLock.TryAcquire(readOnly.Path, out var problem));
        Assert.Contains("\"" + readOnly.Path + "\" cannot be written", problem);
    }
}
