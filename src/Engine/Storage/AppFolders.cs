namespace Pravok.Engine;

/// <summary>The app's folders. The persistent-data folder holds saved progress and logs.</summary>
public static class AppFolders
{
    private static string? s_dataDirectory;

    /// <summary>The user's data folder for the app, unless <see cref="SetDataDirectory"/> moved it.</summary>
    public static string PersistentDataPath => s_dataDirectory ?? DefaultDataDirectory();

    /// <summary>Keeps persistent data in <paramref name="path"/> (made absolute against the working folder).</summary>
    public static void SetDataDirectory(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        s_dataDirectory = Path.GetFullPath(path);
    }

    private static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, Application.ProductName);
    }
}
