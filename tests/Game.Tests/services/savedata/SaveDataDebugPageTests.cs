/*
 * Walks through the save data debug menu by pressing buttons by their labels, from the facade page
 * to a group page to a key page. The fixture stores two keys and opens the facade page; the last
 * page on the manager's stack is the one shown. Many tests check the debug lock, which makes the
 * game's later writes to a group or key fail with a warning, so that a value edited in the menu
 * stays as it was left.
 */
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace Pravok.Game.Tests.SaveData;

public class SaveDataDebugPageTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly SaveDataScope Scope = new();
        public readonly KelvorDebugMenuManager Manager;

        public Fixture()
        {
            SaveDataFacade.SetInt("coins", 5);
            SaveDataFacade.SetString("museumSlot0", "Vase");
            SaveDataFacade.InitOnLoad();
            Manager = new SceneObject("menu").AddComponent<KelvorDebugMenuManager>();
            Manager.NavigateTo(SaveDataFacade._pDebugMenu!);
        }

        public KelvorDebugMenu Top => Manager._pNavigationStack[^1];

        public string[] Labels => Top._pButtons.Select(b => b._pButtonText!).ToArray();

        /// <summary>
        /// First throws when no button has the label, so a missing button fails the test right
        /// here.
        /// </summary>
        public void Press(string label) => Top._pButtons.First(b => b._pButtonText == label).Press();

        /// <summary>
        /// Expects the facade page on top. The group page stays beneath the key page, so "..."
        /// leads back to it.
        /// </summary>
        public SaveDataGroup.DebugMenu_Key OpenKey(string key)
        {
            Press("global");
            Press(key);
            return (SaveDataGroup.DebugMenu_Key)Top;
        }

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void TheFacadePageListsGlobalThenTheExternalGroups()
    {
        using var f = new Fixture();
        Assert.Equal(new[] { "...", "global", "AOCE" }, f.Labels);
        // Created while the facade page is already open. Its button appears once the page is
        // returned to, so the list is rebuilt then.
        SaveDataFacade.CreateSaveDataGroup("TEC");
        f.Press("global");
        f.Press("...");
        Assert.Equal(new[] { "...", "global", "AOCE", "TEC" }, f.Labels);
    }

    [Fact]
    public void AGroupPageShowsItsDumpAndOneButtonPerKey()
    {
        using var f = new Fixture();
        f.Press("global");
        Assert.Equal(new[] { "...", "Refresh Info", "Save", "Delete All", "coins", "SDGKLK", "museumSlot0" }, f.Labels);
        // Each line is key|type|value. Only the start and the end are compared, which leaves the
        // value of "SDGKLK" open.
        Assert.StartsWith("coins|INT|5\nSDGKLK|STRING|", f.Top._pDebugText, StringComparison.Ordinal);
        Assert.EndsWith("museumSlot0|STRING|Vase\n", f.Top._pDebugText, StringComparison.Ordinal);
    }

    [Fact]
    public void DeleteAllLocksTheGroupAgainstTheGamesWrites()
    {
        using var f = new Fixture();
        f.Press("global");
        f.Press("Delete All");
        Assert.False(PreferenceStore.HasKey("coins"));

        // Without the lock the running game would soon refill the group that was just deleted.
        SaveDataFacade.SetFloat("playerX", 1f);
        Assert.False(PreferenceStore.HasKey("playerX"));
        Assert.Contains("[SaveDataGroup(global)] SetFloat( playerX ): Group debug locked", f.Scope.Warnings);
    }

    [Fact]
    public void DeleteKeepsTheKeyListedWithoutValueAndLocked()
    {
        using var f = new Fixture();
        var page = f.OpenKey("coins");
        Assert.Equal("coins|INT|5", page._pSerialized);
        Assert.Equal("5", page._pValueStrInput);
        Assert.Equal(new[] { "...", "Delete", "Lock" }, f.Labels);

        f.Press("Delete");
        Assert.False(PreferenceStore.HasKey("coins"));
        // The key stays listed so that its page can still be opened and unlocked.
        Assert.Single(SaveDataFacade._pGlobalGroup._pKeyDataList, d => d._key == "coins");
        Assert.Equal("Unlock", f.Labels[2]);
        SaveDataFacade.SetInt("coins", 9);
        Assert.False(PreferenceStore.HasKey("coins"));

        f.Press("...");
        f.Press("coins");
        Assert.Null(((SaveDataGroup.DebugMenu_Key)f.Top)._pSerialized);

        // The empty entry lives only in memory: after reopening, the key is gone from the list.
        SaveDataScope.Reopen();
        Assert.DoesNotContain(SaveDataFacade._pGlobalGroup._pKeyDataList, d => d._key == "coins");
    }

    [Fact]
    public void DeleteOnALockedGroupChangesNothing()
    {
        using var f = new Fixture();
        var page = f.OpenKey("coins");
        // The group's lock stops the menu's own Delete as well, not just writes from the game.
        SaveDataFacade._pGlobalGroup._pIsDebugLocked = true;
        f.Press("Delete");
        Assert.Equal(5, PreferenceStore.GetInt("coins"));
        Assert.Single(SaveDataFacade._pGlobalGroup._pKeyDataList, d => d._key == "coins");
        Assert.Contains("[SaveDataGroup(global)] DeleteKey( coins ): Group debug locked", f.Scope.Warnings);
    }

    /// <summary>
    /// "lots" isn't a number, so the stored 5 remains, yet the key ends up locked just as after a
    /// successful set.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("lots", 5)]
    public void SetStoresParsedTextAndLeavesTheKeyLocked(string text, int expected)
    {
        using var f = new Fixture();
        var page = f.OpenKey("coins");
        page._pValueStrInput = text;
        page.SetValue();
        Assert.Equal(expected, PreferenceStore.GetInt("coins"));
        Assert.Equal("coins|INT|" + expected, page._pSerialized);
        Assert.Equal("Unlock", f.Labels[2]);
        // The expected value is 5 only in the "lots" row, so this demands the error there and its
        // absence in the other row.
        Assert.Equal(expected == 5, f.Scope.Errors.Contains("[SaveDataGroup(global)] SetValue: Failed to parse value as int: lots"));

        page._pValueStrInput = "99";
        page.ResetValueInput();
        // Resetting drops the typed "99" and shows the stored value again.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), page._pValueStrInput);
    }

    [Fact]
    public void AnAdoptedKeyHasNoValueTextAndCannotBeSet()
    {
        using var f = new Fixture();
        // Written past the facade, so the group knows neither the key nor its type. The HasKey
        // call below adds it to the list, which is what gives it a button.
        PreferenceStore.SetInt("stray", 3);
        Assert.True(SaveDataFacade.HasKey("stray"));
        var page = f.OpenKey("stray");

        Assert.Null(page._pSerialized);
        Assert.Equal("", page._pValueStrInput);
        Assert.Contains("[SaveDataGroup(global)] GetValue: Unexpected value type: UNKNOWN", f.Scope.Errors);
        page._pValueStrInput = "4";
        // With the type UNKNOWN there is nothing to parse the text as. The stored 3 survives, but
        // the key is locked all the same.
        page.SetValue();
        Assert.Contains("[SaveDataGroup(global)] SetValue: Unexpected value type: UNKNOWN", f.Scope.Errors);
        Assert.Equal(3, PreferenceStore.GetInt("stray"));
        Assert.Equal("Unlock", f.Labels[2]);
    }
}
