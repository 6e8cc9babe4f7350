using System.Numerics;
using Inventory;
using Pravok.Content.Dig;
using Pravok.Content.FirstRun;
using Pravok.Content.Items;
using Pravok.Content.Tests.World;
using Pravok.Content.World;
using Pravok.Engine;

namespace Pravok.Content.Tests.FirstRun;

/// <summary>The tutorial of a new game: what it is wired to, and a start that leaves nothing in the way of the first find.</summary>
public sealed class TutorialWorldTests : IDisposable
{
    /// <summary>How close to the way a shell may lie: the player's pickup reach and a step to spare.</summary>
    private const float Clearance = 3f;

    private readonly WorldRun _run = new();

    public void Dispose() => _run.Dispose();

    private static Tutorial TheTutorial => SceneManager.FindAll<Tutorial>(includeInactive: true).Single();

    [Fact]
    public void TheTutorialSendsThePlayerToSiteAsAreaTwoThenToSlotZeroOfTheHallItHoldsBack()
    {
        var tutorial = TheTutorial;
        var site = tutorial._digSite!;
        Assert.Equal(ItemCatalogue.Trilobite, site._itemReward!.id);
        WorldRun.Near(DigSiteLayout.Sites[0].AreaPosition(2), site.digAreas[2]!.Transform.Position, 0.01f);
        Assert.Same(SceneManager.FindAll<Museum>().Single()._museumSlots[0], tutorial._museumSlot);
        Assert.Same(WorldRun.ChunkAt(0, -1), tutorial._unlockChunk);
        Assert.Null(tutorial.Transform.Parent);

        // Only the inventory bar is hidden; the money counter stays.
        var bar = ScreenLayerInventory._pInstance!._inventoryPanel!.SceneObject;
        Assert.Equal(new[] { bar }, tutorial._hiddenPanels);
        _run.Step(3);
        Assert.False(bar.ActiveSelf);
        Assert.True(ScreenLayerCurrency._pInstance!._moneyText!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(WorldRun.ChunkAt(0, -1).SceneObject.ActiveSelf);

        // The item marker bobs over slot 0 and starts off.
        var marker = tutorial._itemArrow!;
        Assert.False(marker.ActiveSelf);
        Assert.NotNull(marker.GetComponent<WaterBob>());
        var slot = tutorial._museumSlot!.Transform.Position;
        WorldRun.Near(new Vector3(slot.X, marker.Transform.Position.Y, slot.Z), marker.Transform.Position, 0.01f);
        Assert.True(marker.Transform.Position.Y > 1.5f);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void ThePlayersGuideArrowLiesFlatAtItsFeetAndStartsOff()
    {
        var player = WorldRun.ThePlayer;
        var arrow = player._arrow!;
        Assert.Same(player.Transform, arrow.Transform.Parent);
        Assert.InRange(arrow.Transform.LocalPosition.Y, 0f, 0.1f);
        Assert.Equal(Vector2.Zero, new Vector2(arrow.Transform.LocalPosition.X, arrow.Transform.LocalPosition.Z));
        Assert.Equal(GuideArrows.GuideArrowName, arrow.Name);
        // Flat: every part is far wider than high.
        foreach (var part in arrow.SceneObject.GetComponentsInChildren<Pravok.Engine.Rendering.MeshRenderer>(true))
            Assert.True(part.Transform.LocalScale.Y < 0.1f * part.Transform.LocalScale.Z, part.Name);
    }

    [Fact]
    public void ANewGamesTutorialShowsTheHintThenPointsAtSiteAOnceThePlayerHasWalked()
    {
        var play = new Dig.DigPlay(_run);
        Assert.True(_run.StepUntil(() => Dig.DigPlay.Shows("TutorialMovementPanel"), 20));
        var arrow = WorldRun.ThePlayer._arrow!;
        Assert.False(arrow.SceneObject.ActiveSelf);

        Assert.True(play.WalkTo(WorldLayout.PlayerStart + new Vector3(5.5f, 0f, 0.5f)));
        _run.Step(2);
        Assert.False(Dig.DigPlay.Shows("TutorialMovementPanel"));
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.Same(TheTutorial._digSite!.digAreas[2]!.Transform, arrow.target);
        Assert.True(arrow.Transform.Forward.X > 0.95f, "the arrow does not point east, to site A");
        Assert.Empty(_run.Problems);
    }

    // The way runs from the start to area 2 (the arrow's first target) and on into the site.
    private static float DistanceFromTheWay(Vector3 point)
    {
        var from = new Vector2(WorldLayout.PlayerStart.X, WorldLayout.PlayerStart.Z);
        var area = DigSiteLayout.Sites[0].AreaPosition(2);
        var to = new Vector2(area.X, area.Z);
        var p = new Vector2(point.X, point.Z);
        float t = Math.Clamp(Vector2.Dot(p - from, to - from) / (to - from).LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, from + t * (to - from));
    }

    [Fact]
    public void ANewGamesShellsAndTheShellSpawnerLieOffTheWayToSiteA()
    {
        foreach (var shell in WorldScene.LooseShells) Assert.True(DistanceFromTheWay(shell) > Clearance, shell.ToString());
        var lying = SceneManager.FindAll<InventoryItemGameObject>().Where(i => i._pItemData?.id == ItemCatalogue.Shell && !i.SceneObject.IsTemplate).ToList();
        Assert.NotEmpty(lying);
        Assert.All(lying, i => Assert.True(DistanceFromTheWay(i.Transform.Position) > Clearance, i.Transform.Position.ToString()));

        var spawner = SceneManager.FindAll<TimedSpawnArea>(includeInactive: true).Single(s => s._spawnItems![0]!.id == ItemCatalogue.Shell);
        Assert.True(DistanceFromTheWay(spawner.Transform.Position) - spawner._spawnRadius > Clearance);
        // Nor do they lie within the hint's first steps from the start, whichever way the player tries them.
        Assert.All(WorldScene.LooseShells, s => Assert.True(Vector3.Distance(s, WorldLayout.PlayerStart) > 6.5f, s.ToString()));
    }

    [Fact]
    public void ANewGameWithTheTutorialAndTheQuestsRunsTenSecondsWithoutWarningsOrErrors()
    {
        _run.Step(500);
        Assert.Empty(_run.Problems);
        Assert.False(KelvorEngine.SaveData.SaveDataFacade.HasKey(Tutorial.SAVE_KEY_COMPLETE));
        Assert.Equal(100d, CurrencyController._pMoney);
    }
}
