/*
 * Exercises the static save facade from outside: the back end it installs, the order in which it
 * saves groups, what deletion spares, how groups are found, and how typed values sit on top of it.
 * A SaveDataScope opens each test with an unused facade and an empty preference store, because
 * both are static and would otherwise carry keys from one test to the next. Tests that watch disk
 * writes pass a MemoryBackend, while several others look into PreferenceStore directly to see the
 * raw keys.
 */
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.SaveData;

public class SaveDataFacadeTests
{
    [Fact]
    public void FirstUseInstallsThePreferenceStoreBackEnd()
    {
        using var scope = new SaveDataScope();
        Assert.Equal("PlayerPrefs", SaveDataFacade._pDefaultBackend!._pSaveDataBackendId);
        Assert.Contains(scope.Messages, m => m.Message == "[SaveDataFacade] InitDefaultBackend: PlayerPrefs");
    }

    [Fact]
    public void SaveVisitsGlobalThenExternalGroupsInCreationOrderEachTime()
    {
        var backend = new MemoryBackend();
        using var scope = new SaveDataScope(backend);
        var order = new List<string>();
        backend.OnSave = () => order.Add("disk");
        SaveDataFacade._pOnPreSave += () => order.Add("global");
        // The cast reaches the pre-save event on the class, and each lambda keeps its own id
        // because the loop variable is fresh on each pass.
        foreach (var id in new[] { "SSFC", "AOCE", "FLC" })
            ((SaveDataGroup)SaveDataFacade.CreateSaveDataGroup(id))._OnPreSave += () => order.Add(id);

        SaveDataFacade.Save();
        SaveDataFacade.Save();

        // Four groups each give a listener entry followed by a disk write, eight in all. The
        // second Save repeats them, so listeners stay attached after a save.
        var once = new[] { "global", "disk", "SSFC", "disk", "AOCE", "disk", "FLC", "disk" };
        Assert.Equal(once.Concat(once), order);
    }

    [Fact]
    public void NothingReachesDiskBeforeSave()
    {
        var backend = new MemoryBackend();
        using var scope = new SaveDataScope(backend);
        // This listener runs inside Save, so its value can reach Disk in the same call only if the
        // event comes before the write.
        SaveDataFacade._pOnPreSave += () => SaveDataFacade.SetDouble("skcm", 250);
        SaveDataFacade.SetFloat("playerX", 1f);
        Assert.Empty(backend.Saves);

        SaveDataFacade.Save();
        Assert.Equal(1f, backend.Disk["playerX"]);
        Assert.Equal("250", backend.Disk["skcm"]);
    }

    [Fact]
    public void DeleteAllLeavesExternalGroupsAndDirectPreferenceKeys()
    {
        using var scope = new SaveDataScope();
        SaveDataFacade.SetDateTime("ACT", new DateTime(2025, 1, 1));
        SaveDataFacade.SetBool("HDFL", true);
        SaveDataFacade.FindOrCreateSaveDataGroup("TEC").SetString("D", "timers");
        PreferenceStore.SetFloat("sfv_0", 0.5f);
        PreferenceStore.SetInt("sfm_0", 1);
        PreferenceStore.SetInt("vibrate", 1);

        // Deletion does not wipe the whole store: sfv_0, sfm_0 and vibrate were written past the
        // facade and so never entered the global key list, and TEC_D belongs to another group.
        SaveDataFacade.DeleteAll();

        Assert.False(PreferenceStore.HasKey("ACT"));
        Assert.False(PreferenceStore.HasKey("HDFL"));
        Assert.False(PreferenceStore.HasKey("SDGKLK"));
        Assert.True(PreferenceStore.HasKey("TEC_D"));
        Assert.True(PreferenceStore.HasKey("sfv_0"));
        Assert.True(PreferenceStore.HasKey("sfm_0"));
        Assert.True(PreferenceStore.HasKey("vibrate"));
    }

    [Fact]
    public void GroupsAreCreatedOnceAndFoundByName()
    {
        using var scope = new SaveDataScope();
        var other = new MemoryBackend("Other");
        var tec = SaveDataFacade.CreateSaveDataGroup("TEC");

        Assert.Same(tec, SaveDataFacade.CreateSaveDataGroup("TEC"));
        Assert.Contains("[SaveDataFacade] CreateSaveDataGroup: Group already exists:TEC", scope.Errors);
        // Asking for a known name with a different back end logs an error and still hands back the
        // same group.
        Assert.Same(tec, SaveDataFacade.FindOrCreateSaveDataGroup("TEC", other));
        Assert.Contains("[SaveDataFacade] FindOrCreateSaveDataGroup: Found group with wrong back-end", scope.Errors);
        Assert.Same(tec, SaveDataFacade.FindExternalGroup("TEC"));
        Assert.Null(SaveDataFacade.FindExternalGroup("none"));

        var own = SaveDataFacade.CreateSaveDataGroup("OWN", other);
        own.SetInt("k", 1);
        Assert.Equal(1, other.GetInt("OWN_k", 0));
        Assert.False(PreferenceStore.HasKey("OWN_k"));
    }

    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("sv-SE", "en-US")]
    public void MoneyAndCloseTimeSurviveARestartUnderAnotherCulture(string writeCulture, string readCulture)
    {
        using var scope = new SaveDataScope();
        SaveDataScope.SetCulture(writeCulture);
        SaveDataFacade.SetDouble("skcm", 1.5);
        SaveDataFacade.SetLong("big", -9_000_000_000L);
        // The 400 milliseconds are lost because the stored text stops at whole seconds, so the
        // expected value below leaves them out.
        SaveDataFacade.SetDateTime("ACT", new DateTime(2025, 12, 24, 18, 30, 15, 400));
        SaveDataFacade.Save();

        SaveDataScope.Reopen();
        SaveDataScope.SetCulture(readCulture);
        Assert.Equal(1.5, SaveDataFacade.GetDouble("skcm", 0));
        Assert.Equal(-9_000_000_000L, SaveDataFacade.GetLong("big", 0));
        Assert.Equal(new DateTime(2025, 12, 24, 18, 30, 15), SaveDataFacade.GetDateTime("ACT", default));
        // SDGKLK comes second because storing the list after skcm was added registers the list's
        // own key, ahead of big and ACT.
        Assert.Equal(new[] { "skcm", "SDGKLK", "big", "ACT" }, SaveDataFacade._pGlobalGroup._pKeyDataList.Select(d => d._key));
    }

    [Fact]
    public void ATypedValueBuiltWithAGroupLivesUnderItsBareKeyInGlobal()
    {
        using var scope = new SaveDataScope();
        var stored = new DateTime(2025, 1, 2, 3, 4, 5);
        SaveDataFacade.SetDateTime("ACT", stored);
        // A decoy under the prefixed key: if the group name passed below changed where the value
        // is read, 2001 would come back instead of 2025.
        PreferenceStore.SetString("AOCE_ACT", "01/01/2001 00:00:00");
        int reads = 0;
        var value = new SaveDataValue<DateTime>("ACT",
            (k, d) => { reads++; return SaveDataFacade.GetDateTime(k, d); }, SaveDataFacade.SetDateTime, DateTime.MinValue, "AOCE");

        Assert.Equal(stored, value._pValue);
        Assert.Equal(stored, value._pValue);
        // The second read is answered from the value held in memory, without calling the getter
        // again.
        Assert.Equal(1, reads);
        Assert.NotNull(SaveDataFacade.FindExternalGroup("AOCE"));
        Assert.False(PreferenceStore.HasKey("AOCE_SDGKLK"));

        var later = stored.AddHours(1);
        value._pValue = later;
        // The assignment goes straight through to the store without a Save, as month-first text.
        Assert.Equal("01/02/2025 04:04:05", PreferenceStore.GetString("ACT"));

        value.Delete();
        Assert.False(SaveDataFacade.HasKey("ACT"));
        Assert.Equal(DateTime.MinValue, value._pValue);
    }

    [Fact]
    public void ATypedValueSkipsWritesOfAnEqualValue()
    {
        using var scope = new SaveDataScope();
        int writes = 0;
        var value = new SaveDataValue<int>("k", SaveDataFacade.GetInt, (k, v) => { writes++; SaveDataFacade.SetInt(k, v); }, () => 7, (ISaveDataGroup?)null);
        Assert.Equal(7, value._pValue);
        // Seven is already the current value through the default, so nothing is written although
        // the key is absent. Then 8 is written once and its repeat skipped, which gives a count of
        // 1.
        value._pValue = 7;
        value._pValue = 8;
        value._pValue = 8;
        Assert.Equal(1, writes);
        Assert.Equal(8, SaveDataFacade.GetInt("k", 0));
    }

    [Fact]
    public void InitOnLoadHooksTheSaveOnceAndRegistersThePage()
    {
        var backend = new MemoryBackend();
        using var scope = new SaveDataScope(backend);
        SaveDataFacade.InitOnLoad();
        // The second call must add neither a save hook nor a page: Single below throws on two root
        // menus, and a doubled hook would push the save count past four.
        SaveDataFacade.InitOnLoad();

        Assert.NotNull(SceneManager.FindObject("AppOpenCloseEvents"));
        Assert.Same(SaveDataFacade._pDebugMenu, KelvorDebugMenuManager._pRootMenus.Single());
        Assert.Equal("SAVE DATA FACADE", SaveDataFacade._pDebugMenu!._pDebugMenuName);

        scope.Host.Step();
        scope.Host.SetPaused(true);
        scope.Host.Step();
        // Global and "AOCE" by the save listener, then both again after the listeners.
        Assert.Equal(4, backend.Saves.Count);
    }
}
