/*
 * Stores one value of each type in the global group and one in a named group, saves, then rebuilds
 * the store and the facade from the file under a different culture. The reload has to come before
 * the reopen, so that the facade reads its key list from the file's contents.
 */
using System.Globalization;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.SaveData;

/// <summary>Typed values through the real preference-store file: save, drop everything in memory, read the file again.</summary>
public class SaveDataFileRestartTests
{
    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "en-US")]
    [InlineData("sv-SE", "fa-IR")]
    public void EveryTypeComesBackFromTheFileWhateverTheCultures(string writeCulture, string readCulture)
    {
        using var scope = new SaveDataScope();
        var when = new DateTime(2026, 12, 27, 9, 30, 15);
        SaveDataScope.SetCulture(writeCulture);
        SaveDataFacade.SetInt("i", -7);
        SaveDataFacade.SetFloat("f", 1.5f);
        // The semicolon and colon separate entries in the key list, but they are harmless here
        // because the list holds keys and types, not values.
        SaveDataFacade.SetString("s", "Trilobite; Ammonite: Skull");
        SaveDataFacade.SetBool("b", true);
        SaveDataFacade.SetLong("l", long.MinValue);
        SaveDataFacade.SetULong("u", ulong.MaxValue);
        // Ten significant digits fit within the fifteen that are stored, so an exact comparison
        // holds.
        SaveDataFacade.SetDouble("d", 1234567.125);
        SaveDataFacade.SetDateTime("t", when);
        var group = SaveDataFacade.CreateSaveDataGroup("GRP");
        group.SetDouble("money", 1.5);
        SaveDataFacade.Save();

        // A restart: nothing survives in memory but the file.
        PreferenceStore.Reload();
        SaveDataScope.Reopen();
        SaveDataScope.SetCulture(readCulture);

        Assert.Equal(-7, SaveDataFacade.GetInt("i", 0));
        Assert.Equal(1.5f, SaveDataFacade.GetFloat("f", 0f));
        Assert.Equal("Trilobite; Ammonite: Skull", SaveDataFacade.GetString("s", null));
        Assert.True(SaveDataFacade.GetBool("b", false));
        Assert.Equal(long.MinValue, SaveDataFacade.GetLong("l", 0));
        Assert.Equal(ulong.MaxValue, SaveDataFacade.GetULong("u", 0));
        Assert.Equal(1234567.125, SaveDataFacade.GetDouble("d", 0));
        Assert.Equal(when, SaveDataFacade.GetDateTime("t", DateTime.MinValue));
        Assert.Equal(1.5, SaveDataFacade.CreateSaveDataGroup("GRP").GetDouble("money", 0));
        // Creating GRP again above would have logged an error had the group outlived the restart.
        Assert.Empty(scope.Errors);
        _ = CultureInfo.CurrentCulture;
    }
}
