/*
 * Checks how a SaveDataGroup keeps its typed key records in step with the back end. The records
 * are stored as one text under the key SDGKLK, with entries of the form key:TYPE joined by
 * semicolons, and are read back when the group is built. The tests therefore either write through
 * a group and inspect that text, or plant a text first and then let the group load it. Locks, the
 * pre-save event, the developer's entry text, deletion and a change of back end are covered on the
 * same records.
 */
using KelvorEngine.SaveData;
using Pravok.Engine;
using static KelvorEngine.SaveData.SaveDataGroup;

namespace Pravok.Game.Tests.SaveData;

public class SaveDataGroupTests
{
    /// <summary>
    /// Null stands for an absent key, which keeps it apart from a key that holds an empty text.
    /// </summary>
    private static string? Stored(string key) => PreferenceStore.HasKey(key) ? PreferenceStore.GetString(key, null!) : null;

    /// <summary>
    /// Renders the records in list order and in the same key:TYPE form as the stored list, so
    /// memory and store can be compared alike.
    /// </summary>
    private static string[] Keys(SaveDataGroup group) => group._pKeyDataList.Select(d => d._key + ":" + d._valueType).ToArray();

    [Fact]
    public void PrefixedGroupsStoreGroupIdUnderscoreKeyAndGlobalStoresBare()
    {
        using var scope = new SaveDataScope();
        // Both groups use the key D. The prefix TEC_ keeps their values and their key lists apart,
        // so neither overwrites the other.
        var tec = new SaveDataGroup("TEC", true);
        tec.SetString("D", "timers");
        SaveDataFacade.SetInt("D", 3);

        Assert.Equal("timers", Stored("TEC_D"));
        Assert.Equal("D:STRING", Stored("TEC_SDGKLK"));
        Assert.Equal(3, PreferenceStore.GetInt("D"));
        Assert.Equal("D:INT", Stored("SDGKLK"));
        Assert.Equal("timers", tec.GetString("D", null));
        Assert.Equal(3, SaveDataFacade.GetInt("D", 0));
    }

    [Fact]
    public void TheKeyListLearnsItsOwnEntryFromTheSecondChangeOn()
    {
        using var scope = new SaveDataScope();
        SaveDataFacade.SetFloat("playerX", 1f);
        // The text is put together before SDGKLK has a record of its own. Storing it adds that
        // record but does not trigger another rewrite, so the entry first shows up with the next
        // change, between playerX and playerY.
        Assert.Equal("playerX:FLOAT", Stored("SDGKLK"));

        SaveDataFacade.SetFloat("playerY", 2f);
        Assert.Equal("playerX:FLOAT;SDGKLK:STRING;playerY:FLOAT", Stored("SDGKLK"));

        // Counts the rewrites so far: a new value for a known key of the same type must leave the
        // list alone.
        int rewrites = scope.Messages.Count(m => m.Message.Contains("OnKeyListChanged", StringComparison.Ordinal));
        SaveDataFacade.SetFloat("playerX", 3f);
        Assert.Equal(rewrites, scope.Messages.Count(m => m.Message.Contains("OnKeyListChanged", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Pairs each typed setter with a key holding a colon or semicolon, also at the end or alone.
    /// Such a key would make the list ambiguous: a:b stored as an int would become a:b:INT.
    /// </summary>
    public static TheoryData<string, Action<string>> Setters => new()
    {
        { "a:b", k => SaveDataFacade.SetInt(k, 1) },
        { "a;b", k => SaveDataFacade.SetBool(k, true) },
        { "x:", k => SaveDataFacade.SetLong(k, 1) },
        { ";", k => SaveDataFacade.SetULong(k, 1) },
        { "a:b", k => SaveDataFacade.SetFloat(k, 1) },
        { "a:b", k => SaveDataFacade.SetDouble(k, 1) },
        { "a;b", k => SaveDataFacade.SetString(k, "v") },
        { "a:b", k => SaveDataFacade.SetDateTime(k, DateTime.Now) },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void KeysWithListSeparatorsAreRefusedAndNothingIsWritten(string key, Action<string> set)
    {
        using var scope = new SaveDataScope();
        var ex = Assert.Throws<ArgumentException>(() => set(key));
        Assert.Equal("Invalid save data key: " + key, ex.Message);
        Assert.False(PreferenceStore.HasKey(key));
        Assert.False(PreferenceStore.HasKey("SDGKLK"));
        // Reading with a refused key does not throw, it gives the default.
        Assert.Equal(5, SaveDataFacade.GetInt(key, 5));
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void AKeySetWithAnotherTypeIsRetypedAndMovesToTheEnd()
    {
        using var scope = new SaveDataScope();
        SaveDataFacade.SetInt("k", 1);
        SaveDataFacade.SetInt("other", 2);
        // The old record is dropped and a new one appended. The order k, SDGKLK, other becomes
        // SDGKLK, other, k, and the new value is stored despite the logged error.
        SaveDataFacade.SetString("k", "text");

        Assert.Contains("[SaveDataGroup(global)] EnsureKeyData: Value type mismatch for key: k(INT != STRING)", scope.Errors);
        Assert.EndsWith(";k:STRING", Stored("SDGKLK"));
        Assert.Equal(new[] { "SDGKLK:STRING", "other:INT", "k:STRING" }, Keys(SaveDataFacade._pGlobalGroup));
        Assert.Equal("text", SaveDataFacade.GetString("k", null));
    }

    [Fact]
    public void AKeyTheStoreHoldsButTheListLacksIsAdoptedAsUnknown()
    {
        using var scope = new SaveDataScope();
        SaveDataFacade.SetInt("listed", 1);
        SaveDataFacade.SetInt("listed2", 1);
        // Written past the group, so the store has the value while the group has no record of it.
        PreferenceStore.SetInt("stray", 3);

        // HasKey changes state here: it finds the value in the back end, adds a record of type
        // UNKNOWN and rewrites the list. An absent key gets no record.
        Assert.True(SaveDataFacade.HasKey("stray"));
        Assert.EndsWith(";stray:UNKNOWN", Stored("SDGKLK"));
        Assert.False(SaveDataFacade.HasKey("absent"));

        // Typing an UNKNOWN record updates memory without rewriting the list, so the stored text
        // still says UNKNOWN until another key changes the list.
        SaveDataFacade.SetInt("stray", 4);
        Assert.Equal("stray:INT", Keys(SaveDataFacade._pGlobalGroup)[^1]);
        Assert.EndsWith(";stray:UNKNOWN", Stored("SDGKLK"));
        SaveDataFacade.SetInt("later", 5);
        Assert.Contains("stray:INT", Stored("SDGKLK"), StringComparison.Ordinal);
    }

    [Fact]
    public void ListedKeysMissingFromTheStoreArePrunedWhenTheGroupIsBuilt()
    {
        using var scope = new SaveDataScope();
        // The entry gone has no value in the store. Building the group removes it at index 1,
        // counted from zero, and stores the shortened list again.
        PreferenceStore.SetString("SDGKLK", "a:INT;gone:FLOAT;SDGKLK:STRING;b:DOUBLE");
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.SetString("b", "2.5");

        // This first use of the facade builds the global group, so the list and values had to be
        // planted before it.
        Assert.Equal(2.5, SaveDataFacade.GetDouble("b", 0));
        Assert.Equal(new[] { "a:INT", "SDGKLK:STRING", "b:DOUBLE" }, Keys(SaveDataFacade._pGlobalGroup));
        Assert.Equal("a:INT;SDGKLK:STRING;b:DOUBLE", Stored("SDGKLK"));
        Assert.Contains(scope.Messages, m => m.Message == "[SaveDataGroup(global)] RemoveKeyData: gone @ 1");
    }

    [Fact]
    public void UnknownTypeNamesAreSkippedWithAnError()
    {
        using var scope = new SaveDataScope();
        PreferenceStore.SetString("SDGKLK", "a:INT;b:BOGUS;c:null");
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.SetInt("b", 2);
        PreferenceStore.SetInt("c", 3);

        var group = SaveDataFacade._pGlobalGroup;
        Assert.Equal("a", group._pKeyDataList[0]._key);
        Assert.DoesNotContain(group._pKeyDataList, d => d._key is "b" or "c");
        Assert.Contains("[SaveDataGroup(global)] DeserializeKeyList: Failed to find value type data for deserialized value type: BOGUS", scope.Errors);
        // For c:null the message ends after the colon, with no type name.
        Assert.Contains("[SaveDataGroup(global)] DeserializeKeyList: Failed to find value type data for deserialized value type: ", scope.Errors);
        // Skipping an entry drops the record but leaves the stored value untouched.
        Assert.Equal(2, PreferenceStore.GetInt("b"));
    }

    /// <summary>
    /// The second text splits into a:INT, an empty segment, b:FLOAT and another empty segment after
    /// the last semicolon. In the third, c:WHAT has a separator and fails on its type instead, so
    /// it is not among the skipped ones.
    /// </summary>
    [Theory]
    [InlineData("a:INT;junk;b:FLOAT", new[] { "junk" })]
    [InlineData("a:INT;;b:FLOAT;", new[] { "", "" })]
    [InlineData("broken;a:INT;b:FLOAT;c:WHAT", new[] { "broken" })]
    public void SegmentsWithoutTypeSeparatorAreSkippedAndTheFacadeStillStarts(string keyList, string[] skipped)
    {
        using var scope = new SaveDataScope();
        PreferenceStore.SetString("SDGKLK", keyList);
        PreferenceStore.SetInt("a", 7);
        PreferenceStore.SetFloat("b", 1.5f);

        Assert.Equal(7, SaveDataFacade.GetInt("a", 0));
        Assert.Equal(1.5f, SaveDataFacade.GetFloat("b", 0));
        // Two records are compared because the list may also hold one for its own key after them.
        Assert.Equal(new[] { "a:INT", "b:FLOAT" }, Keys(SaveDataFacade._pGlobalGroup).Take(2));
        foreach (var segment in skipped)
            Assert.Contains("[SaveDataGroup(global)] DeserializeKeyList: Skipping key list entry without type separator: '" + segment + "'", scope.Errors);
        Assert.StartsWith("a:INT;b:FLOAT", Stored("SDGKLK"));

        SaveDataFacade.SetInt("after", 1);
        Assert.Equal(1, SaveDataFacade.GetInt("after", 0));
    }

    [Fact]
    public void DeleteAllKeepsLockedValuesAndWritesNoEmptyList()
    {
        using var scope = new SaveDataScope();
        var group = new SaveDataGroup("G", true);
        group.SetInt("a", 1);
        group.SetInt("locked", 2);
        group.FindKeyData("locked")!._isDebugLocked = true;

        // The locked value stays in the store, yet its record goes with all the others. The list
        // key is removed too, instead of being stored as an empty text.
        group.DeleteAll();

        Assert.Empty(group._pKeyDataList);
        Assert.False(PreferenceStore.HasKey("G_a"));
        Assert.False(PreferenceStore.HasKey("G_SDGKLK"));
        Assert.Equal(2, PreferenceStore.GetInt("G_locked"));
        Assert.Contains("[SaveDataGroup(G)] DeleteAll: Key debug locked: locked", scope.Warnings);
        Assert.Contains(scope.Messages, m => m.Message == "[SaveDataGroup(G)] RemoveAllKeyData");
    }

    [Fact]
    public void LocksRefuseTheGamesWritesWithWarnings()
    {
        using var scope = new SaveDataScope();
        var group = new SaveDataGroup("G", true);
        group.SetInt("k", 1);
        group.FindKeyData("k")!._isDebugLocked = true;
        group.SetInt("k", 2);
        group.DeleteKey("k");
        Assert.Equal(1, group.GetInt("k", 0));

        // The key lock on k is still set, but the group lock is checked first, so the second
        // DeleteKey warns about the group.
        group._pIsDebugLocked = true;
        group.SetDouble("new", 1);
        group.DeleteKey("k");
        group.DeleteAll();
        Assert.False(group.HasKey("new"));

        // Compares the complete sequence: one warning for each refused call, and none for GetInt
        // or HasKey, which locks do not block.
        Assert.Equal(new[]
        {
            "[SaveDataGroup(G)] SetInt( k ): Key debug locked",
            "[SaveDataGroup(G)] DeleteKey( k ): Key debug locked",
            "[SaveDataGroup(G)] SetDouble( new ): Group debug locked",
            "[SaveDataGroup(G)] DeleteKey( k ): Group debug locked",
            "[SaveDataGroup(G)] DeleteAll: Group debug locked",
        }, scope.Warnings);
    }

    [Fact]
    public void DeleteKeyRemovesValueAndRecord()
    {
        using var scope = new SaveDataScope();
        SaveDataFacade.SetInt("a", 1);
        SaveDataFacade.SetInt("b", 2);
        SaveDataFacade.DeleteKey("a");
        Assert.False(PreferenceStore.HasKey("a"));
        Assert.Equal("SDGKLK:STRING;b:INT", Stored("SDGKLK"));
    }

    [Fact]
    public void SaveRaisesThePreSaveEventBeforeTheDiskWrite()
    {
        var backend = new MemoryBackend();
        using var scope = new SaveDataScope(backend);
        var order = new List<string>();
        backend.OnSave = () => order.Add("disk");
        var group = new SaveDataGroup("G", true);
        // Held in a variable because removing a listener needs the same delegate that was added.
        Action write = () => { order.Add("pre-save"); group.SetDouble("skcm", 12.5); };
        group._OnPreSave += write;
        // A listener that throws must not stop the save: the disk write still follows and the
        // exception does not reach the caller.
        group._OnPreSave += () => throw new InvalidOperationException("listener fault");

        group.Save();

        Assert.Equal(new[] { "pre-save", "disk" }, order);
        Assert.Equal("12.5", backend.Disk["G_skcm"]);
        group._OnPreSave -= write;
        // Only the throwing listener is left, so this save adds just one more disk entry.
        group.Save();
        Assert.Equal(new[] { "pre-save", "disk", "disk" }, order);
    }

    /// <summary>
    /// An entry reads key, type and value split at the first two bars, so the value a|b keeps its
    /// own bar. Without a second bar the type counts as missing, as in k|INT.
    /// </summary>
    public static TheoryData<string, bool, string?> Entries => new()
    {
        { "k|INT|12", true, null },
        { "k|STRING|a|b", true, null },
        { "|INT|1", false, "[SaveDataGroup] DeserializeEntry: Failed to find key string in entry: |INT|1" },
        { "k|INT", false, "[SaveDataGroup] DeserializeEntry: Failed to find value type string in entry: k|INT" },
        { "k||1", false, "[SaveDataGroup] DeserializeEntry: Failed to find value type string in entry: k||1" },
        { "k|NOPE|1", false, "[SaveDataGroup] DeserializeEntry: Failed to find value type: 'NOPE' for entry 'k|NOPE|1'" },
        { "k|INT|twelve", false, "[SaveDataGroup(G)] SetValue: Failed to parse value as int: twelve" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EntriesAreParsedOrRefusedWithTheirMessage(string entry, bool stored, string? error)
    {
        using var scope = new SaveDataScope();
        var group = new SaveDataGroup("G", true);
        Assert.Equal(stored, group.DeserializeEntry(entry));
        if (error is not null) Assert.Contains(error, scope.Errors);
        // The entry ending in twelve has a valid shape and fails later, when SetValue parses the
        // number, so the general message is not expected for it.
        if (!stored && !entry.EndsWith("twelve", StringComparison.Ordinal))
            Assert.Contains("[SaveDataGroup(G)] DeserializeEntry: Failed to deserialize entry: " + entry, scope.Errors);
        // Writing the record out again must give the same text, which makes the two directions
        // inverse for these entries.
        if (stored) Assert.Equal(entry, group.SerializeEntry("k"));
    }

    /// <summary>
    /// Each text is wrong for its type: a ulong has no negative values, for example, and bool
    /// parsing takes True or False but not yes.
    /// </summary>
    [Theory]
    [InlineData(EValueType.FLOAT, "1.2.3", "float")]
    [InlineData(EValueType.BOOL, "yes", "bool")]
    [InlineData(EValueType.LONG, "9x", "long")]
    [InlineData(EValueType.ULONG, "-1", "ulong")]
    [InlineData(EValueType.DOUBLE, "abc", "double")]
    [InlineData(EValueType.DATE_TIME, "someday", "DateTime")]
    public void DeveloperTextThatDoesNotParseStoresNothing(EValueType type, string text, string typeText)
    {
        using var scope = new SaveDataScope();
        var group = new SaveDataGroup("G", true);
        Assert.False(group.SetValue("k", text, GetValueTypeData(type)!));
        Assert.Contains("[SaveDataGroup(G)] SetValue: Failed to parse value as " + typeText + ": " + text, scope.Errors);
        Assert.False(group.HasKey("k"));
        // UNKNOWN has type data but no way to parse a value, so even a plain 1 is refused.
        Assert.False(group.SetValue("k", "1", GetValueTypeData(EValueType.UNKNOWN)!));
        Assert.Contains("[SaveDataGroup(G)] SetValue: Unexpected value type: UNKNOWN", scope.Errors);
    }

    [Fact]
    public void TheDumpShowsValuesInTheDevelopersCulture()
    {
        using var scope = new SaveDataScope();
        SaveDataScope.SetCulture("de-DE");
        var group = new SaveDataGroup("G", true);
        group.SetDouble("money", 1.5);
        group.SetBool("flag", true);
        group.SetDateTime("t", new DateTime(2025, 3, 4, 5, 6, 7));
        // Developer text is parsed in the current culture, where the comma is the decimal mark,
        // and the case of FALSE does not matter.
        Assert.True(group.SetValue("f", "2,5", GetValueTypeData(EValueType.FLOAT)!));
        Assert.True(group.SetValue("flag", "FALSE", GetValueTypeData(EValueType.BOOL)!));

        // Lines follow record order, so the list's own key stands second, after money. Changing
        // flag from true to false keeps its place, and f comes last as the newest record.
        Assert.Equal("money|DOUBLE|1,5\nSDGKLK|STRING|" + Stored("G_SDGKLK") + "\nflag|BOOL|False\nt|DATE_TIME|04.03.2025 05:06:07\nf|FLOAT|2,5\n",
            group.Serialize());
        // Only the dump follows the culture; the store keeps the point as decimal mark.
        Assert.Equal("1.5", Stored("G_money"));
    }

    [Fact]
    public void ADeletedGroupRefusesCallsThroughItsInterface()
    {
        using var scope = new SaveDataScope();
        var group = SaveDataFacade.CreateSaveDataGroup("X");
        group.SetInt("k", 1);
        // Removes the group's values and its entry in the facade, while the caller still holds the
        // old reference.
        SaveDataFacade.DeleteSaveDataGroup("X");

        Assert.False(PreferenceStore.HasKey("X_k"));
        Assert.Null(SaveDataFacade.FindExternalGroup("X"));
        group.SetInt("k", 2);
        // The write above is ignored and this read gives its default instead of 1 or 2. Each of
        // the two calls logs the error once, hence the count of 2 below.
        Assert.Equal(9, group.GetInt("k", 9));
        Assert.False(PreferenceStore.HasKey("X_k"));
        Assert.Equal(2, scope.Errors.Count(e => e == "[SaveDataGroup(X)] Group has been deleted: X"));
    }

    [Fact]
    public void ABackEndChangeRebuildsTheRecordsFromTheNewBackEnd()
    {
        using var scope = new SaveDataScope();
        var group = new SaveDataGroup("G", true);
        group.SetInt("old", 1);
        var other = new MemoryBackend("Other");
        // The list has to be in place before the switch, because the group reads its records from
        // the new back end at that moment.
        other.SetString("G_SDGKLK", "fresh:INT");
        other.SetInt("G_fresh", 5);

        group._pNonDefaultBackend = other;

        Assert.Equal(new[] { "fresh:INT" }, Keys(group).Take(1));
        Assert.Equal(5, group.GetInt("fresh", 0));
        Assert.Equal(0, group.GetInt("old", 0));
        Assert.Contains(scope.Messages, m => m.Message == "[SaveDataGroup(G)] _pNonDefaultBackend_set: Other");
        Assert.Contains(scope.Messages, m => m.Message == "[SaveDataGroup(G)] OnBackendChanged: Other");

        // The switch moved no values, so going back to the default back end makes the old one
        // readable again.
        group.SetDefaultBackend();
        Assert.Equal(1, group.GetInt("old", 0));
    }
}
