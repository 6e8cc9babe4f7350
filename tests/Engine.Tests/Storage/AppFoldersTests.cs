/*
 * Checks how AppFolders picks the data and content folders, and that a changed setting shows in
 * the next read. The environment variables and the AppFolders settings are process-wide, so the
 * constructor clears them before a test and Dispose puts them back or points them at the shared
 * test folder. Paths made by a test lie below a root unique to its instance. PreferenceStore is
 * reset on both sides because it keeps the folder it was loaded from.
 */
namespace Pravok.Engine.Tests.Storage;

public sealed class AppFoldersTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pravok-folders-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body overwrites the
    /// variable, so Dispose can restore the caller's value. Null means it was not set.
    /// </summary>
    private readonly string? _variable = Environment.GetEnvironmentVariable(AppFolders.DataDirectoryVariable);
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public AppFoldersTests()
    {
        // The platform default must never point at the real user folder while testing.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_root, "xdg"));
        Environment.SetEnvironmentVariable(AppFolders.DataDirectoryVariable, null);
        AppFolders.SetDataDirectory(null);
        AppFolders.SetStreamingAssetsDirectory(null);
        // A store an earlier test left loaded stays bound to that test's folder, whatever the folders say now.
        PreferenceStore.ResetStatics();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AppFolders.DataDirectoryVariable, _variable);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);
        AppFolders.SetStreamingAssetsDirectory(null);
        // The option goes to the shared test folder rather than back to null, since null would let
        // later tests fall through to the variable or the platform folder.
        AppFolders.SetDataDirectory(Pravok.TestSupport.TempFolder.ForTests);
        PreferenceStore.ResetStatics();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The rows walk down the precedence. With "option" and "env" both set the result is
    /// _root/option; with neither it is _root/xdg/Pravok, from the XDG_DATA_HOME set in the
    /// constructor.
    /// </summary>
    [Theory]
    [InlineData(null, null, "xdg/Pravok")]
    [InlineData(null, "env", "env")]
    [InlineData("option", null, "option")]
    [InlineData("option", "env", "option")]
    public void TheOptionWinsOverTheVariableWhichWinsOverThePlatformFolder(string? option, string? variable, string expected)
    {
        if (!OperatingSystem.IsLinux() && option is null && variable is null) return; // XDG is a Linux rule
        Environment.SetEnvironmentVariable(AppFolders.DataDirectoryVariable, variable is null ? null : Path.Combine(_root, variable));
        if (option is not null) AppFolders.SetDataDirectory(Path.Combine(_root, option));
        string want = Path.Combine(_root, expected);
        // The folder is still absent after the option or variable was set, so its existence below
        // shows that reading PersistentDataPath creates it.
        Assert.False(Directory.Exists(want));

        Assert.Equal(want, AppFolders.PersistentDataPath);
        Assert.True(Directory.Exists(want));
        Assert.Equal(Path.Combine(want, PreferenceStore.FileName), PreferenceStore.FilePath);
    }

    [Fact]
    public void ChangingOrClearingTheOptionTakesEffectAtOnce()
    {
        Environment.SetEnvironmentVariable(AppFolders.DataDirectoryVariable, Path.Combine(_root, "env"));
        AppFolders.SetDataDirectory(Path.Combine(_root, "a"));
        Assert.Equal(Path.Combine(_root, "a"), AppFolders.PersistentDataPath);

        AppFolders.SetDataDirectory(Path.Combine(_root, "b"));
        Assert.Equal(Path.Combine(_root, "b"), AppFolders.PersistentDataPath);

        // Null removes the option, and the variable, set all along but outranked by "a" and "b",
        // decides again.
        AppFolders.SetDataDirectory(null);
        Assert.Equal(Path.Combine(_root, "env"), AppFolders.PersistentDataPath);
    }

    [Fact]
    public void ARelativeOptionIsMadeAbsolute()
    {
        string cwd = Environment.CurrentDirectory;
        Directory.CreateDirectory(_root);
        try
        {
            // The working directory differs just while the option is set. The path read after it
            // is restored still lies below _root, so "rel" has to be resolved in SetDataDirectory
            // and not on reading.
            Environment.CurrentDirectory = _root;
            AppFolders.SetDataDirectory("rel");
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
        Assert.Equal(Path.Combine(_root, "rel"), AppFolders.PersistentDataPath);
    }

    [Fact]
    public void ContentAndDataFoldersSitBesideTheApp()
    {
        // BaseDirectory usually ends in a separator, which DataPath does not have.
        string app = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        Assert.Equal(app, AppFolders.DataPath);
        Assert.Equal(Path.Combine(app, "Content"), AppFolders.StreamingAssetsPath);

        AppFolders.SetStreamingAssetsDirectory(Path.Combine(_root, "assets"));
        Assert.Equal(Path.Combine(_root, "assets"), AppFolders.StreamingAssetsPath);
        AppFolders.SetStreamingAssetsDirectory(null);
        Assert.Equal(Path.Combine(app, "Content"), AppFolders.StreamingAssetsPath);
    }
}
