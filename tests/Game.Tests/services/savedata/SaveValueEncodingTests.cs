/*
 * Pins down the text that doubles, longs, dates and bools take in the store, and how that text is
 * read back. Writing uses one culture-independent form, while reading also accepts text written in
 * the current culture, so that existing stores keep working. Most tests set a culture, write
 * through the preference-store back end and look at the raw text, or plant a raw text and read it.
 * PlayerPrefsUtils and a MemoryBackend are checked against the same forms.
 */
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.SaveData;

public class SaveValueEncodingTests
{
    /// <summary>
    /// The values live in the static PreferenceStore, not in this object, so each test opens a
    /// scope to start from an empty store.
    /// </summary>
    private readonly SaveDataBackend_PlayerPrefs _backend = new();

    /// <summary>
    /// Fifteen significant digits leave 123456789.123456789 with nine before the point and six
    /// after it. Very small and very large values switch to an exponent, and the words NaN and
    /// Infinity are the same in all cultures.
    /// </summary>
    public static TheoryData<string, double, string> Doubles => new()
    {
        { "en-US", 0.1, "0.1" },
        { "en-US", 0.0001, "0.0001" },
        { "en-US", 0.00001, "1E-05" },
        { "en-US", 1e15, "1E+15" },
        { "en-US", 123456789.123456789, "123456789.123457" },
        { "de-DE", 1.5, "1.5" },
        { "de-DE", -2.25, "-2.25" },
        { "sv-SE", -0.5, "-0.5" },
        { "fa-IR", 1.5, "1.5" },
        { "en-US", double.NaN, "NaN" },
        { "de-DE", double.PositiveInfinity, "Infinity" },
    };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void DoublesAreStoredAsInvariantTextWithFifteenDigits(string culture, double value, string text)
    {
        using var scope = new SaveDataScope();
        SaveDataScope.SetCulture(culture);
        _backend.SetDouble("d", value);
        Assert.Equal(text, PreferenceStore.GetString("d"));
    }

    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("sv-SE", "fa-IR")]
    public void ValuesWrittenUnderOneCultureReadBackUnderAnother(string writeCulture, string readCulture)
    {
        using var scope = new SaveDataScope();
        var closed = new DateTime(2025, 3, 4, 5, 6, 7, 890);
        SaveDataScope.SetCulture(writeCulture);
        _backend.SetDouble("money", 1.5);
        _backend.SetLong("long", -1234567890123L);
        _backend.SetULong("ulong", ulong.MaxValue);
        _backend.SetDateTime("closed", closed);
        // SetDate drops the time of day as well, so day reads back as midnight, while closed loses
        // just its 890 milliseconds.
        _backend.SetDate("day", closed);

        SaveDataScope.SetCulture(readCulture);
        Assert.Equal(1.5, _backend.GetDouble("money", 0));
        Assert.Equal(-1234567890123L, _backend.GetLong("long", 0));
        Assert.Equal(ulong.MaxValue, _backend.GetULong("ulong", 0));
        Assert.Equal(new DateTime(2025, 3, 4, 5, 6, 7), _backend.GetDateTime("closed", default));
        Assert.Equal(new DateTime(2025, 3, 4), _backend.GetDateTime("day", default));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    public void LongsDatesAndKeyNumbersIgnoreTheCulture(string culture)
    {
        using var scope = new SaveDataScope();
        SaveDataScope.SetCulture(culture);
        _backend.SetLong("l", -42);
        _backend.SetDateTime("t", new DateTime(2025, 3, 4, 5, 6, 7));
        _backend.SetDate("day", new DateTime(2025, 3, 4, 5, 6, 7));
        Assert.Equal("-42", PreferenceStore.GetString("l"));
        // Month first: this is 4 March, with slashes even where the culture writes dots or dashes.
        Assert.Equal("03/04/2025 05:06:07", PreferenceStore.GetString("t"));
        Assert.Equal("03/04/2025", PreferenceStore.GetString("day"));
        // Key numbers need a plain hyphen as minus sign. With a culture's own sign, a key written
        // under one culture would not be found under another.
        Assert.Equal("chunk_-3-5", "chunk_" + SaveValueText.FormatKeyNumber(-3) + "-" + SaveValueText.FormatKeyNumber(5));
    }

    /// <summary>
    /// Reading 1,5 with the comma as an invariant thousands mark would give 15, so the culture's
    /// decimal comma has to be respected. The Swedish row uses the true minus sign, not the hyphen.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "money", "1,5", 1.5)]
    [InlineData("de-DE", "money", "1234,25", 1234.25)]
    [InlineData("en-US", "money", "1,234.5", 1234.5)]
    [InlineData("sv-SE", "money", "−2,5", -2.5)]
    public void DoublesFromStoresWrittenInTheCultureStillRead(string culture, string key, string stored, double expected)
    {
        using var scope = new SaveDataScope();
        SaveDataScope.SetCulture(culture);
        PreferenceStore.SetString(key, stored);
        Assert.Equal(expected, _backend.GetDouble(key, 0));
    }

    [Theory]
    [InlineData("de-DE", "04.03.2025 05:06:07")]
    [InlineData("en-US", "3/4/2025 5:06:07 AM")]
    [InlineData("sv-SE", "2025-03-04 05:06:07")]
    public void DateTimesFromStoresWrittenInTheCultureStillRead(string culture, string stored)
    {
        using var scope = new SaveDataScope();
        SaveDataScope.SetCulture(culture);
        // The German text puts the day first and must not be taken for 3 April.
        PreferenceStore.SetString("ACT", stored);
        Assert.Equal(new DateTime(2025, 3, 4, 5, 6, 7), _backend.GetDateTime("ACT", default));
    }

    [Fact]
    public void UnreadableOrAbsentTextGivesTheDefault()
    {
        using var scope = new SaveDataScope();
        var fallback = new DateTime(2000, 1, 1);
        PreferenceStore.SetString("l", "abc");
        PreferenceStore.SetString("d", "1.2.3");
        PreferenceStore.SetString("t", "yesterday");
        PreferenceStore.SetString("empty", "");
        PreferenceStore.SetInt("int", 7);
        Assert.Equal(5L, _backend.GetLong("l", 5));
        Assert.Equal(6UL, _backend.GetULong("l", 6));
        Assert.Equal(2.5, _backend.GetDouble("d", 2.5));
        Assert.Equal(fallback, _backend.GetDateTime("t", fallback));
        Assert.Equal(fallback, _backend.GetDateTime("empty", fallback));
        Assert.Equal(fallback, _backend.GetDateTime("absent", fallback));
        // A value stored as an int is not converted by the text-based getter, so 9 comes back and
        // not 7.
        Assert.Equal(9L, _backend.GetLong("int", 9));
        Assert.Equal(-1L, _backend.GetLong("absent", -1));
        Assert.Null(_backend.GetString("absent", null));
    }

    /// <summary>
    /// Null stands for an absent key, the one case in which the default decides; a stored 0 beats a
    /// default of true.
    /// </summary>
    [Theory]
    [InlineData(7, false, true)]
    [InlineData(-1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void BoolsAreIntsAndAnyNonZeroIsTrue(int? stored, bool defaultValue, bool expected)
    {
        using var scope = new SaveDataScope();
        if (stored is int s) PreferenceStore.SetInt("b", s);
        Assert.Equal(expected, _backend.GetBool("b", defaultValue));
        _backend.SetBool("w", true);
        Assert.Equal(1, PreferenceStore.GetInt("w"));
    }

    [Fact]
    public void DoubleKeepsFifteenSignificantDigits()
    {
        using var scope = new SaveDataScope();
        // The sum is 0.30000000000000004 as a double. Fifteen digits round it to 0.3, so the value
        // read back is not bit for bit the one that was set.
        _backend.SetDouble("d", 0.1 + 0.2);
        Assert.Equal(0.3, _backend.GetDouble("d", 0));
    }

    [Fact]
    public void PlayerPrefsUtilsUseTheSameForms()
    {
        using var scope = new SaveDataScope();
        SaveDataScope.SetCulture("de-DE");
        PlayerPrefsUtils.SetDouble("d", 1.5);
        PlayerPrefsUtils.SetDateTime("t", new DateTime(2025, 3, 4, 5, 6, 7));
        PlayerPrefsUtils.SetValueAsString("f", 2.5f);
        Assert.Equal("1.5", PreferenceStore.GetString("d"));
        Assert.Equal("2.5", PreferenceStore.GetString("f"));
        SaveDataScope.SetCulture("en-US");
        Assert.Equal(1.5, PlayerPrefsUtils.GetDouble("d", 0));
        Assert.Equal(new DateTime(2025, 3, 4, 5, 6, 7), PlayerPrefsUtils.GetDateTime("t", default));
        Assert.Equal(3, PlayerPrefsUtils.GetStringAsValue("absent", 3, int.TryParse));
        // The key holds 1.5, which int.TryParse rejects, so the fallback covers text that fails to
        // parse as well as an absent key.
        Assert.Equal(4, PlayerPrefsUtils.GetStringAsValue("d", 4, int.TryParse));
    }

    [Fact]
    public void DateTimesGoThroughAnyBackEndsStringSlots()
    {
        using var scope = new SaveDataScope();
        var backend = new MemoryBackend();
        backend.SetDateTime("t", new DateTime(2025, 3, 4, 5, 6, 7));
        backend.SetDate("day", new DateTime(2025, 3, 4, 5, 6, 7));
        // The text matches the one in the preference store, so the date format does not depend on
        // the back end.
        Assert.Equal("03/04/2025 05:06:07", backend.Text("t"));
        Assert.Equal(new DateTime(2025, 3, 4), backend.GetDateTime("day", default));
    }

    [Fact]
    public void SettingTheDoubleAKeyHoldsBuildsNoText()
    {
        using var scope = new SaveDataScope();
        PlayerPrefsUtils.SetDouble("money", 1234.5);
        // Clears the unsaved flag, so that the check below can tell whether the repeated write
        // touched the store.
        PreferenceStore.Save();

        // The counter covers the current thread alone, so work on other threads cannot disturb it.
        // Zero bytes means the equal value was recognised without formatting it as text.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayerPrefsUtils.SetDouble("money", 1234.5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(PreferenceStore.HasUnsavedChanges);

        // A changed value must still get through, which shows that the shortcut compares values
        // and not merely keys.
        PlayerPrefsUtils.SetDouble("money", 1234.25);
        Assert.Equal(1234.25, PlayerPrefsUtils.GetDouble("money", 0));
        Assert.True(PreferenceStore.HasUnsavedChanges);
    }
}
