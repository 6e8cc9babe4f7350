using System.Text;
using Pravok.Engine;

/// <summary>
/// File-system operations. Members whose names begin with "Safe" never throw and report success as a boolean;
/// they never delete what they were not asked to delete.
/// </summary>
public static class FileHelper
{
    /// <summary>Visits line <paramref name="lineIdx"/>; returns how many of the following lines to skip.</summary>
    public delegate int DForEachLineAction(List<string> lines, int lineIdx);

    /// <summary>Sees each file name, may rename the copy, and says whether to copy it.</summary>
    public delegate bool DDirectoryCopyFilter(ref string fileName);

    private static readonly UTF8Encoding s_utf8NoBom = new(false);

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Creates the file's folder and writes the text as UTF-8 without a byte-order mark, replacing the file.
    /// Failures are logged as warnings, never thrown; the result says whether the file was written.
    /// </summary>
    public static bool WriteTextFile(string filePath, string fileData)
    {
        string? folder = null;
        try
        {
            folder = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception)
        {
            Log.Warning("Failed to create directory: " + folder);
        }

        try
        {
            File.WriteAllText(filePath, fileData, s_utf8NoBom);
            return true;
        }
        catch (Exception)
        {
            Log.Warning("Failed to write file:" + filePath);
            return false;
        }
    }

    /// <summary>
    /// Reads the file as lines and lets the action visit and edit them, skipping as many lines after each visit as
    /// the action returns; a negative skip counts as 0, so the walk only ever moves forward. When
    /// <paramref name="saveFilePath"/> is given, the lines are written there.
    /// </summary>
    public static void ForEachLine(string filePath, DForEachLineAction? lineAction, string? saveFilePath)
    {
        List<string> lines;
        try
        {
            lines = new List<string>(File.ReadAllLines(filePath));
        }
        catch (Exception)
        {
            Log.Error("Failed to read file: " + filePath);
            throw;
        }

        if (lineAction is not null)
        {
            int index = 0;
            while (index < lines.Count)
            {
                int skip = lineAction(lines, index);
                if (skip < 0)
                {
                    Log.Warning("ForEachLine: negative skip " + skip + " at line " + index + " of " + filePath + "; moving to the next line");
                    skip = 0;
                }
                index += skip + 1;
            }
        }

        if (!string.IsNullOrEmpty(saveFilePath))
        {
            var folder = Path.GetDirectoryName(saveFilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllLines(saveFilePath, lines, s_utf8NoBom);
        }
    }

    public static string CombinePaths(params string[] paths)
    {
        var combined = string.Empty;
        foreach (var part in paths) combined = Path.Combine(combined, part);
        return combined;
    }

    /// <summary>"file://" before a path that starts with "/", "file:///" before any other.</summary>
    public static string AddLocalFileUrlScheme(string? absolutePath)
    {
        if (string.IsNullOrEmpty(absolutePath)) return "file:///";
        return absolutePath.StartsWith('/') ? "file://" + absolutePath : "file:///" + absolutePath;
    }

    /// <summary>Deletes the file; false when it does not exist or cannot be deleted.</summary>
    public static bool SafeDeleteFile(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            File.Delete(file);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static bool SafeDeleteDirectory(string dir, bool recursive)
    {
        try
        {
            Directory.Delete(dir, recursive);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Copies without overwriting; false when the target exists or anything fails.</summary>
    public static bool SafeCopyFile(string fromFile, string toFile)
    {
        try
        {
            CreateParentFolder(toFile);
            File.Copy(fromFile, toFile, false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static bool SafeMoveFile(string fromFile, string toFile)
    {
        try
        {
            CreateParentFolder(toFile);
            File.Move(fromFile, toFile, false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves the folder to <paramref name="toDir"/>, creating the parents it needs. False, with nothing deleted,
    /// when the destination already exists, is the source itself or lies inside it, or the move fails.
    /// </summary>
    public static bool SafeMoveDirectory(string fromDir, string toDir)
    {
        try
        {
            var from = Path.GetFullPath(fromDir);
            var to = Path.GetFullPath(toDir);
            if (!Directory.Exists(from)) return false;
            if (Directory.Exists(to) || File.Exists(to)) return false;
            if (IsSameOrInside(to, from)) return false;
            CreateParentFolder(to);
            Directory.Move(from, to);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Moves every file and sub-folder of the source under the destination; single failures are ignored.</summary>
    public static void SafeMoveDirectoryContents(string sourceDirName, string destDirName)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists) return;
        Directory.CreateDirectory(destDirName);
        foreach (var file in source.GetFiles()) SafeMoveFile(file.FullName, Path.Combine(destDirName, file.Name));
        foreach (var dir in source.GetDirectories()) SafeMoveDirectory(dir.FullName, Path.Combine(destDirName, dir.Name));
    }

    /// <summary>
    /// Copies the folder's files (overwriting) and, with <paramref name="copySubDirs"/>, its whole tree. A destination
    /// that is the source or lies inside it is refused with an error, since the copy would feed on itself.
    /// </summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs, DDirectoryCopyFilter? filter)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists) return;
        if (IsSameOrInside(Path.GetFullPath(destDirName), source.FullName))
        {
            Log.Error("DirectoryCopy: the destination " + destDirName + " lies inside the source " + sourceDirName + "; nothing copied");
            return;
        }
        CopyTree(source, destDirName, copySubDirs, filter);
    }

    private static void CopyTree(DirectoryInfo source, string destDirName, bool copySubDirs, DDirectoryCopyFilter? filter)
    {
        Directory.CreateDirectory(destDirName);
        foreach (var file in source.GetFiles())
        {
            var name = file.Name;
            if (filter is not null && !filter(ref name)) continue;
            file.CopyTo(Path.Combine(destDirName, name), true);
        }
        if (!copySubDirs) return;
        foreach (var dir in source.GetDirectories()) CopyTree(dir, Path.Combine(destDirName, dir.Name), true, filter);
    }

    public static void ForEachFileInDirectory(string dirPath, Action<FileInfo>? action, Predicate<FileInfo>? match = null) =>
        ForEachFileInDirectory(new DirectoryInfo(dirPath), action, match);

    public static void ForEachFileInDirectory(DirectoryInfo dir, Action<FileInfo>? action, Predicate<FileInfo>? match = null)
    {
        if (dir.Exists) ForEachFile(dir.GetFiles(), action, match);
    }

    public static void ForEachFile(FileInfo[] files, Action<FileInfo>? action, Predicate<FileInfo>? match = null)
    {
        if (action is null) return;
        foreach (var file in files)
            if (match is null || match(file)) action(file);
    }

    public static void ForEachSubDirectory(string dirPath, Action<DirectoryInfo>? action, Predicate<DirectoryInfo>? match = null) =>
        ForEachSubDirectory(new DirectoryInfo(dirPath), action, match);

    public static void ForEachSubDirectory(DirectoryInfo dir, Action<DirectoryInfo>? action, Predicate<DirectoryInfo>? match = null)
    {
        if (dir.Exists) ForEachDirectory(dir.GetDirectories(), action, match);
    }

    public static void ForEachDirectory(DirectoryInfo[] dirs, Action<DirectoryInfo>? action, Predicate<DirectoryInfo>? match = null)
    {
        if (action is null) return;
        foreach (var dir in dirs)
            if (match is null || match(dir)) action(dir);
    }

    private static void CreateParentFolder(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies under it (both full paths).</summary>
    private static bool IsSameOrInside(string path, string folder)
    {
        var p = Path.TrimEndingDirectorySeparator(path);
        var f = Path.TrimEndingDirectorySeparator(folder);
        if (string.Equals(p, f, PathComparison)) return true;
        return p.StartsWith(f + Path.DirectorySeparatorChar, PathComparison)
            || p.StartsWith(f + Path.AltDirectorySeparatorChar, PathComparison);
    }
}
