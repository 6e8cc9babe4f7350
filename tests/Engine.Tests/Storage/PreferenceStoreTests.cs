/*
 * Checks what PreferenceStore keeps across a restart and how it treats damaged, foreign or missing
 * files. The usual path is to set values, Save, and then Reload, which drops what is in memory and
 * reads the file again, so the assertions that follow see what was really written. Other tests
 * write the file by hand first and let the first access load it. A TempFolder gives each store
 * test its own data folder, and LogCapture collects the messages. The store is static, so a test
 * must Reload or call ResetStatics before it can expect values from disk.
 */
using System.Globalization;
using System.Text;
using Pravok.Engine.Tests.Diagnostics;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void ValuesOfEveryTypeSurviveARestart()
    {
        using var folder = new TempFolder(asDataFolder: true);
        PreferenceStore.SetInt("coins", int.MinValue);
        PreferenceStore.SetInt("level", 42);
        PreferenceStore.SetFloat("volume", 0.1f);
        PreferenceStore.SetString("name", "Ann \"the digger\"\nline two");
        PreferenceStore.SetString("empty", "");
        PreferenceStore.Save();
        // Set after the save, so its absence below proves that Reload discards memory and does not
        // merge it with the file.
        PreferenceStore.SetInt("unsaved", 1);

        PreferenceStore.Reload();

        Assert.Equal(folder.PrefsPath, PreferenceStore.FilePath);
        Assert.Equal(int.MinValue, PreferenceStore.GetInt("coins"));
        Assert.Equal(42, PreferenceStore.GetInt("level"));
        Assert.Equal(0.1f, PreferenceStore.GetFloat("volume"));
        Assert.Equal("Ann \"the digger\"\nline two", PreferenceStore.GetString("name", "none"));
        // An empty string is a stored value, not a missing key; GetString alone with an empty
        // default could not tell the two apart.
        Assert.True(PreferenceStore.HasKey("empty"));
        Assert.Equal("", PreferenceStore.GetString("empty", "none"));
        Assert.False(PreferenceStore.HasKey("unsaved"));
    }

    /// <summary>
    /// The three values all stand for 3, so any conversion between types would succeed and show up.
    /// Instead, asking for a key as another type gives the caller's default, for example -1f for
    /// GetFloat("i", -1f).
    /// </summary>
    [Fact]
    public void ValuesKeepTheirTypeAcrossARestart()
    {
        using var folder = new TempFolder(asDataFolder: true);
        PreferenceStore.SetInt("i", 3);
        PreferenceStore.SetFloat("f", 3f);
        PreferenceStore.SetString("s", "3");
        PreferenceStore.Save();
        PreferenceStore.Reload();

        Assert.Equal(3, PreferenceStore.GetInt("i"));
        Assert.Equal(-1f, PreferenceStore.GetFloat("i", -1f));
        Assert.Equal("d", PreferenceStore.GetString("i", "d"));
        Assert.Equal(-1, PreferenceStore.GetInt("f", -1));
        Assert.Equal(3f, PreferenceStore.GetFloat("f"));
        Assert.Equal(-1, PreferenceStore.GetInt("s", -1));
        Assert.Equal("3", PreferenceStore.GetString("s"));
    }

    /// <summary>
    /// The values are given as bit patterns so that rows such as -0 and the smallest subnormal
    /// reach the store exactly. Infinity and NaN have no JSON number form, so they also test how
    /// the store writes them.
    /// </summary>
    [Theory]
    [InlineData(0x3DCCCCCD)]          // 0.1
    [InlineData(0x3EAAAAAB)]          // 1/3
    [InlineData(0x4B800001)]          // 16777218, past the last exact integer step
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)]          // smallest subnormal
    [InlineData(0x7F7FFFFF)]          // largest finite
    [InlineData(unchecked((int)0xFF7FFFFF))] // most negative finite
    [InlineData(0x7F800000)]          // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(unchecked((int)0xFFC00000))] // NaN
    public void FloatsComeBackBitForBit(int bits)
    {
        using var folder = new TempFolder(asDataFolder: true);
        float value = BitConverter.Int32BitsToSingle(bits);
        PreferenceStore.SetFloat("f", value);
        PreferenceStore.Save();
        PreferenceStore.Reload();

        // No row equals 12345, so a lost entry cannot pass as a value read back.
        float back = PreferenceStore.GetFloat("f", 12345f);
        // A NaN has to come back as some NaN, while its exact bits are left open. The other rows
        // compare bits, because -0 and 0 are equal as floats.
        if (float.IsNaN(value)) Assert.True(float.IsNaN(back));
        else Assert.Equal(bits, BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void TheFileDoesNotDependOnTheCulture()
    {
        using var folder = new TempFolder(asDataFolder: true);
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as "1,5", so formatting with the current culture would show in the
            // file. The reload then runs under another culture, so reading is shown not to rely on
            // the one used for writing.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            PreferenceStore.SetFloat("volume", 1.5f);
            PreferenceStore.Save();
            string text = File.ReadAllText(folder.PrefsPath);
            Assert.Contains("1.5", text);
            Assert.DoesNotContain("1,5", text);

            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            PreferenceStore.Reload();
            Assert.Equal(1.5f, PreferenceStore.GetFloat("volume"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void KeysAndTextsWithAnyCharactersStayDistinct()
    {
        // Lone surrogates are valid in a C# string but have no UTF-8 form. Plain encoding would
        // turn them into the same replacement character and merge the keys.
        string[] keys =
        {
            "", " ", "ключ", "日本語の鍵", "emoji 🎮⛏", "quote\"back\\slash/", "new\nline\ttab\0nul\u001f",
            "e\u0301", "\u00e9", // decomposed and composed forms are different keys
            "\uD800", "\uDBFF", "a\uDFFFb", "\uDC00\uD800", // lone and reversed surrogates
        };
        using var folder = new TempFolder(asDataFolder: true);
        // Each key stores its own index, and checking starts after all are written. If the two
        // forms of é, at 7 and 8, were treated as one key, the later write would win and the first
        // would read 8 instead of 7. The keys also serve as text values, so both sides of an entry
        // are tested.
        for (int i = 0; i < keys.Length; i++)
        {
            PreferenceStore.SetInt(keys[i], i);
            PreferenceStore.SetString("text" + i, keys[i]);
        }
        PreferenceStore.Save();
        PreferenceStore.Reload();

        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i, PreferenceStore.GetInt(keys[i], -1));
            Assert.Equal(keys[i], PreferenceStore.GetString("text" + i, "missing"));
        }
    }

    [Fact]
    public void ALeftoverTempFileFromACrashedSaveChangesNothing()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var log = new LogCapture();
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.Save();
        File.WriteAllText(folder.TempPath, "{\"format\":\"pravok-preferences\",\"vers"); // torn mid-write

        PreferenceStore.Reload();
        Assert.Equal(1, PreferenceStore.GetInt("a"));

        // The leftover must not block the next save either: TrySave succeeds and no temporary file
        // remains.
        PreferenceStore.SetInt("a", 2);
        Assert.True(PreferenceStore.TrySave());
        Assert.False(File.Exists(folder.TempPath));
        PreferenceStore.Reload();
        Assert.Equal(2, PreferenceStore.GetInt("a"));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void AFailedSaveIsReportedKeepsTheOldFileAndCanBeRetried()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var log = new LogCapture();
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.Save();
        byte[] before = File.ReadAllBytes(folder.PrefsPath);
        // A folder at the temporary path makes the write fail before the real file is touched,
        // which is why its bytes are unchanged below.
        Directory.CreateDirectory(folder.TempPath); // the temporary file cannot be created

        PreferenceStore.SetInt("a", 2);
        Assert.False(PreferenceStore.TrySave());
        PreferenceStore.Save(); // the void form does not throw either

        Assert.Equal(before, File.ReadAllBytes(folder.PrefsPath));
        Assert.Equal(2, PreferenceStore.GetInt("a"));
        var errors = log.OfType(LogType.Error).ToList();
        // One error for each explicit attempt, TrySave and then Save. Repeated failures of the
        // automatic save, in contrast, are reported once.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains(folder.PrefsPath, e.Text));

        Directory.Delete(folder.TempPath);
        // The failed attempts left the change marked as unsaved, so this retry writes the 2
        // without a new SetInt.
        Assert.True(PreferenceStore.TrySave());
        PreferenceStore.Reload();
        Assert.Equal(2, PreferenceStore.GetInt("a"));
    }

    /// <summary>
    /// Stops right after "entries":, so a test adds the value and the closing brace, as in Head +
    /// "[]}". It carries version 1, the version these tests expect to load.
    /// </summary>
    private const string Head = "{\"format\":\"pravok-preferences\",\"version\":1,\"entries\":";

    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    // Files that are not a store of this version at all: moved aside whole.
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "not json", U("volume=0.5") },
        { "empty", Array.Empty<byte>() },
        { "truncated", U(Head + "[{\"key\":\"a\",\"int\":1},{\"ke") },
        { "binary", new byte[] { 0x00, 0xFF, 0xFE, 0x7B, 0x80 } },
        { "other json", U("[1,2,3]") },
        { "other object", U("{\"volume\":0.5}") },
        { "newer version", U("{\"format\":\"pravok-preferences\",\"version\":2,\"entries\":[{\"key\":\"a\",\"int\":1}]}") },
        { "version zero", U("{\"format\":\"pravok-preferences\",\"version\":0,\"entries\":[]}") },
        { "entries not a list", U(Head + "{\"a\":1}}") },
    };

    /// <summary>
    /// Whatever the file contains, the first access has to move it aside byte for byte, warn once,
    /// and carry on with an empty store that can save again.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsMovedAsideWithAWarningAndTheStoreStartsEmpty(string name, byte[] content)
    {
        // The name just labels the row in the test results; discarding it keeps the parameter from
        // counting as unused.
        _ = name;
        using var folder = new TempFolder(asDataFolder: true);
        using var log = new LogCapture();
        File.WriteAllBytes(folder.PrefsPath, content);

        // This first access triggers the load. The "truncated" and "newer version" rows hold a
        // complete entry for "a", and it must still be missing: nothing is salvaged from a file
        // that is rejected whole.
        Assert.False(PreferenceStore.HasKey("a"));

        string aside = Assert.Single(folder.AsideFiles());
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(folder.PrefsPath));
        var warning = Assert.Single(log.Messages);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains(folder.PrefsPath, warning.Text);
        Assert.Contains(aside, warning.Text);

        PreferenceStore.SetInt("a", 7);
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.Equal(7, PreferenceStore.GetInt("a"));
        // The new save goes to the normal path and leaves the file set aside as it was.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    // Entries that cannot be read, each beside a good one before and after it: the bad one is skipped with one
    // warning naming its key (or its place, when the key itself is unreadable), the good ones load.
    public static TheoryData<string, string, string> BadEntries() => new()
    {
        { "wrong type", "{\"key\":\"bad\",\"int\":\"five\"}", "\"bad\"" },
        { "int not integral", "{\"key\":\"bad\",\"int\":1.5}", "\"bad\"" },
        { "int too large", "{\"key\":\"bad\",\"int\":4294967296}", "\"bad\"" },
        { "float overflow", "{\"key\":\"bad\",\"float\":1e39}", "\"bad\"" },
        { "float as other text", "{\"key\":\"bad\",\"float\":\"lots\"}", "\"bad\"" },
        { "string as number", "{\"key\":\"bad\",\"string\":5}", "\"bad\"" },
        { "unknown field", "{\"key\":\"bad\",\"bool\":true}", "\"bad\"" },
        { "extra field", "{\"key\":\"bad\",\"int\":1,\"note\":\"x\"}", "\"bad\"" },
        { "two values", "{\"key\":\"bad\",\"int\":1,\"string\":\"x\"}", "\"bad\"" },
        { "no value", "{\"key\":\"bad\"}", "\"bad\"" },
        { "no key", "{\"int\":1}", "entry 1" },
        { "not an object", "[1]", "entry 1" },
        { "key out of range", "{\"key\":[70000],\"int\":1}", "entry 1" },
        { "lone surrogate escape", "{\"key\":\"\\uD800\",\"int\":1}", "entry 1" },
        { "duplicate key", "{\"key\":\"first\",\"int\":2}", "\"first\"" },
    };

    /// <summary>
    /// Unlike a file that is rejected whole, a readable list with one bad entry stays in place, and
    /// its remaining entries load.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void ABadEntryIsSkippedWithAWarningAndTheOthersLoad(string name, string badEntry, string named)
    {
        _ = name;
        using var folder = new TempFolder(asDataFolder: true);
        using var log = new LogCapture();
        // The bad entry sits between two good ones, at index 1 counting from zero, which is the
        // "entry 1" expected when its key cannot be read.
        byte[] content = U(Head + "[{\"key\":\"first\",\"int\":1}," + badEntry + ",{\"key\":\"last\",\"string\":\"ok\"}]}");
        File.WriteAllBytes(folder.PrefsPath, content);

        // In the "duplicate key" row the second "first" holds 2, so reading 1 here shows that the
        // earlier entry wins.
        Assert.Equal(1, PreferenceStore.GetInt("first"));
        Assert.Equal("ok", PreferenceStore.GetString("last"));
        Assert.False(PreferenceStore.HasKey("bad"));
        var warning = Assert.Single(log.OfType(LogType.Warning));
        Assert.Contains(named, warning.Text);
        Assert.Contains(folder.PrefsPath, warning.Text);
        Assert.Empty(folder.AsideFiles());

        // The file as read is kept; the next save writes what loaded.
        string copy = Assert.Single(Directory.GetFiles(folder.Root, PreferenceStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(copy));
        // Nothing was set, yet the store counts as changed, because what it loaded differs from
        // the file. Without this the next Save would leave the bad entry in place.
        Assert.True(PreferenceStore.HasUnsavedChanges);
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.Equal(1, PreferenceStore.GetInt("first"));
        Assert.Equal("ok", PreferenceStore.GetString("last"));
        // Still one warning after the second load: the rewritten file no longer holds the bad
        // entry.
        Assert.Single(log.OfType(LogType.Warning));
    }

    [Fact]
    public void ANewerVersionIsNeverOverwritten()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var log = new LogCapture();
        byte[] newer = U("{\"format\":\"pravok-preferences\",\"version\":7,\"entries\":[]}");
        File.WriteAllBytes(folder.PrefsPath, newer);

        // SetInt loads the store before it changes anything, so the newer file is already moved
        // aside when Save writes to the normal path.
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.Save();

        Assert.Equal(newer, File.ReadAllBytes(Assert.Single(folder.AsideFiles())));
        Assert.Contains("newer version", Assert.Single(log.OfType(LogType.Warning)).Text);
    }

    [Fact]
    public void SettingTheValueAKeyHoldsIsNoChange()
    {
        using var folder = new TempFolder(asDataFolder: true);
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.SetFloat("nan", float.NaN);
        PreferenceStore.SetString("s", "x");
        PreferenceStore.Save();
        Assert.False(PreferenceStore.HasUnsavedChanges);

        PreferenceStore.SetInt("a", 1);
        // NaN is not equal to itself under ==, so a plain comparison would mark the store as
        // changed on each such call.
        PreferenceStore.SetFloat("nan", float.NaN);
        PreferenceStore.SetString("s", "x");
        Assert.False(PreferenceStore.HasUnsavedChanges);

        // The key held the int 1. The number is the same, but the type is part of the value, so
        // this counts as a change.
        PreferenceStore.SetFloat("a", 1f); // another type is another value
        Assert.True(PreferenceStore.HasUnsavedChanges);
    }

    [Fact]
    public void ASecondBadFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var log = new LogCapture();
        var clock = Time.Clock;
        try
        {
            // A clock fixed at one instant gives both files the same time stamp, so the second
            // needs a different name to avoid overwriting the first.
            Time.Clock = new ManualClock(startUtc: new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
            File.WriteAllText(folder.PrefsPath, "first");
            PreferenceStore.Load();
            File.WriteAllText(folder.PrefsPath, "second");
            PreferenceStore.Reload();
        }
        finally
        {
            Time.Clock = clock;
        }

        var aside = folder.AsideFiles();
        Assert.Equal(2, aside.Length);
        // Sorted by content, because the order in which the files are listed says nothing about
        // which came first.
        Assert.Equal(new[] { "first", "second" }, aside.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.Equal(2, log.OfType(LogType.Warning).Count());
    }

    [Fact]
    public void AMissingFileIsAnEmptyStoreAndAnUntouchedStoreWritesNothing()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var log = new LogCapture();

        Assert.False(PreferenceStore.HasKey("a"));
        Assert.Equal(5, PreferenceStore.GetInt("a", 5));
        // Having nothing to write counts as success, and neither the reads nor this call may
        // create a file.
        Assert.True(PreferenceStore.TrySave());

        Assert.Empty(Directory.GetFileSystemEntries(folder.Root));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void DeletionsReachTheFile()
    {
        using var folder = new TempFolder(asDataFolder: true);
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.SetInt("b", 2);
        PreferenceStore.SetString("c", "3");
        PreferenceStore.Save();

        PreferenceStore.DeleteKey("b");
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.True(PreferenceStore.HasKey("a"));
        Assert.False(PreferenceStore.HasKey("b"));
        Assert.True(PreferenceStore.HasKey("c"));

        // Saving an emptied store writes a valid file without entries. It does not delete the
        // file, and the next load does not take it for a damaged one.
        PreferenceStore.DeleteAll();
        PreferenceStore.Save();
        PreferenceStore.Reload();
        Assert.False(PreferenceStore.HasKey("a"));
        Assert.False(PreferenceStore.HasKey("c"));
        Assert.True(File.Exists(folder.PrefsPath));
        Assert.Empty(folder.AsideFiles());
    }

    [Fact]
    public void AHandWrittenFileIsRead()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using var log = new LogCapture();
        const string Text = """
            {
              "format": "pravok-preferences", "version": 1,
              "entries": [
                { "key": "music", "int": -3 },
                { "float": 2.5e-3, "key": "volume" },
                { "key": "nan", "float": "NaN" },
                { "key": "name", "string": "Jo\u00e9" },
                { "key": [55296, 97], "string": [56320] }
              ]
            }
            """;
        // The three leading bytes are the UTF-8 byte order mark, which some editors add; the
        // reader has to skip it.
        File.WriteAllBytes(folder.PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Text)]);

        Assert.Equal(-3, PreferenceStore.GetInt("music"));
        Assert.Equal(0.0025f, PreferenceStore.GetFloat("volume"));
        Assert.True(float.IsNaN(PreferenceStore.GetFloat("nan")));
        Assert.Equal("Joé", PreferenceStore.GetString("name"));
        Assert.Equal("\uDC00", PreferenceStore.GetString("\uD800a"));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void ANewDataFolderIsUsedFromTheNextLoad()
    {
        using var first = new TempFolder(asDataFolder: true);
        using var second = new TempFolder(asDataFolder: true); // points the option at the second folder
        // Creating the second TempFolder moved the option, so it is set back before the first
        // access ties the store to a folder.
        AppFolders.SetDataDirectory(first.Root);
        PreferenceStore.SetInt("a", 1);

        AppFolders.SetDataDirectory(second.Root);
        // The option already names the second folder, but the loaded store keeps its path until
        // Reload. Otherwise values loaded from one folder could be saved into another.
        Assert.Equal(first.PrefsPath, PreferenceStore.FilePath);
        PreferenceStore.Save();
        Assert.True(File.Exists(first.PrefsPath));

        PreferenceStore.Reload();
        Assert.Equal(second.PrefsPath, PreferenceStore.FilePath);
        Assert.False(PreferenceStore.HasKey("a"));

        AppFolders.SetDataDirectory(first.Root);
        // ResetStatics drops the loaded store and its path, so the next read loads from the first
        // folder, where "a" was saved above.
        PreferenceStore.ResetStatics();
        Assert.Equal(1, PreferenceStore.GetInt("a"));
    }

    /// <summary>
    /// Writes one value when the application quits and another when its object is destroyed, two
    /// separate moments of the shutdown.
    /// </summary>
    private sealed class WritesOnDestroy : Component
    {
        protected internal override void OnApplicationQuit() => PreferenceStore.SetInt("quit", 1);
        protected internal override void OnDestroyed() => PreferenceStore.SetString("destroyed", Name);
    }

    [Fact]
    public void QuittingSavesWhatQuitAndDestroyHandlersWrote()
    {
        using var folder = new TempFolder(asDataFolder: true);
        using (var host = new HeadlessHost())
        {
            new SceneObject("keeper").AddComponent<WritesOnDestroy>();
            host.Step();
            // No Save is called here. For both values to be on disk, the save made by quitting has
            // to come after the destroy handlers, not just after the quit handlers.
            host.Quit();
        }

        // Drops what the handlers left in memory, so the values checked next come from the file.
        PreferenceStore.Reload();
        Assert.Equal(1, PreferenceStore.GetInt("quit"));
        Assert.Equal("keeper", PreferenceStore.GetString("destroyed"));
    }
}
