using System.Globalization;
using System.Text;

namespace Pravok.Engine;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on <see cref="FileName"/> in the folder, held for the
/// run. The system releases it when the process ends however it ends, so a killed game never leaves the folder
/// locked. Taking it also proves the folder usable: it is created if missing, the lock file is written, and a probe
/// file is created and removed, as the preference store's atomic save will do.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pravok.lock";

    private const string ProbeName = "pravok.write-probe";

    private FileStream? _stream;

    private DataFolderLock(string folderPath, FileStream stream)
    {
        FolderPath = folderPath;
        _stream = stream;
    }

    public string FolderPath { get; }

    public bool IsHeld => _stream is not null;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, or returns null with <paramref name="problem"/> saying, in one
    /// sentence that names the folder, why the game cannot keep its progress there.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        problem = null;
        string quoted = "\"" + folder + "\"";

        if (File.Exists(folder))
        {
            problem = $"the data folder {quoted} is a file, not a folder; progress cannot be kept there.";
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            problem = $"the data folder {quoted} cannot be created ({ex.Message}); progress cannot be kept there.";
            return null;
        }

        string lockPath = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock on this platform: a second open of the file fails.
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException ex) when (IsHeldByAnother(ex))
        {
            problem = $"the data folder {quoted} is in use by another copy of the game; close that copy, or start this one with --data-dir and another folder.";
            return null;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            problem = $"the data folder {quoted} cannot be written ({ex.Message}); progress cannot be kept there.";
            return null;
        }

        try
        {
            var stamp = string.Create(CultureInfo.InvariantCulture, $"pid {Environment.ProcessId}, since {DateTime.UtcNow:O}\n");
            stream.SetLength(0);
            stream.Write(Encoding.UTF8.GetBytes(stamp));
            stream.Flush(flushToDisk: true);
            ProbeWrite(folder);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            stream.Dispose();
            problem = $"the data folder {quoted} cannot be written ({ex.Message}); progress cannot be kept there.";
            return null;
        }
        return new DataFolderLock(folder, stream);
    }

    /// <summary>Releases the lock; the lock file stays, so a copy starting meanwhile never races a deletion.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private static void ProbeWrite(string folder)
    {
        string probe = Path.Combine(folder, ProbeName);
        using (var s = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            s.WriteByte(0);
        File.Delete(probe);
    }

    // A lock held elsewhere: on Unix the runtime passes on the lock call's "would block" errno (11 on Linux, 35 on
    // the BSDs), on Windows it is a sharing violation.
    private static bool IsHeldByAnother(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) == 32 : ex.HResult is 11 or 35;

    private static bool IsFileError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
