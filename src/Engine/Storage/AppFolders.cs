namespace Pravok.Engine;

/// <summary>
/// The app's folders. <see cref="PersistentDataPath"/> is where the player's data lives; it is chosen in this
/// order: the <c>--data-dir</c> option (<see cref="SetDataDirectory"/>), the <c>PRAVOK_DATA_DIR</c> environment
/// variable, then the platform's user data folder (<c>$XDG_DATA_HOME/Pravok</c> or <c>~/.local/share/Pravok</c>
/// on Linux, the local application data folder elsewhere). The choice is made on first use and kept until the
/// option changes; the folder is created then.
/// </summary>
public static class AppFolders
{
    public const string DataDirectoryVariable = "PRAVOK_DATA_DIR";

    private static readonly object s_lock = new();
    private static string? s_dataDirectoryOption;
    private static string? s_streamingAssetsOption;
    private static string? s_persistent;

    /// <summary>The player's data folder (preferences, saves); created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            lock (s_lock)
            {
                if (s_persistent is null)
                {
                    s_persistent = ResolvePersistent();
                    EnsureExists(s_persistent);
                }
                return s_persistent;
            }
        }
    }

    /// <summary>
    /// The data folder <see cref="PersistentDataPath"/> would use, without creating it: the executable checks it
    /// (and locks it) before anything reads or writes there.
    /// </summary>
    public static string ChosenDataDirectory
    {
        get
        {
            lock (s_lock) return s_persistent ?? ResolvePersistent();
        }
    }

    /// <summary>The app's content folder: <c>Content</c> beside the executable unless overridden.</summary>
    public static string StreamingAssetsPath
    {
        get
        {
            lock (s_lock) return s_streamingAssetsOption ?? Path.Combine(DataPath, "Content");
        }
    }

    /// <summary>The folder the app runs from.</summary>
    public static string DataPath => Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>
    /// Overrides the data folder (the executable calls this for <c>--data-dir</c>); null or empty goes back to the
    /// environment variable or the platform folder. The preference store uses the new folder from its next load.
    /// </summary>
    public static void SetDataDirectory(string? path)
    {
        lock (s_lock)
        {
            s_dataDirectoryOption = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
            s_persistent = null;
        }
    }

    /// <summary>Overrides the content folder; null or empty goes back to the default.</summary>
    public static void SetStreamingAssetsDirectory(string? path)
    {
        lock (s_lock) s_streamingAssetsOption = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
    }

    /// <summary>
    /// Forgets the chosen data folder, so the next use reads the environment again. The two overrides are launch
    /// options and stay; <see cref="SetDataDirectory"/> and <see cref="SetStreamingAssetsDirectory"/> clear them.
    /// </summary>
    [StaticReset]
    public static void ResetStatics()
    {
        lock (s_lock) s_persistent = null;
    }

    private static string ResolvePersistent()
    {
        if (s_dataDirectoryOption is not null) return s_dataDirectoryOption;
        var fromVariable = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable)) return Path.GetFullPath(fromVariable);
        return Path.Combine(PlatformDataRoot(), Application.ProductName);
    }

    private static string PlatformDataRoot()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
            return Path.Combine(home, ".local", "share");
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(local) ? Path.GetTempPath() : local;
    }

    private static void EnsureExists(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Writers report their own failure; the path is still the one the player asked for.
            Log.Error($"Could not create the data folder \"{path}\": {ex.Message}");
        }
    }
}
