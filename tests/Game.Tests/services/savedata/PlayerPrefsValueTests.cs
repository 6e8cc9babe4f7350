/*
 * Tests PlayerPrefsValue, which caches one stored preference behind a read delegate, a write
 * delegate and a default. Counting the delegate calls shows when the store is really touched.
 */
using KelvorEngine;
using Pravok.Engine;

namespace Pravok.Game.Tests.SaveData;

public class PlayerPrefsValueTests
{
    [Fact]
    public void ReadsOnceWritesThroughOnChangeAndDeletes()
    {
        using var scope = new SaveDataScope();
        int reads = 0, writes = 0;
        PreferenceStore.SetInt("k", 4);
        var value = new PlayerPrefsValue<int>("k",
            (k, d) => { reads++; return PreferenceStore.GetInt(k, d); },
            (k, v) => { writes++; PreferenceStore.SetInt(k, v); }, 9);

        Assert.Equal(4, value._pValue);
        PreferenceStore.SetInt("k", 5);
        Assert.Equal(4, value._pValue);
        Assert.Equal(1, reads);

        // Compared with the cached 4, not with the 5 now in the store, so nothing is written.
        value._pValue = 4;
        Assert.Equal(0, writes);
        value._pValue = 6;
        Assert.Equal(1, writes);
        Assert.Equal(6, PreferenceStore.GetInt("k"));

        // Assignment copies the cache as well, so the two values go separate ways from here.
        var copy = value;
        copy._pValue = 7;
        Assert.Equal(6, value._pValue);

        value.Delete();
        Assert.False(PreferenceStore.HasKey("k"));
        Assert.Equal(9, value._pValue);
        // After Delete the default is served without another read.
        Assert.Equal(1, reads);
    }

    [Fact]
    public void DefaultFunctionWinsAndAnAbsentKeyIsNotRead()
    {
        using var scope = new SaveDataScope();
        int reads = 0;
        var value = new PlayerPrefsValue<string>("absent", (k, d) => { reads++; return d; }, (k, v) => { }, () => "fn");
        Assert.Equal("fn", value._pDefaultValue);
        Assert.Equal("fn", value._pValue);
        Assert.Equal(0, reads);

        var filled = new PlayerPrefsValue<int>(3, "k", (k, d) => d, (k, v) => PreferenceStore.SetInt(k, v), 0);
        // The constructor already filled the cache with 3, so this is no change and the key is
        // never stored.
        filled._pValue = 3;
        Assert.False(PreferenceStore.HasKey("k"));
    }
}
