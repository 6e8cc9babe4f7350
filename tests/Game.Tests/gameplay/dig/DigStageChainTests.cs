/*
 * Checks that a dig site passes from detecting to brushing, digging and, where the find lies,
 * smashing, with the state saved on the way. The constructor builds a DigWorld and stores the
 * site's item and area indices. A test may store others with Save, then calls Wake, which loads
 * them, and Enter, which puts the player 3 units short of the current area. Clicking a panel's
 * button starts a stage, and Frames or Seconds drive it at 1/64 s a frame. Results are read from
 * the saved keys, the panels and listeners, the animator flags and the tool's parent.
 */
using System.Numerics;
using Dig;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Engine.Effects;
using State = Dig.DigSite.DigSiteState;

namespace Pravok.Game.Tests.Gameplay.DigSites;

/// <summary>The stages one after another on a two-area site whose find lies in area 1.</summary>
public sealed class DigStageChainTests : IDisposable
{
    private readonly DigWorld _world;

    /// <summary>
    /// xUnit builds the class anew for each test, so no test sees another's progress. Areas lie 30
    /// units apart, which keeps a tool used at area 0 away from area 1. The store is filled after
    /// the world is built but before it wakes.
    /// </summary>
    public DigStageChainTests()
    {
        _world = new DigWorld(2, Vector3.Zero, new Vector3(30, 0, 0));
        Save(item: 1, current: 0);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rewrites all four keys, so a later call replaces whatever the constructor stored, and an
    /// area left out goes back to Idle. Call it before Wake: the site loads its progress there.
    /// </summary>
    private static void Save(int item, int current, State area0 = State.Idle, State area1 = State.Idle)
    {
        SaveDataFacade.SetInt("digAreaItemIndex_0-0", item);
        SaveDataFacade.SetInt("digAreaCurrentIndex_0-0", current);
        SaveDataFacade.SetInt("digAreaState0-0-0", (int)area0);
        SaveDataFacade.SetInt("digAreaState0-0-1", (int)area1);
    }

    /// <summary>
    /// Reads the store rather than the site, which proves the state was saved. The default of -1
    /// keeps a key that was not written from passing for a state stored as 0.
    /// </summary>
    private static State Saved(int area) => (State)SaveDataFacade.GetInt("digAreaState0-0-" + area, -1);

    private DigSite Site => _world.Site;

    /// <summary>Every tuft of the area is gone but those within <paramref name="radius"/> of <paramref name="point"/>.</summary>
    private static List<DigCell> BrushAllButNear(DigArea area, Vector3 point, float radius)
    {
        var kept = new List<DigCell>();
        foreach (var cell in area._brushLayer)
        {
            // Distance is taken on the ground plane, so the height of the tufts does not matter.
            // With a radius of 1.2, a tuft 1 unit away stays, while one a unit off on both axes
            // (1.41) goes.
            var p = cell!.Transform.Position;
            if (new Vector2(p.X - point.X, p.Z - point.Z).Length() <= radius) kept.Add(cell);
            else cell.Remove();
        }
        return kept;
    }

    [Fact]
    public void EnteringOffersDetectionAndItsBrushButtonStartsBrushing()
    {
        _world.Wake();
        _world.Enter();

        // The store held Idle, so entering the site is what moved area 0 to Detector and saved it.
        Assert.Equal(State.Detector, Saved(0));
        Assert.Equal("DetectorPanel", _world.Showing());
        Assert.Equal("DetectorButton,BrushButton", _world.Listening());

        _world.Click("DetectorButton");
        _world.Frames();
        Assert.Equal("Detector (Clone)", _world.EquippedTool!.Name);
        Assert.Same(_world.Hand, _world.EquippedTool.Transform.Parent);
        Assert.True(_world.AnimBool("IsDigging"));
        Assert.Equal("BrushPanel", _world.Showing()); // 3 units from the area

        _world.Click("BrushButton");
        _world.Frames();
        Assert.Equal(State.Brush, Saved(0));
        Assert.Equal("Brush (Clone)", _world.EquippedTool!.Name);
        Assert.Same(_world.Hand, _world.EquippedTool.Transform.Parent);
        Assert.False(_world.AnimBool("IsDigging"));
        Assert.True(_world.AnimBool("IsSweeping"));
        Assert.All(_world.Area(0)._brushLayer, c => Assert.True(c!.GetComponent<Outline>()!.Enabled));
        // The brush stage started from detection's own button is already running, so it offers no
        // panel of its own and detection's listeners are gone.
        Assert.Equal("", _world.Showing());
        Assert.Equal("", _world.Listening());
    }

    [Fact]
    public void BrushingEndsInTheFrameTheLastTuftGoesAndOffersDigging()
    {
        Save(item: 1, current: 0, area0: State.Brush);
        _world.Wake();
        _world.Enter();
        Assert.Equal("BrushPanel", _world.Showing());
        var area = _world.Area(0);
        // The brush rests 1 unit ahead of the player, who faces +z.
        var kept = BrushAllButNear(area, _world.Player.Transform.Position + new Vector3(0, 0, 1), 1.2f);
        Assert.NotEmpty(kept);

        _world.Click("BrushButton");
        Assert.Equal(0.5f, _world.Player._speedModifier);
        int frames = 0;
        // The limit of 100 frames makes a stage that does not end fail on the count below instead
        // of hanging the run.
        while (Site.GetCurrentState() == State.Brush && frames < 100)
        {
            Assert.True(_world.AnimBool("IsSweeping"));
            _world.Frames();
            frames++;
        }

        // At 1/64 s a frame a quarter second is 16 frames, and the state changes in the 17th.
        Assert.Equal(17, frames); // a quarter second for all the tufts under the brush at once
        Assert.All(kept, c => Assert.True(c.IsDug()));
        Assert.True(area._fenceVisual!.ActiveSelf);
        Assert.Equal(State.Dig, Saved(0));
        Assert.Equal("DigPanel", _world.Showing());
        Assert.Equal("DigButton", _world.Listening());
        Assert.Same(_world.Back, _world.EquippedTool!.Transform.Parent);
        Assert.False(_world.AnimBool("IsSweeping"));
        Assert.Equal(1f, _world.Player._speedModifier);
        Assert.All(area._brushLayer, c => Assert.False(c!.GetComponent<Outline>()!.Enabled));
    }

    [Fact]
    public void ABrushStageThatFindsItsAreaBrushedEndsAtOnceWithTheBrushPutAway()
    {
        Save(item: 1, current: 0, area0: State.Brush);
        _world.Wake();
        _world.Enter();
        // The tufts go only after the stage has offered its panel, so the click itself meets an
        // area with nothing left. No frames are run afterwards: the change to Dig must come with
        // the click.
        DigWorld.BrushAllBut(_world.Area(0));

        _world.Click("BrushButton");

        Assert.Equal(State.Dig, Site.GetCurrentState());
        Assert.Same(_world.Back, _world.EquippedTool!.Transform.Parent);
        Assert.False(_world.AnimBool("IsSweeping"));
        Assert.All(_world.Area(0)._brushLayer, c => Assert.False(c!.GetComponent<Outline>()!.Enabled));
    }

    [Fact]
    public void OnlyTheCurrentAreasTuftsAreBrushedThoughNeighbouringOnesKeepTheBrushSweeping()
    {
        // Needs areas 15 units apart, close enough for the tool to reach a neighbour's tufts, so
        // it builds its own world. The keys are written again after that, for this world's store,
        // with area 1 as the current one.
        using var world = new DigWorld(1, Vector3.Zero, new Vector3(15, 0, 0));
        SaveDataFacade.SetInt("digAreaItemIndex_0-0", 1);
        SaveDataFacade.SetInt("digAreaCurrentIndex_0-0", 1);
        SaveDataFacade.SetInt("digAreaState0-0-1", (int)State.Brush);
        world.Wake();
        // On area 0's tufts, right beside area 1.
        world.MovePlayer(new Vector3(4, 0, -1));
        Assert.True(world.Site.ContainsPlayer());
        // The player faces +z from z -1, so the brush rests at (4, 0, 0), the centre of this
        // search.
        var neighbours = world.Area(0)._brushLayer.Where(c => Vector3.Distance(c!.Transform.Position, new Vector3(4, 0, 0)) < 2f).ToList();
        Assert.NotEmpty(neighbours);

        world.Click("BrushButton");
        // Four times the quarter second a tuft takes, so a neighbour that could be brushed would
        // be gone by now.
        world.Seconds(1f);

        Assert.All(neighbours, c => Assert.False(c!.IsDug()));
        Assert.True(world.AnimBool("IsSweeping"));
        Assert.Equal(State.Brush, world.Site.GetCurrentState());
        Assert.True(world.AnimFloat("DigSpeed") < 0f); // nothing in progress
    }

    /// <summary>All but a few of the 22 bottom cells the stage needs are dug; the rest lie under the shovel.</summary>
    private void NearlyDig(DigArea area)
    {
        // The top layer goes first, because the cells counted towards the target are those of
        // layer 1.
        foreach (var cell in DigWorld.Cells(area, 0)) cell.Remove();
        var shovel = _world.Player.Transform.Position + new Vector3(0, 0, 2);
        // Farthest first, so the 20 removed cells leave those near the shovel standing. The stage
        // must then dig the last 2 of the 22 itself.
        var far = DigWorld.Cells(area, 1).Where(c => c.IsDiggable())
            .OrderByDescending(c => Vector3.Distance(c.Transform.Position, shovel)).Take(20).ToList();
        foreach (var cell in far) cell.Remove();
    }

    [Fact]
    public void DiggingEndsOneFrameAfterTheTargetAndAnAreaWithoutTheFindPaysAndMovesOn()
    {
        Save(item: 1, current: 0, area0: State.Dig);
        _world.Wake();
        _world.Enter();
        Assert.Equal("DigPanel", _world.Showing());
        var area = _world.Area(0);
        NearlyDig(area);

        _world.Click("DigButton");
        Assert.Equal("Shovel (Clone)", _world.EquippedTool!.Name);
        int frames = 0;
        // Counts dug cells rather than watching the state, because the state changes later than
        // the count reaches 22.
        while (DigWorld.Cells(area, 1).Count(c => c.IsDug()) < 22 && frames < 100)
        {
            _world.Frames();
            frames++;
        }
        // The click's own step is the first of the 17 quarter-second ticks.
        Assert.Equal(16, frames);
        Assert.True(_world.AnimBool("IsDigging"));
        Assert.Equal(State.Dig, Site.GetCurrentState());

        _world.Frames();
        Assert.Equal(State.Dig, Site._states[0]); // one frame more
        _world.Frames();
        // The second frame after the target completes the area: 16 + 2 = 18 frames after the
        // click.
        Assert.Equal(State.Complete, Saved(0));
        // The find is in area 1, so area 0 pays coins and the site moves its index on, shows the
        // next area's pit and drops the current stage.
        Assert.Equal(1, SaveDataFacade.GetInt("digAreaCurrentIndex_0-0", -1));
        Assert.True(_world.Area(1)._digParent!.ActiveSelf);
        Assert.Contains(ObjectRegistry.FindAll<CoinExplosion>(), c => c && !c.SceneObject.IsTemplate);
        Assert.False(_world.AnimBool("IsDigging"));
        Assert.Same(_world.Back, _world.EquippedTool!.Transform.Parent);
        Assert.Equal("", _world.Showing());
        Assert.Null(Site._minigameCurrent);
    }

    [Fact]
    public void FinishingTheFindsPitOffersTheSmashStage()
    {
        Save(item: 0, current: 0, area0: State.Dig);
        _world.Wake();
        _world.Enter();
        NearlyDig(_world.Area(0));

        _world.Click("DigButton");
        // About 32 frames, well past the 18 that finishing a nearly dug pit takes. As item and
        // current area are both 0, the pit leads to Item instead of Complete.
        _world.Seconds(0.5f);

        Assert.Equal(State.Item, Saved(0));
        Assert.Equal("TreasurePanel", _world.Showing());
        Assert.Equal("TreasureButton", _world.Listening());
        Assert.Same(_world.Smash, Site._minigameCurrent);
    }

    [Fact]
    public void CarryingSomethingStartsNothingUntilThePlayerComesBackEmptyHanded()
    {
        _world.Wake();
        _world.Player._inventoryStorage!.Modify(_world.World.Shell, 1);

        _world.Enter();
        Assert.True(Site.ContainsPlayer());
        Assert.Equal(State.Idle, Site.GetCurrentState());
        Assert.Equal("", _world.Showing());

        _world.Leave();
        Assert.False(Site.ContainsPlayer());
        // The slot is emptied outside the site, so the second Enter is a fresh arrival with
        // nothing carried.
        _world.Player._inventoryStorage.RemoveAt(0);
        _world.Enter();
        Assert.Equal(State.Detector, Site.GetCurrentState());
        Assert.Equal("DetectorPanel", _world.Showing());
    }

    [Fact]
    public void LeavingMidStageKeepsTheSavedStageAndComingBackResumesIt()
    {
        Save(item: 1, current: 0, area0: State.Dig);
        _world.Wake();
        _world.Enter();
        _world.Click("DigButton");
        // Five frames are too few to dig a cell, so the stage is still under way when the player
        // leaves.
        _world.Frames(5);

        _world.Leave();
        Assert.Equal(State.Dig, Saved(0));
        // The dig stage stays the site's current one after leaving, though the player has to click
        // its button again.
        Assert.Equal(1, _world.Site._minigameCurrent == _world.DigStage ? 1 : 0);
        _world.Enter();
        Assert.Equal("DigPanel", _world.Showing());
        Assert.Equal("DigButton", _world.Listening());
    }

    [Fact]
    public void ASiteWhoseAreasAreAllCompleteStartsNothing()
    {
        // The current index stays on the last area, so Enter still has an area to walk to.
        Save(item: 1, current: 1, area0: State.Complete, area1: State.Complete);
        _world.Wake();
        _world.Enter();
        Assert.Equal("", _world.Showing());
        Assert.Equal("", _world.Listening());
        Assert.Null(_world.Site._minigameCurrent);
        Assert.False(_world.Site.GetShatterItem().present);
    }
}
