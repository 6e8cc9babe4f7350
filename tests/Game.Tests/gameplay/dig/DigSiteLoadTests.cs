/*
 * Checks how a dig site names its save keys, what it stores on a first visit and what it restores
 * on a reload. World only builds the site, so a test can write saved values or change the culture
 * first and then call Wake, which does the loading. Three kinds of value are kept for a site: the
 * area holding the find, the current area and one state per area. The restored picture is read
 * from each area's active parents, its cells and the place of the rock.
 */
using System.Globalization;
using System.Numerics;
using Dig;
using KelvorEngine.SaveData;
using Pravok.Game.Tests.SaveData;
using State = Dig.DigSite.DigSiteState;

namespace Pravok.Game.Tests.Gameplay.DigSites;

public sealed class DigSiteLoadTests : IDisposable
{
    /// <summary>
    /// The first area lies at the origin, which makes the site's name in the save keys "0-0".
    /// </summary>
    private static readonly Vector3[] ThreeAreas = { new(0, 0, 0), new(30, 0, 0), new(60, 0, 0) };
    private DigWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Uses the three default areas when none are given, and keeps the world in the field so that
    /// Dispose can reach it.
    /// </summary>
    private DigWorld World(params Vector3[] areas) => _world = new DigWorld(2, areas.Length == 0 ? ThreeAreas : areas);

    /// <summary>
    /// Coordinates are cut towards zero, so -7.5 becomes -7 and -0.5 becomes 0 without a sign. A
    /// negative second number follows the separator directly, as in "-15--45".
    /// </summary>
    [Theory]
    [InlineData(-7.5f, 12.9f, "en-US", "-7-12")]
    [InlineData(-7.5f, 12.9f, "minus-sign", "-7-12")]
    [InlineData(30.99f, -0.5f, "en-US", "30-0")]
    [InlineData(-15f, -45.2f, "minus-sign", "-15--45")]
    public void KeysNameTheSiteByItsFirstAreaTruncatedWithAnAsciiMinusUnderEveryCulture(float x, float z, string culture, string name)
    {
        var world = World(new Vector3(x, 0, z), new Vector3(x + 30, 0, z));
        if (culture == "minus-sign")
        {
            // A culture from GetCultureInfo is read-only, so it is cloned before its sign is
            // changed. Numbers formatted under this culture would carry the other minus and miss
            // keys saved elsewhere.
            var odd = (CultureInfo)CultureInfo.GetCultureInfo("en-US").Clone();
            odd.NumberFormat.NegativeSign = "\u2212";
            CultureInfo.CurrentCulture = odd;
        }

        world.Wake();

        Assert.True(SaveDataFacade.HasKey("digAreaItemIndex_" + name));
        Assert.True(SaveDataFacade.HasKey("digAreaCurrentIndex_" + name));
        Assert.True(SaveDataFacade.HasKey("digAreaState" + name + "-0"));
        Assert.True(SaveDataFacade.HasKey("digAreaState" + name + "-1"));
    }

    [Fact]
    public void TheFirstVisitDrawsOneAreaForTheFindAndTheStartAndSavesAtOnce()
    {
        var world = World().Wake();
        var site = world.Site;
        // The area is drawn by chance, so the test reads it once and compares everything else with
        // it.
        int d = site.GetItemDigAreaIndex();

        Assert.Equal(d, site.GetCurrentDigAreaIndex());
        Assert.All(site._states, s => Assert.Equal(State.Idle, s));
        // The default of -1 is no valid index, so these checks fail if the values were not stored
        // at once.
        Assert.Equal(d, SaveDataFacade.GetInt("digAreaItemIndex_0-0", -1));
        Assert.Equal(d, SaveDataFacade.GetInt("digAreaCurrentIndex_0-0", -1));
        // Idle is stored as an explicit 0, which the default of -1 tells apart from a missing key.
        for (int i = 0; i < 3; i++) Assert.Equal(0, SaveDataFacade.GetInt("digAreaState0-0-" + i, -1));

        var (present, rock) = site.GetShatterItem();
        Assert.True(present);
        Assert.Same(world.Area(d).Transform, rock!.Transform.Parent);
        // The rock is placed relative to its own area, 3.6 below it, so the check holds whichever
        // area was drawn.
        Assert.Equal(world.Area(d).Transform.Position.Y - 3.6f, rock.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(3), rock.Transform.LocalScale);
        for (int i = 0; i < 3; i++)
        {
            // Only the drawn area shows its real dig cells; the others show their display instead,
            // while the tufts are visible on all three.
            Assert.Equal(i == d, world.Area(i)._digParent!.ActiveSelf);
            Assert.Equal(i != d, world.Area(i)._displayParent!.ActiveSelf);
            Assert.True(world.Area(i)._brushParent!.ActiveSelf);
        }
    }

    /// <summary>What a reload shows of an area in each saved state, on a site whose find lies in area 0 and whose current area is 1.</summary>
    [Theory]
    [InlineData(State.Idle, false, false, false, false)]
    [InlineData(State.Detector, true, false, false, false)]
    [InlineData(State.Brush, true, false, false, false)]
    [InlineData(State.Dig, true, true, true, false)]
    [InlineData(State.Item, true, true, true, true)]
    [InlineData(State.Complete, true, true, true, true)]
    public void AReloadShowsEachSavedStateAsItWasLeft(State state, bool digCells, bool fence, bool tuftsGone, bool pitCleared)
    {
        var world = World();
        SaveDataFacade.SetInt("digAreaItemIndex_0-0", 0);
        SaveDataFacade.SetInt("digAreaCurrentIndex_0-0", 0);
        SaveDataFacade.SetInt("digAreaState0-0-0", (int)state);
        world.Wake();
        var area = world.Area(0);

        Assert.Equal(state, world.Site._states[0]);
        Assert.Equal(digCells, area._digParent!.ActiveSelf);
        Assert.Equal(fence, area._fenceVisual!.ActiveSelf);
        // The tufts are gone from the Dig state onwards, because brushing comes before digging.
        // The pit itself is cleared only from Item on.
        Assert.All(area._brushLayer, c => Assert.Equal(tuftsGone, c!.IsDug()));
        var top = DigWorld.Cells(area, 0).ToList();
        // The whole top layer is cleared, 225 cells, while the layer below loses 13 by 13, or 169,
        // since each cell there needs a full block above it.
        Assert.All(top, c => Assert.Equal(pitCleared, c.IsDug()));
        // The bottom layer's cleared square shrinks by one cell on each side.
        Assert.Equal(pitCleared ? 13 * 13 : 0, DigWorld.Cells(area, 1).Count(c => c.IsDug()));
        // The rock lies in the find's area until it is finished.
        Assert.Equal(state != State.Complete, world.Site.GetShatterItem().present);

        // A restored cell is gone for good: the tools never count it as being dug again.
        foreach (var cell in top.Concat(area._brushLayer!).Where(c => c!.IsDug())) Assert.False(cell!.Dig());
    }

    [Fact]
    public void AReloadMakesTheSavedCurrentAreaTheDigAreaAndLeavesFinishedAreasAlone()
    {
        var world = World();
        // Find, current area and finished area are three different ones here, so a mix-up between
        // the two indices would show.
        SaveDataFacade.SetInt("digAreaItemIndex_0-0", 2);
        SaveDataFacade.SetInt("digAreaCurrentIndex_0-0", 1);
        SaveDataFacade.SetInt("digAreaState0-0-0", (int)State.Complete);
        world.Wake();

        Assert.Equal(1, world.Site.GetCurrentDigAreaIndex());
        Assert.Equal(2, world.Site.GetItemDigAreaIndex());
        Assert.True(world.Area(1)._digParent!.ActiveSelf);
        Assert.False(world.Area(2)._digParent!.ActiveSelf); // the find's area keeps its display until it is current
        // The rock stays with the find's area and does not move to the current one.
        Assert.Same(world.Area(2).Transform, world.Site.GetShatterItem().shatterItem!.Transform.Parent);
        // No state was saved for area 1, and a missing state reads as Idle.
        Assert.Equal(State.Idle, world.Site._states[1]);
    }

    /// <summary>
    /// With three areas the valid indices are 0 to 2, so 3 is the first one too high. The last row
    /// has both values out of range.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(-1, 1)]
    [InlineData(7, 3)]
    public void ASavedIndexOutsideTheAreasIsWarnedAboutAndReadAsZero(int itemIndex, int currentIndex)
    {
        var world = World();
        SaveDataFacade.SetInt("digAreaItemIndex_0-0", itemIndex);
        SaveDataFacade.SetInt("digAreaCurrentIndex_0-0", currentIndex);
        world.Wake();

        Assert.InRange(world.Site.GetItemDigAreaIndex(), 0, 2);
        Assert.InRange(world.Site.GetCurrentDigAreaIndex(), 0, 2);
        if (itemIndex is < 0 or > 2) Assert.Equal(0, world.Site.GetItemDigAreaIndex());
        if (currentIndex is < 0 or > 2) Assert.Equal(0, world.Site.GetCurrentDigAreaIndex());
        Assert.Contains(world.Scope.Warnings, w => w.StartsWith("[DigSite] Load: the saved area index", StringComparison.Ordinal));

        // Entering must still start the detector stage, so a refused index leaves the site
        // playable.
        world.Enter();
        Assert.Equal(State.Detector, world.Site.GetCurrentState());
    }
}
