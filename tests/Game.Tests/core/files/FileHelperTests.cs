/*
 * Tests the FileHelper operations for writing, line editing, path building, copying, moving,
 * deleting and listing, against real files. Each test works inside its own TempFolder, whose
 * indexer turns a relative name into a path and whose Write creates a file and returns its path.
 * Many tests check refusals: the operation has to report failure by its result or a log entry, and
 * the files on both sides must still hold their old contents.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Files;

public sealed class FileHelperTests : IDisposable
{
    private readonly TempFolder _temp = new();

    /// <summary>
    /// xUnit calls this after each test, so files left by one test don't reach the next.
    /// </summary>
    public void Dispose() => _temp.Dispose();

    [Fact]
    public void WriteTextFileCreatesTheFolderAndReplacesTheContents()
    {
        // Neither "new" nor "deeper" exists yet, so the first write has to create both.
        var path = _temp["new/deeper/report.txt"];
        Assert.True(FileHelper.WriteTextFile(path, "first ü"));
        Assert.True(FileHelper.WriteTextFile(path, "second"));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.True(FileHelper.WriteTextFile(path, "é"));
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(path)); // UTF-8, no byte-order mark
    }

    [Fact]
    public void WriteTextFileReportsAFailedWriteWithoutThrowing()
    {
        using var log = new LogCapture();
        var folder = Directory.CreateDirectory(_temp["taken"]).FullName;
        // The path names an existing folder, so opening it as a file fails.
        Assert.False(FileHelper.WriteTextFile(folder, "x"));
        Assert.True(log.Has(LogType.Warning, "Failed to write file:" + folder));

        // A plain file stands where a parent folder is needed, so this fails earlier, while
        // creating the directory, and logs a different warning.
        var blocker = _temp.Write("blocker", "file, not folder");
        var inside = Path.Combine(blocker, "sub", "x.txt");
        Assert.False(FileHelper.WriteTextFile(inside, "x"));
        Assert.True(log.Has(LogType.Warning, "Failed to create directory: " + Path.GetDirectoryName(inside)));
        Assert.False(FileHelper.WriteTextFile(null!, "x"));
    }

    [Fact]
    public void ForEachLineSkipsAsManyLinesAsTheActionSays()
    {
        var path = _temp.Write("lines.txt", "l0\nl1\nl2\nl3\nl4\n");
        var visited = new List<int>();
        FileHelper.ForEachLine(path, (lines, i) => { visited.Add(i); return 1; }, null);
        Assert.Equal(new[] { 0, 2, 4 }, visited);
    }

    [Fact]
    public void ForEachLineNeverWalksBackwards()
    {
        using var log = new LogCapture();
        var path = _temp.Write("lines.txt", "a\nb\nc\n");
        var visited = new List<int>();
        // Negative results count as no skip. Taken literally, -1 would visit the same line for
        // ever and -2 would step back, so the walk has to go on through 0, 1, 2 and log a warning.
        FileHelper.ForEachLine(path, (lines, i) => { visited.Add(i); return i == 1 ? -2 : -1; }, null);
        Assert.Equal(new[] { 0, 1, 2 }, visited);
        Assert.Contains(log.Messages, m => m.Type == LogType.Warning);
    }

    [Fact]
    public void ForEachLineEditsAndSavesTheLines()
    {
        var path = _temp.Write("in.txt", "keep\ndrop\nkeep too\n");
        var output = _temp["out/edited.txt"];
        // The action edits the same list that is being walked. At index 1 "drop" gives way to two
        // lines, and returning 1 steps over "also new" at index 2, so the next visit is "keep too"
        // at index 3. Returning 0 would put "also new" in capitals as well.
        FileHelper.ForEachLine(path, (lines, i) =>
        {
            if (lines[i] == "drop")
            {
                lines.RemoveAt(i);
                lines.Insert(i, "new");
                lines.Insert(i + 1, "also new");
                return 1;
            }
            lines[i] = lines[i].ToUpperInvariant();
            return 0;
        }, output);
        Assert.Equal(new[] { "KEEP", "new", "also new", "KEEP TOO" }, File.ReadAllLines(output));
        // The result went to another path, so the input file must be unchanged.
        Assert.Equal("keep\ndrop\nkeep too\n", File.ReadAllText(path));
    }

    [Fact]
    public void ForEachLineLogsAndRethrowsAReadFailure()
    {
        using var log = new LogCapture();
        var missing = _temp["missing.txt"];
        // Unlike the Safe methods, this one lets the exception reach the caller as well as logging
        // it.
        Assert.Throws<FileNotFoundException>(() => FileHelper.ForEachLine(missing, null, null));
        Assert.True(log.Has(LogType.Error, "Failed to read file: " + missing));
    }

    /// <summary>
    /// The result has three slashes whether or not the path begins with one, and null is treated
    /// like an empty path.
    /// </summary>
    [Theory]
    [InlineData("/data/x", "file:///data/x")]
    [InlineData("C:/x", "file:///C:/x")]
    [InlineData("relative/x", "file:///relative/x")]
    [InlineData("", "file:///")]
    [InlineData(null, "file:///")]
    public void LocalFileUrls(string? path, string expected) =>
        Assert.Equal(expected, FileHelper.AddLocalFileUrlScheme(path));

    [Fact]
    public void CombinePathsJoinsWithTheSeparatorAndLetsARootedPartWin()
    {
        Assert.Equal(Path.Combine("a", "b", "c.txt"), FileHelper.CombinePaths("a", "b", "c.txt"));
        // A rooted part discards what came before it, so "a" disappears, as with Path.Combine.
        Assert.Equal(Path.Combine("/r", "c"), FileHelper.CombinePaths("a", "/r", "c"));
        Assert.Equal(string.Empty, FileHelper.CombinePaths());
    }

    /// <summary>
    /// Each entry pairs a description, shown when the assertion fails, with an operation that must
    /// return false. The data is static and can't see _temp, so the folder is handed in as an
    /// argument. Write returns the path it created, which lets an entry set up its files inside the
    /// call.
    /// </summary>
    public static TheoryData<string, Func<TempFolder, bool>> SafeFailures => new()
    {
        { "delete a missing file", t => FileHelper.SafeDeleteFile(t["none.txt"]) },
        { "delete with no path", _ => FileHelper.SafeDeleteFile(null!) },
        { "delete a missing folder", t => FileHelper.SafeDeleteDirectory(t["none"], true) },
        { "delete a full folder without recursion", t => { t.Write("full/f.txt", "x"); return FileHelper.SafeDeleteDirectory(t["full"], false); } },
        { "copy a missing file", t => FileHelper.SafeCopyFile(t["none.txt"], t["copy.txt"]) },
        { "copy onto an existing file", t => FileHelper.SafeCopyFile(t.Write("a.txt", "a"), t.Write("b.txt", "b")) },
        { "copy with no path", t => FileHelper.SafeCopyFile(null!, t["b.txt"]) },
        { "move a missing file", t => FileHelper.SafeMoveFile(t["none.txt"], t["moved.txt"]) },
        { "move onto an existing file", t => FileHelper.SafeMoveFile(t.Write("a.txt", "a"), t.Write("b.txt", "b")) },
        { "move a missing folder", t => FileHelper.SafeMoveDirectory(t["none"], t["moved"]) },
        { "move a folder with no path", t => FileHelper.SafeMoveDirectory(null!, t["moved"]) },
    };

    [Theory]
    [MemberData(nameof(SafeFailures))]
    public void SafeOperationsReportFailureInsteadOfThrowing(string name, Func<TempFolder, bool> operation)
    {
        Assert.False(operation(_temp), name);
    }

    [Fact]
    public void SafeOperationsSucceed()
    {
        var a = _temp.Write("a.txt", "a");
        // The folders "copies/deep", and "moves" below, don't exist yet and are created by the
        // call.
        Assert.True(FileHelper.SafeCopyFile(a, _temp["copies/deep/a.txt"]));
        Assert.Equal("a", File.ReadAllText(_temp["copies/deep/a.txt"]));
        Assert.True(FileHelper.SafeMoveFile(a, _temp["moves/a.txt"]));
        Assert.False(File.Exists(a));
        // The order matters: "moves" must be emptied first, because it's then deleted without
        // recursion. "copies" still holds a file in a subfolder and needs the recursive form.
        Assert.True(FileHelper.SafeDeleteFile(_temp["moves/a.txt"]));
        Assert.True(FileHelper.SafeDeleteDirectory(_temp["moves"], false));
        Assert.True(FileHelper.SafeDeleteDirectory(_temp["copies"], true));
        Assert.False(Directory.Exists(_temp["copies"]));
    }

    [Fact]
    public void SafeMoveDirectoryMovesIntoNewParents()
    {
        _temp.Write("src/f.txt", "f");
        _temp.Write("src/sub/g.txt", "g");
        Assert.True(FileHelper.SafeMoveDirectory(_temp["src"], _temp["new/parent/dst"]));
        Assert.False(Directory.Exists(_temp["src"]));
        Assert.Equal("g", File.ReadAllText(_temp["new/parent/dst/sub/g.txt"]));
    }

    [Fact]
    public void SafeMoveDirectoryNeverDeletesAnExistingDestination()
    {
        _temp.Write("src/f.txt", "source");
        _temp.Write("dst/precious.txt", "keep me");
        Assert.False(FileHelper.SafeMoveDirectory(_temp["src"], _temp["dst"]));
        Assert.Equal("keep me", File.ReadAllText(_temp["dst/precious.txt"]));
        Assert.Equal("source", File.ReadAllText(_temp["src/f.txt"]));

        Directory.CreateDirectory(_temp["empty"]);
        // Even an empty destination folder is refused, and it must still exist afterwards.
        Assert.False(FileHelper.SafeMoveDirectory(_temp["src"], _temp["empty"]));
        Assert.True(Directory.Exists(_temp["empty"]));
    }

    /// <summary>
    /// The cases are the source itself, the same with a trailing separator, a new folder inside it
    /// and an existing folder inside it. Clearing the destination before the move would destroy
    /// source files in several of these.
    /// </summary>
    [Theory]
    [InlineData("src")]
    [InlineData("src/")]
    [InlineData("src/inner")]
    [InlineData("src/existing")]
    public void SafeMoveDirectoryNeverDeletesTheSource(string destination)
    {
        _temp.Write("src/f.txt", "source");
        _temp.Write("src/existing/g.txt", "g");
        Assert.False(FileHelper.SafeMoveDirectory(_temp["src"], _temp[destination]));
        Assert.Equal("source", File.ReadAllText(_temp["src/f.txt"]));
        Assert.Equal("g", File.ReadAllText(_temp["src/existing/g.txt"]));
    }

    [Fact]
    public void SafeMoveDirectoryContentsMovesWhatItCanAndKeepsTheRest()
    {
        _temp.Write("src/a.txt", "a");
        _temp.Write("src/clash.txt", "from source");
        _temp.Write("src/sub/b.txt", "b");
        _temp.Write("src/busy/c.txt", "c");
        _temp.Write("dst/clash.txt", "already there");
        _temp.Write("dst/busy/d.txt", "d");
        // Entries move one by one. a.txt and sub have no counterpart and go across, while
        // clash.txt and busy exist on both sides and stay put. Folders of the same name aren't
        // merged, so busy/c.txt remains in the source.
        FileHelper.SafeMoveDirectoryContents(_temp["src"], _temp["dst"]);
        Assert.Equal("a", File.ReadAllText(_temp["dst/a.txt"]));
        Assert.Equal("b", File.ReadAllText(_temp["dst/sub/b.txt"]));
        Assert.Equal("already there", File.ReadAllText(_temp["dst/clash.txt"]));
        Assert.Equal("from source", File.ReadAllText(_temp["src/clash.txt"]));
        Assert.Equal("d", File.ReadAllText(_temp["dst/busy/d.txt"]));
        Assert.Equal("c", File.ReadAllText(_temp["src/busy/c.txt"]));

        // A missing source is ignored, and the destination isn't created for it.
        FileHelper.SafeMoveDirectoryContents(_temp["nothing"], _temp["nowhere"]);
        Assert.False(Directory.Exists(_temp["nowhere"]));
    }

    [Fact]
    public void DirectoryCopyCopiesTheTreeThroughItsFilter()
    {
        _temp.Write("src/a.txt", "a");
        _temp.Write("src/skip.tmp", "s");
        _temp.Write("src/sub/b.txt", "b");
        _temp.Write("src/sub/deeper/c.tmp", "c");
        _temp.Write("dst/a.txt", "old");
        // The filter gets the file name by reference: returning false skips the file, and
        // assigning to it renames the copy. That's why the old dst/a.txt survives next to
        // copy-a.txt.
        FileHelper.DirectoryCopy(_temp["src"], _temp["dst"], true, (ref string name) =>
        {
            if (name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
            name = "copy-" + name;
            return true;
        });
        Assert.Equal("a", File.ReadAllText(_temp["dst/copy-a.txt"]));
        Assert.Equal("old", File.ReadAllText(_temp["dst/a.txt"]));
        Assert.Equal("b", File.ReadAllText(_temp["dst/sub/copy-b.txt"]));
        // Folders don't go through the filter: "deeper" keeps its name and is created although its
        // one file was skipped.
        Assert.True(Directory.Exists(_temp["dst/sub/deeper"]));
        Assert.False(File.Exists(_temp["dst/skip.tmp"]));
        Assert.False(File.Exists(_temp["dst/copy-skip.tmp"]));

        // Without recursion just the top-level files are copied, and a null filter lets all of
        // them through under their own names.
        FileHelper.DirectoryCopy(_temp["src"], _temp["flat"], false, null);
        Assert.True(File.Exists(_temp["flat/skip.tmp"]));
        Assert.False(Directory.Exists(_temp["flat/sub"]));

        // A repeat copy meets files that are already there and must finish without throwing.
        FileHelper.DirectoryCopy(_temp["src"], _temp["flat"], false, null);
        Assert.Equal("a", File.ReadAllText(_temp["flat/a.txt"]));
    }

    [Theory]
    [InlineData("src")]
    [InlineData("src/inside")]
    [InlineData("src/sub/deep")]
    public void DirectoryCopyRefusesADestinationInsideTheSource(string destination)
    {
        using var log = new LogCapture();
        _temp.Write("src/a.txt", "a");
        _temp.Write("src/sub/b.txt", "b");
        // A copy into its own source could pick up the files it had just written and go on
        // nesting, so it's refused with an error.
        FileHelper.DirectoryCopy(_temp["src"], _temp[destination], true, null);
        Assert.Contains(log.Messages, m => m.Type == LogType.Error);
        // The source must hold exactly its two starting files. Separators are normalised and the
        // names sorted, because GetFiles promises no order.
        Assert.Equal(new[] { "a.txt", "sub/b.txt" }, Directory.GetFiles(_temp["src"], "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_temp["src"], f).Replace('\\', '/')).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void DirectoryCopyBesideTheSourceIsNotInside()
    {
        _temp.Write("src/a.txt", "a");
        // "src-copy" begins with the text "src", so a check by bare string prefix would mistake
        // this sibling for a folder inside the source.
        FileHelper.DirectoryCopy(_temp["src"], _temp["src-copy"], true, null);
        Assert.Equal("a", File.ReadAllText(_temp["src-copy/a.txt"]));
    }

    [Fact]
    public void ForEachFileAndFolderApplyTheirPredicate()
    {
        _temp.Write("d/a.txt", "a");
        _temp.Write("d/b.log", "b");
        _temp.Write("d/sub1/x", "x");
        _temp.Write("d/sub2/y", "y");
        var files = new List<string>();
        FileHelper.ForEachFileInDirectory(_temp["d"], f => files.Add(f.Name), f => f.Extension == ".txt");
        Assert.Equal(new[] { "a.txt" }, files);

        var dirs = new List<string>();
        FileHelper.ForEachSubDirectory(new DirectoryInfo(_temp["d"]), d => dirs.Add(d.Name));
        // Sorted before comparing, since the file system decides the order of enumeration.
        Assert.Equal(new[] { "sub1", "sub2" }, dirs.Order(StringComparer.Ordinal));

        // The callbacks throw, so getting past these lines proves that a missing folder yields no
        // calls.
        FileHelper.ForEachFileInDirectory(_temp["missing"], _ => throw new InvalidOperationException());
        FileHelper.ForEachSubDirectory(_temp["missing"], _ => throw new InvalidOperationException());
        // A null action is accepted even though there are files to visit.
        FileHelper.ForEachFile(new DirectoryInfo(_temp["d"]).GetFiles(), null);
    }
}
