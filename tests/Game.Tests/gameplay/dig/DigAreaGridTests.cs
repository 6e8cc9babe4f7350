/*
 * Checks the cell grid of one dig area: its layout, which cells may be dug, how long a cell takes,
 * and rebuilding. The grid has three layers of 15 by 15 cells, with tufts in a separate brush
 * layer above. A cell below the top opens only once the nine cells over it are gone, and several
 * tests prepare that state with DigBlock before asking CheckUpperLayer, IsDiggable or Dig. The
 * world is woken while the field is initialised, so every test starts with a finished grid.
 */
using System.Numerics;
using Dig;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Game.Tests.Gameplay.DigSites;

public sealed class DigAreaGridTests : IDisposable
{
    private readonly DigWorld _world = new DigWorld(3).Wake();

    public void Dispose() => _world.Dispose();

    private DigArea Area => _world.Area(0);

    /// <summary>
    /// Both bounds are inclusive. Remove takes a cell out at once, without the digging time.
    /// </summary>
    private void DigBlock(int layer, int x0, int x1, int y0, int y1)
    {
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                Area.GetCell(layer, x, y).cell!.Remove();
    }

    [Fact]
    public void TheGridIsBuiltWithItsTuftsSlabsAndMarkedCentre()
    {
        var area = Area;
        Assert.Equal(3, area._cellLayers.Length);
        // 15 times 15 is 225, so no place in a layer is empty.
        Assert.All(area._cellLayers, l => Assert.Equal(225, l.cells.Count(c => c != null)));
        Assert.InRange(area._brushLayer.Count, 100, 169);
        Assert.Equal(area._brushLayer.Count, area.brushTarget);
        Assert.Equal(22, area.digTarget);
        Assert.All(area._brushLayer, c => Assert.InRange(c!._x, 1, 13));
        Assert.Equal(3, area._displayParent!.Transform.ChildCount);

        var cell = area.GetCell(2, 4, 9).cell!;
        // Column and row 7 are the middle, so the grid is centred on its parent. Layer 2 lies at
        // -0.2 * 2 - 0.5 = -0.9.
        Assert.Equal(new Vector3(4 - 7, -0.2f * 2 - 0.5f, 9 - 7), cell.Transform.LocalPosition);
        // Cells are numbered row by row, so (4, 9) has index 4 + 135 = 139.
        Assert.Equal(4 + 15 * 9, cell._index);
    }

    [Fact]
    public void ExactlyTheCentral11By11ColumnsCanBeDugWhateverTheTuftsAbove()
    {
        for (int layer = 0; layer < 3; layer++)
        {
            foreach (var cell in DigWorld.Cells(Area, layer))
            {
                // Indices 2 to 12 are eleven columns, leaving a rim two cells wide. A rim cell
                // keeps layer 0 and no mark at every depth.
                bool centre = cell._x is >= 2 and <= 12 && cell._y is >= 2 and <= 12;
                Assert.True((centre ? GameLayers.DIG_CELL : 0) == cell.SceneObject.Layer, $"{layer} {cell._x} {cell._y} {cell._markAsDiggable}");
                Assert.Equal(centre, cell._markAsDiggable);
            }
        }
        Assert.All(Area._brushLayer, c => Assert.Equal(GameLayers.BRUSH_CELL, c!.SceneObject.Layer));
    }

    [Theory]
    [InlineData(0, 0, 0, true)]      // the top layer, even on the rim
    [InlineData(0, 14, 14, true)]
    [InlineData(1, 5, 5, true)]      // under the dug block 4..6
    [InlineData(1, 4, 5, false)]     // one neighbour above (3, y) is still there
    [InlineData(1, 0, 5, false)]     // the rim has no full block above
    [InlineData(1, 14, 14, false)]
    [InlineData(2, 5, 5, false)]     // the layer above is untouched
    public void ACellBelowTheTopMayBeDugOnlyUnderAClearedThreeByThreeBlock(int layer, int x, int y, bool expected)
    {
        // This removes exactly the nine cells over (5, 5), so that is the one place in layer 1
        // that opens. The check looks a single layer up, which is why layer 2 stays shut there.
        DigBlock(0, 4, 6, 4, 6);
        Assert.Equal(expected, Area.CheckUpperLayer(layer, x, y));
        Assert.Equal(expected, Area.GetCell(layer, x, y).cell!.IsDiggable());
    }

    /// <summary>
    /// Each axis needs its own bounds check. Column 15 of row 0 would compute to index 15, which is
    /// the valid cell (0, 1), and column -1 of row 3 would give 44, the cell (14, 2).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(2, 14, 14, true)]
    [InlineData(0, 15, 0, false)]
    [InlineData(0, 0, -1, false)]
    [InlineData(0, -1, 3, false)]
    [InlineData(3, 3, 3, false)]
    [InlineData(-1, 3, 3, false)]
    public void GetCellFindsOnlyCellsInsideTheGrid(int layer, int x, int y, bool found)
    {
        var (ok, cell) = Area.GetCell(layer, x, y);
        Assert.Equal(found, ok);
        if (found) Assert.Equal((x, y, layer), (cell!._x, cell._y, cell._layer));
        else Assert.Null(cell);
    }

    [Fact]
    public void ACellTakesAQuarterSecondOfDiggingThenHidesAndThrowsItsEffect()
    {
        var effect = SceneObject.CreateTemplate("Lump");
        var cell = Area.GetCell(0, 7, 7).cell!;
        cell._destroyEffectObject = effect;
        _world.Site.SetTreasureArea(0);
        var renderer = cell.GetComponent<MeshRenderer>()!;

        // 16 frames of 1/64 s bring the timer to exactly 0, which is not yet below it.
        int frames = 0;
        bool going = true;
        // The limit of 100 frames ends the loop if the cell never gives way; the frame count below
        // then fails instead of the test hanging.
        while (going && frames < 100)
        {
            _world.Frames();
            going = cell.Dig();
            frames++;
        }

        Assert.Equal(17, frames);
        Assert.True(cell.IsDug());
        Assert.False(renderer.Enabled);
        Assert.Single(ObjectRegistry.FindAll<SceneObject>(), o => o.Name == "Lump (Clone)" && !o.IsTemplate);
        Assert.False(cell.Dig()); // gone
        _world.Seconds(1f);
        // The trailing bool test skips objects that are already destroyed but may still be listed.
        Assert.DoesNotContain(ObjectRegistry.FindAll<SceneObject>(), o => o.Name == "Lump (Clone)" && o);
    }

    [Fact]
    public void ALowerCellWithAnUndugNeighbourAboveIsNeverDug()
    {
        DigBlock(0, 4, 6, 4, 5); // row y = 6 is left
        var cell = Area.GetCell(1, 5, 5).cell!;
        // 64 frames are a full second, four times what an open cell needs, so a timer that ran in
        // spite of the block would show.
        for (int i = 0; i < 64; i++)
        {
            _world.Frames();
            Assert.False(cell.Dig());
        }
        Assert.False(cell.IsDug());
    }

    [Fact]
    public void FinishingDiggingClearsTheTopAndASquareShrinkingByOnePerLayer()
    {
        Area.FinishDiggable();
        // These are 15, 13 and 11 squared. Each layer needs a full block above it, so the cleared
        // square loses one cell on every side per layer.
        Assert.Equal(new[] { 225, 169, 121 }, Enumerable.Range(0, 3).Select(l => DigWorld.Cells(Area, l).Count(c => c.IsDug())));
        Assert.True(Area.IsFinishedDiggable());
    }

    [Fact]
    public void RebuildingTheGridReplacesItAndTheSeedFixesTheTufts()
    {
        var area = Area;
        // The indices are copied before Create, since a lazy query would be read only after the
        // rebuild.
        var tufts = area._brushLayer.Select(c => c!._index).ToList();
        area.Create(100);
        Assert.Equal(tufts, area._brushLayer.Select(c => c!._index));
        Assert.Equal(3, area.SceneObject.Transform.ChildCount); // "Dig", "Display", "Brush" only
        Assert.Equal(3 * 225 + 1, area._digParent!.GetComponentsInChildren<DigCell>(true).Length); // and the floor
        Assert.Equal(GameLayers.DIG_CELL, area.GetCell(2, 7, 7).cell!.SceneObject.Layer);
        // Column 1 lies just outside the diggable 2 to 12, so the marking is applied again after a
        // rebuild.
        Assert.Equal(0, area.GetCell(2, 1, 7).cell!.SceneObject.Layer);

        area.Clear();
        Assert.Equal(0, area.SceneObject.Transform.ChildCount);
        Assert.Empty(area._cellLayers);
        Assert.Empty(area._brushLayer);
    }
}
