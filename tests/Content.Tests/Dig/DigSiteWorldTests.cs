/*
 * Boots the whole game headless and checks the dig sites the world builds against the plans in
 * DigSiteLayout. Each test reads a plan, finds the built site by the id of its find, and compares
 * chunks, areas, trigger, ground and saved keys with it. The tests share no run: xUnit makes a new
 * instance of the class per test, so what one unlocks or restarts does not reach the next. Two
 * tests cover more than wiring: one compares the tufts across a restart, the other drives the
 * player's animator directly and counts the dust it raises.
 */
using System.Numerics;
using Dig;
using KelvorEngine.SaveData;
using Pravok.Content.Dig;
using Pravok.Content.Items;
using Pravok.Content.Tests.World;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Tests.Dig;

/// <summary>The dig sites as the world builds them: where they stand, what they hold, how their chunks wire them.</summary>
public sealed class DigSiteWorldTests : IDisposable
{
    private readonly WorldRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Single makes a find id that no plan, or more than one plan, carries fail here rather than in
    /// a later assertion.
    /// </summary>
    private static DigSitePlan Plan(string findId) => DigSiteLayout.Sites.Single(s => s.FindId == findId);

    /// <summary>
    /// The drawn surface is a child of the chunk's ground, while the collider sits on the ground
    /// object itself, so one can be switched off without the other.
    /// </summary>
    private static SceneObject Surface(int x, int z) => WorldRun.ChunkAt(x, z)._ground!.Transform.Find("Surface")!.SceneObject;

    /// <summary>
    /// The key is worked out from the planned position of the first area, so this finds a site's
    /// save only while the built area stands where the plan puts it.
    /// </summary>
    private static bool HasKeys(DigSitePlan plan) => SaveDataFacade.HasKey(DigSite.ItemIndexKey(plan.AreaPosition(0)));

    [Theory]
    [InlineData(ItemCatalogue.Trilobite, 3)]
    [InlineData(ItemCatalogue.Ammonite, 1)]
    [InlineData(ItemCatalogue.Skull, 2)]
    public void EachSiteHasAnAreaAtTheCentreOfEachOfItsChunksAndItsFind(string findId, int areas)
    {
        var plan = Plan(findId);
        var site = DigPlay.Site(findId);
        var (x, z) = plan.First;

        Assert.Same(WorldRun.ChunkAt(x, z).GetUnlockGameObject(), site.Transform.Parent!.SceneObject);
        Assert.Same(ItemCatalogue.Load(findId), site._itemReward);
        // A first area in chunk x = 2, z = 1 would give digAreaItemIndex_30-15. Moving that area
        // changes the key, and a save made under the old one is no longer found.
        Assert.Equal(areas, site.digAreas.Length);
        // The first area names the site's saved keys by its whole world coordinates.
        Assert.Equal($"digAreaItemIndex_{15 * x}-{15 * z}", DigSite.ItemIndexKey(site.digAreas[0]!.Transform.Position));
        for (int i = 0; i < areas; i++)
        {
            var area = site.digAreas[i]!;
            var (cx, cz) = plan.Cells[i];
            WorldRun.Near(new Vector3(15f * cx, 0.4f, 15f * cz), area.Transform.Position, 0.02f);
            Assert.Equal(0.2f, area._cellHeight);
            Assert.Equal(3, area.GetLayerCount());
            // A full layer is 15 × 15 = 225 cells, with no gaps.
            Assert.All(area._cellLayers, l => Assert.Equal(225, l.cells.Count(c => c != null)));
            // The top layer's upper face lies on the ground.
            Assert.Equal(0f, area._cellLayers[0].cells[0]!.Transform.Position.Y + DigTemplates.CellHeight * 0.5f, 4);
            Assert.NotEmpty(area._brushLayer);
            Assert.False(area._fenceVisual!.ActiveSelf);
            Assert.NotSame(area.SceneObject, area._fenceVisual.Transform.Parent!.SceneObject);
        }

        // The trigger covers the site's chunks up to their walls.
        var trigger = site.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        // One wall thickness comes off at either end. The spans below count steps between chunks,
        // not chunks: a site of one chunk has span 0 and keeps just the inner width, and three in
        // a row have span 2 and add 30.
        float inner = 15f - 2f * ChunkBuilder.WallThickness;
        int spanX = plan.Cells.Max(c => c.X) - plan.Cells.Min(c => c.X);
        int spanZ = plan.Cells.Max(c => c.Z) - plan.Cells.Min(c => c.Z);
        Assert.Equal(inner + 15f * spanX, trigger.Size.X, 3);
        Assert.Equal(inner + 15f * spanZ, trigger.Size.Z, 3);
        // The mean of the chunk centres is the middle of the trigger only while the chunks are
        // evenly laid out. An L with x cells 0, 0 and 1 would give 5 here, though the middle of
        // its span is 7.5.
        var centre = plan.Cells.Aggregate(Vector3.Zero, (s, c) => s + new Vector3(15f * c.X, 0f, 15f * c.Z)) / plan.Cells.Length;
        WorldRun.Near(centre, site.Transform.Position, 1e-3f);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void UnderAnOpenAreaTheGroundIsNotDrawnButStillBearsThePlayer()
    {
        foreach (var (x, z) in Plan(ItemCatalogue.Trilobite).Cells)
        {
            Assert.False(Surface(x, z).GetComponent<MeshRenderer>()!.Enabled);
            Assert.True(WorldRun.ChunkAt(x, z)._ground!.GetComponent<BoxCollider>()!.Enabled);
        }
        // A locked site keeps its plain ground.
        Assert.True(Surface(2, 1).GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(Surface(-1, 1).GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void ALockedSiteSleepsUntilItsChunkOpensAndSiteCOpensWhole()
    {
        var c = Plan(ItemCatalogue.Skull);
        Assert.True(HasKeys(Plan(ItemCatalogue.Trilobite)));
        Assert.False(HasKeys(Plan(ItemCatalogue.Ammonite)));
        Assert.False(HasKeys(c));
        // Chunk (3, 1) follows (2, 1) as its master, and the master has none itself. That link is
        // why unlocking (2, 1) alone is expected to open the whole site.
        Assert.Same(WorldRun.ChunkAt(2, 1), WorldRun.ChunkAt(3, 1)._masterLevelChunk);
        Assert.Null(WorldRun.ChunkAt(2, 1)._masterLevelChunk);

        WorldRun.ChunkAt(2, 1).Unlock();
        _run.Step(150);

        foreach (var (x, z) in c.Cells)
        {
            Assert.True(WorldRun.ChunkAt(x, z)._pIsUnLocked);
            Assert.True(WorldRun.ChunkAt(x, z).GetUnlockGameObject()!.ActiveInHierarchy);
            Assert.False(Surface(x, z).GetComponent<MeshRenderer>()!.Enabled);
        }
        var site = DigPlay.Site(ItemCatalogue.Skull);
        Assert.True(HasKeys(c));
        // The site chooses which area comes first, so the index is read from it and not assumed to
        // be 0.
        Assert.True(site.GetDigArea(site.GetCurrentDigAreaIndex())!._digParent!.ActiveInHierarchy);
        Assert.Empty(_run.Problems);
    }

    // Where each tuft of every area lies and which template it came from.
    private static string Tufts() => string.Join(";", DigSiteLayout.Sites.SelectMany(p => DigPlay.Site(p.FindId).digAreas)
        .Select(a => string.Join(",", a!._brushLayer.Select(t => $"{t!._index}:{t.Transform.LocalScale.Y:0.00}"))));

    [Fact]
    public void EveryRunBuildsTheSameTuftsAndEachAreaItsOwn()
    {
        string first = Tufts();
        var a = DigPlay.Site(ItemCatalogue.Trilobite);
        // This overload compares tuft indexes without heights, so the two areas must differ in
        // which tufts they hold; a difference in scale alone would not pass.
        Assert.NotEqual(Tufts(a.digAreas[0]!), Tufts(a.digAreas[1]!));

        _run.Restart();

        // The sites are looked up again, so the string taken before the restart is compared with
        // newly built tufts.
        Assert.Equal(first, Tufts());
    }

    private static string Tufts(DigArea area) => string.Join(",", area._brushLayer.Select(t => t!._index));

    [Fact]
    public void TheExplorerCarriesAShovelAndItsToolLoopsRaiseTheirStrokeEventsOnlyWhileTheToolWorks()
    {
        var player = WorldRun.ThePlayer;
        Assert.Same(player._backTransform, player._equipItem!.Parent);
        var animator = player._animator!;
        foreach (var name in new[] { "MoveSpeed", "IsHolding", "IsDigging", "IsSweeping", "DigSpeed" })
            Assert.Contains(animator.Parameters, p => p.Name == name);
        Assert.NotNull(player._rightHandTransform!.GetComponentInParent<Animator>());

        // Counts the dust objects present at this moment, not the strokes made, so the ranges
        // below depend on how long a puff stays as well as on the 60 frames stepped. The prefix
        // match allows for a suffix on a spawned object's name.
        static int Puffs(string name) => SceneManager.FindAll<ParticleSystem>().Count(o => o.Name.StartsWith(name, StringComparison.Ordinal));
        animator.SetBool("IsDigging", true);
        animator.SetFloat("DigSpeed", 0f);
        _run.Step(60);
        // The digging flag is set but the speed is 0: the state alone must raise no dust.
        Assert.Equal(0, Puffs("Dig Dust"));
        animator.SetFloat("DigSpeed", 1f);
        _run.Step(60);
        Assert.InRange(Puffs("Dig Dust"), 1, 3);

        animator.SetBool("IsDigging", false);
        // DigSpeed is still 1 from the digging half, so sweeping is tested with the tool working.
        animator.SetBool("IsSweeping", true);
        _run.Step(60);
        Assert.InRange(Puffs("Sweep Dust"), 2, 5);
        Assert.Empty(_run.Problems);
    }
}
