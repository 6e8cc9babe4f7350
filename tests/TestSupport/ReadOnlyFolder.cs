/*
 * Hands out a directory where creating files really fails, going from one measure to the next
 * until a probe write is refused. Make notes in two flags what Dispose has to undo. Callers must
 * use the Path of the result, which can differ from the one they passed in, and dispose it before
 * deleting the folder.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Pravok.TestSupport;

/// <summary>
/// A folder nobody may write in, the running user included: its write bits are taken away, and where that does not
/// stop this user (root) it is made immutable; failing both, the system's own read-only /sys stands in.
/// </summary>
[SupportedOSPlatform("linux")]
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool _immutable;
    private readonly bool _chmod;

    private ReadOnlyFolder(string path, bool chmod, bool immutable)
    {
        Path = path;
        _chmod = chmod;
        _immutable = immutable;
    }

    public string Path { get; }

    public static ReadOnlyFolder Make(string path)
    {
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!CanWrite(path)) return new ReadOnlyFolder(path, chmod: true, immutable: false);
        // A zero exit code from chattr is not taken as proof; the probe must fail as well.
        if (Run("chattr", "+i", path) && !CanWrite(path)) return new ReadOnlyFolder(path, chmod: true, immutable: true);
        // The flag is cleared before the mode is restored, because an immutable folder refuses a
        // mode change.
        Run("chattr", "-i", path);
        RestoreMode(path);
        return new ReadOnlyFolder("/sys", chmod: false, immutable: false);
    }

    public void Dispose()
    {
        // Same order as in Make; for /sys both flags are false and nothing is touched.
        if (_immutable) Run("chattr", "-i", Path);
        if (_chmod) RestoreMode(Path);
    }

    private static void RestoreMode(string path) =>
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

    private static bool CanWrite(string folder)
    {
        string probe = System.IO.Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string tool, string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, new[] { flag, path }) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p is null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the tool cannot be started, for example when it is not installed; Make
            // then falls back to /sys.
            return false;
        }
    }
}
