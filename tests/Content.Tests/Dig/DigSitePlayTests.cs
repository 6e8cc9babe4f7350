using System.Numerics;
using Dig;
using Pravok.Content.Dig;
using Pravok.Content.Items;
using Pravok.Content.Tests.World;
using Pravok.Engine;
using State = Dig.DigSite.DigSiteState;

namespace Pravok.Content.Tests.Dig;

/// <summary>
/// Site A played headless as a player plays it: walking in with empty hands, detecting, brushing, digging, and the
/// smash stage that puts the Trilobite in hand, or the coins of an area without it; and what a restart brings back.
/// </summary>
public sealed class DigSitePlayTests : IDisposable
{
    private readonly WorldRun _run = new();
    private readonly ScriptedInputSource _input = new();
    private DigPlay _play;

    public DigSitePlayTests()
    {
        Input.SetSource(_input);
        _play = new DigPlay(_run);
    }

    public void Dispose()
    {
        Input.SetSource(null);
        _run.Dispose();
    }

    private static DigSite SiteA => DigPlay.Site(ItemCatalogue.Trilobite);

    private static DigArea Current => SiteA.GetCurrentDigArea()!;

    private static State CurrentState => SiteA._states[SiteA.GetCurrentDigAreaIndex()];

    /// <summary>From the start, a step south, between the shells lying about and the rock, then east into site A until the site has the player.</summary>
    private void WalkIntoSiteA()
    {
        Assert.True(_play.WalkTo(new Vector3(0f, 0f, -4.5f)));
        bool inside = _play.WalkTo(new Vector3(SiteA.GetDigArea(0)!.Transform.Position.X, 0f, -4.5f), done: () => SiteA.ContainsPlayer());
        Assert.True(inside, DigPlay.Position + " " + SiteA.SceneObject.ActiveInHierarchy + " " + SiteA.GetComponent<Pravok.Engine.Physics.BoxCollider>()!.Bounds + string.Join("|", _run.Problems));
        _run.Step(3);
    }

    private void Detect()
    {
        Assert.True(DigPlay.Shows("DetectorPanel"));
        _play.Click("DetectorButton");
        Assert.Equal("Detector", DigPlay.Player._equipItem!.SceneObject.Name.Replace(" (Clone)", ""));
        Assert.True(_play.WalkTo(Current.Transform.Position, done: () => DigPlay.Shows("BrushPanel")));
        _play.Click("BrushButton");
        Assert.Equal(State.Brush, CurrentState);
    }

    private void Brush()
    {
        Assert.True(_play.Work(DigMinigameBrush.DIG_OFFSET, p => DigPlay.NearestTuft(Current, p), () => CurrentState == State.Dig));
        Assert.True(Current._fenceVisual!.ActiveSelf);
        Assert.True(DigPlay.Shows("DigPanel"));
    }

    private void DigPit()
    {
        var area = Current;
        _play.Click("DigButton");
        Assert.True(_play.Work(DigMinigameDig.DIG_OFFSET, p => DigPlay.NextCell(area, p), () => area.IsFinishedDiggable()));
        _run.Step(3);
    }

    /// <summary>Presses and lets go until the find shows; how many strikes it took.</summary>
    private int Smash()
    {
        _play.Click("TreasureButton");
        Assert.True(_run.StepUntil(() => DigPlay.Shows("SmashPanel"), 300));
        int strikes = 0;
        while (!DigPlay.Shows("SmashCompletePanel") && strikes < 20)
        {
            _input.SetMouseButton(0, true);
            _run.Step(6);
            _input.SetMouseButton(0, false);
            _run.Step(6);
            strikes++;
        }
        Assert.True(DigPlay.Shows("SmashCompletePanel"));
        return strikes;
    }

    [Fact]
    public void SiteAPlayedThroughFromTheStartPutsTheTrilobiteInHandAndAnotherAreaPaysCoins()
    {
        Assert.Equal(0, DigPlay.Slot(0).stack);
        WalkIntoSiteA();
        Assert.Equal("DetectorPanel", DigPlay.Showing());
        // A first visit digs for the find first.
        Assert.Equal(SiteA.GetItemDigAreaIndex(), SiteA.GetCurrentDigAreaIndex());

        Detect();
        Brush();
        DigPit();
        Assert.Equal(State.Item, CurrentState);
        Assert.True(DigPlay.Shows("TreasurePanel"));

        // Seven pieces: three, three, then the last.
        Assert.Equal(3, Smash());
        var smash = SiteA._minigameItem!;
        Assert.True(smash._rayBg!.SceneObject.ActiveInHierarchy);
        Assert.True(ScreenLayerUIEffects._pInstance!.celebrationParticles.All(p => p!.IsPlaying));
        Assert.Equal(ItemCatalogue.Trilobite, smash.itemGo!.GetComponent<Inventory.InventoryItemGameObject>()!._itemData!.id);
        _play.Click("SmashButton");
        Assert.Same(ItemCatalogue.Load(ItemCatalogue.Trilobite), DigPlay.Slot(0).itemData);
        Assert.Equal(1, DigPlay.Slot(0).stack);
        Assert.Equal(State.Complete, SiteA._states[SiteA.GetItemDigAreaIndex()]);
        Assert.NotEqual(SiteA.GetItemDigAreaIndex(), SiteA.GetCurrentDigAreaIndex());
        Assert.Empty(_run.Problems);
    }

    // Money held and money paid into locked land: a player who works near a wall may be buying the land behind it.
    private static double Wealth() => CurrencyController._pMoney + LevelController._levelChunks!.Sum(c => c._costGold - c.GetCost());

    [Fact]
    public void AnAreaWithoutTheFindPaysFiftyCoins()
    {
        // The find's area finished already: the site goes on with another.
        WalkIntoSiteA();
        _run.Step();
        int find = SiteA.GetItemDigAreaIndex();
        SiteA.StopSite();
        SiteA._states[find] = State.Complete;
        SiteA.SetTreasureArea((find + 1) % SiteA.digAreas.Length);
        SiteA.StartSite();
        _run.Step();

        Detect();
        Brush();
        double before = Wealth();
        DigPit();
        Assert.True(_run.StepUntil(() => Wealth() >= before + DigProps.CoinValue, 300));
        Assert.Equal(before + DigProps.CoinValue, Wealth());
        Assert.Equal(State.Complete, SiteA._states[(find + 1) % SiteA.digAreas.Length]);
        Assert.Equal(0, DigPlay.Slot(0).stack);
    }

    /// <summary>After a restart the player may already stand in the site; otherwise walks in as before.</summary>
    private void ComeBack()
    {
        _play = new DigPlay(_run);
        _run.Step(5);
        if (!SiteA.ContainsPlayer()) WalkIntoSiteA();
    }

    [Fact]
    public void ARestartMidStageResumesAtTheSavedStage()
    {
        WalkIntoSiteA();
        Detect();
        Brush();
        int current = SiteA.GetCurrentDigAreaIndex();

        _run.Restart();
        ComeBack();

        Assert.Equal(current, SiteA.GetCurrentDigAreaIndex());
        Assert.Equal(State.Dig, CurrentState);
        Assert.Equal("DigPanel", DigPlay.Showing());
        Assert.True(Current._fenceVisual!.ActiveSelf);
        Assert.All(Current._brushLayer, t => Assert.True(t!.IsDug()));
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void AFinishedPitComesBackClearedWithItsRockAndTheSmashOffered()
    {
        WalkIntoSiteA();
        Detect();
        Brush();
        DigPit();
        Assert.Equal(State.Item, CurrentState);

        _run.Restart();
        ComeBack();

        // The whole top layer, and below it a square one cell smaller on each side per layer.
        var area = Current;
        Assert.Equal(new[] { 225, 169, 121 }, area._cellLayers.Select(l => l.cells.Count(c => c!.IsDug())).ToArray());
        Assert.All(area._cellLayers[2].cells.Where(c => c!.IsDug()), c => Assert.InRange(c!._x, 2, 12));
        Assert.False(area._displayParent!.ActiveSelf);
        Assert.True(area._fenceVisual!.ActiveSelf);
        Assert.True(SiteA.GetShatterItem().present);
        Assert.Equal("TreasurePanel", DigPlay.Showing());
        Assert.Empty(_run.Problems);
    }
}
