/*
 * Checks how museum slots load their exhibits from saved names and write them back, one
 * "museumSlot" key per slot index. A test first makes the world, then writes keys, then calls
 * Wake, which activates the museum and triggers the load. Afterwards it compares the slots' item
 * data, the keys, the logged warnings and the cloned exhibits.
 */
using System.Numerics;
using KelvorEngine.SaveData;
using Pravok.Engine.Physics;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.Gameplay.Museums;

public sealed class MuseumPersistenceTests : IDisposable
{
    // Made by each test before it writes keys: a new world starts with an empty store.
    private MuseumWorld? _made;

    /// <summary>
    /// Made on first use and then reused. A test that needs another slot count assigns _made itself
    /// before reading this property.
    /// </summary>
    private MuseumWorld _world => _made ??= new MuseumWorld();

    public void Dispose() => _made?.Dispose();

    private static string Key(int i) => "museumSlot" + i;

    private string Shown() => string.Join(",", Enumerable.Range(0, 3).Select(i => _world.Slot(i).GetItemData()?.id ?? "-"));

    /// <summary>
    /// HasKey separates a slot that was never saved from one with a stored name, so a key that the
    /// load removed would show as "-".
    /// </summary>
    private static string Keys() => string.Join(",", Enumerable.Range(0, 3).Select(i => SaveDataFacade.HasKey(Key(i)) ? SaveDataFacade.GetString(Key(i), null) : "-"));

    /// <summary>Saved names per slot ("-" for no key): what each slot shows after the load, and the keys after it.</summary>
    [Theory]
    [InlineData("Trilobite,-,-", "Trilobite,-,-", "Trilobite,-,-")]
    [InlineData("Nope,-,-", "-,-,-", "Nope,-,-")]
    [InlineData("-,-,-", "-,-,-", "-,-,-")]
    [InlineData("Nope,Trilobite,Skull", "-,Trilobite,Skull", "Nope,Trilobite,Skull")]
    [InlineData("Skull,Nope,Amber", "Skull,-,Amber", "Skull,Nope,Amber")]
    public void ALoadShowsEverySavedFindAndSkipsNamesWithoutADefinition(string saved, string shown, string keysAfter)
    {
        // Reading the property here creates the world before the loop. Left until Wake, its
        // creation would empty the store and lose the names.
        var world = _world;
        var names = saved.Split(',');
        for (int i = 0; i < names.Length; i++)
            if (names[i] != "-") SaveDataFacade.SetString(Key(i), names[i]);

        world.Wake();

        Assert.Equal(shown, Shown());
        // An unknown name stays in the store: "Nope,-,-" shows "-,-,-" but its key remains "Nope".
        Assert.Equal(keysAfter, Keys());
        // Pairs each unknown name with its slot index, since the warning must give both, the name
        // in quotes.
        var bad = names.Select((n, i) => (n, i)).Where(x => x.n == "Nope").ToArray();
        foreach (var (name, i) in bad)
            Assert.Contains(_world.Scope.Warnings, w => w.Contains("slot " + i, StringComparison.Ordinal) && w.Contains("\"" + name + "\"", StringComparison.Ordinal));
        if (bad.Length == 0) Assert.Empty(_world.Scope.Warnings);
        Assert.Empty(_world.Scope.Errors);
    }

    [Fact]
    public void AReloadedExhibitStandsOnItsPlinthAtScaleThreeForShowOnlyWithItsViewPrice()
    {
        var world = _world;
        SaveDataFacade.SetString(Key(1), "Skull");
        world.Wake();
        _world.Seconds(0.5f);

        var slot = _world.Slot(1);
        var exhibit = Assert.Single(MuseumWorld.Clones(_world.Skull));
        Assert.Same(exhibit, slot._itemGo);
        Assert.Same(slot._itemParent, exhibit.Transform.Parent);
        Assert.Equal(slot._itemParent!.Position, exhibit.Transform.Position);
        Assert.Equal(new Vector3(3), exhibit.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, exhibit.Transform.Rotation);
        // Passing true includes colliders on inactive children, so none can be left enabled out of
        // sight.
        Assert.All(exhibit.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        // The view price is the find's money value, 100 for the Skull, not its gem value of 400.
        // The empty slot 0 earns 0.
        Assert.Equal("100", slot.exhibitViewCostText!.Value);
        Assert.Equal(100d, slot.GetCash());
        Assert.Equal(0d, _world.Slot(0).GetCash());
    }

    [Fact]
    public void ASlotWhoseSavedNameWasBadCanBeFilledAgainAndThenSavesTheNewFind()
    {
        var world = _world;
        SaveDataFacade.SetString(Key(0), "Nope");
        world.Wake();
        _world.Carry(_world.Trilobite, 1);
        _world.EnterSlot(0);
        // The offer appears only for an empty slot, so this shows that the bad name did not leave
        // slot 0 counted as filled.
        Assert.Equal("ItemPlacePanel", _world.Showing());

        _world.Click("ItemPlaceButton");

        Assert.Equal("Trilobite", SaveDataFacade.GetString(Key(0), null));
        Assert.Same(_world.Trilobite, _world.Slot(0).GetItemData());
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void SlotKeysAreWrittenWithInvariantDigitsUnderEveryCulture(string culture)
    {
        // Twelve slots give an index of two digits, 11.
        var world = _made = new MuseumWorld(slots: 12);
        SaveDataScope.SetCulture(culture);
        world.Wake();
        world.Slot(11).SetItemData(world.Amber, false);
        // The key is spelled out because Key(11) would be formatted under the same culture and
        // could hide a mismatch.
        Assert.Equal("Amber", SaveDataFacade.GetString("museumSlot11", null));
    }

    [Fact]
    public void ASlotInAWingThatOpensLaterShowsItsSavedExhibitOnceTheWingIsActive()
    {
        var world = _world;
        SaveDataFacade.SetString(Key(2), "Skull");
        var wing = world.Slot(2).SceneObject;
        // Only this slot's object is switched off; the museum still wakes and loads it. The item
        // data is therefore there at once, while the slot stays locked and off the list of
        // available slots.
        wing.SetActive(false);
        world.Wake();
        world.Seconds(1f);

        Assert.Same(world.Skull, world.Slot(2).GetItemData());
        Assert.False(world.Slot(2).IsUnlocked());
        Assert.DoesNotContain(world.Slot(2), world.Museum.GetAvailableMuseumSlots());

        // Activating the wing needs no second load: the exhibit and price label follow from the
        // data already held.
        wing.SetActive(true);
        world.Seconds(0.5f);

        Assert.True(world.Slot(2).IsUnlocked());
        var exhibit = Assert.Single(MuseumWorld.Clones(world.Skull));
        Assert.True(exhibit.ActiveInHierarchy);
        Assert.Equal(new Vector3(3), exhibit.Transform.LocalScale);
        Assert.Equal("100", world.Slot(2).exhibitViewCostText!.Value);
    }
}
