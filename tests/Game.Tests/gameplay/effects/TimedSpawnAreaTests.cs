/*
 * Checks a spawner that drops inventory items over a disc of ground, by timer or by direct calls
 * to Spawn, up to a limit of living items. The constructor builds one item kind, Ground lays a
 * floor on a chosen layer, and Spawner assembles an inactive owner and then activates it. Direct
 * calls show the limit and the warnings at once, while growth, the timer and the count on the sign
 * need Step. The random source is seeded before each test, so positions and rotations repeat.
 */
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Effects;

public sealed class TimedSpawnAreaTests : IDisposable
{
    private const float STEP = 0.02f;
    private const int GROUND = 9;
    private const int ROCK = 4;

    private readonly GameplayScope _scope = new();
    private readonly InventoryItemData _shell;

    public TimedSpawnAreaTests()
    {
        RandomSource.Shared.Seed(3);
        var template = SceneObject.CreateTemplate("Shell");
        template.Transform.LocalScale = new Vector3(0.5f);
        template.Layer = 11; // items lying in the world
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        var item = template.AddComponent<InventoryItemGameObject>();
        // Item and data point at each other: the item gets its data below, and the data gets this
        // item as the object to place in the world.
        item._itemDisplay = template;
        _shell = DataAsset.Create<InventoryItemData>();
        _shell.id = "Shell";
        _shell.stackMax = 5;
        _shell.worldSpace = item;
        _shell.uiSpace = Sprite.Create(new Texture2D(4, 4) { Name = "Shell Icon" });
        item._itemData = _shell;
    }

    public void Dispose() => _scope.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _scope.Host.StepDelta(STEP);
    }

    private static void Ground(int layer)
    {
        var ground = new SceneObject("Ground") { Layer = layer };
        // The box is 1 high and centred at -0.5, so its top lies at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    private TimedSpawnArea Spawner(int max = 3, float delay = 100f)
    {
        var owner = new SceneObject("Spawner");
        // Kept inactive until every field, label and the position are set, so that activation
        // finds the finished setup.
        owner.SetActive(false);
        var spawner = owner.AddComponent<TimedSpawnArea>();
        spawner._spawnItems = new[] { _shell };
        spawner._maxSpawns = max;
        // Equal bounds make the delay exact. The default of 100 s is 5000 frames, longer than any
        // test runs, so with it items come only from direct calls to Spawn.
        spawner._delayMin = spawner._delayMax = delay;
        // The cast can hit rock as well as ground, but only ground is valid; a spot on rock is
        // therefore hit and refused, not missed.
        spawner._castLayers = (1 << GROUND) | (1 << ROCK);
        spawner._validLayers = 1 << GROUND;
        spawner.icon = Child(owner, "Icon").AddComponent<Image>();
        spawner.countTextFg = Child(owner, "Count").AddComponent<Text>();
        spawner.countTextBg = Child(owner, "Count Shadow").AddComponent<Text>();
        owner.Transform.Position = new Vector3(2, 0, -1);
        owner.SetActive(true);
        return spawner;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private static string Count(TimedSpawnArea spawner) => spawner.countTextFg!.Value + "/" + spawner.countTextBg!.Value;

    [Fact]
    public void AFullSpawnerSpawnsNothingUntilOneOfItsItemsIsCollected()
    {
        Ground(GROUND);
        var spawner = Spawner(max: 3);

        Assert.True(spawner.Spawn());
        Assert.True(spawner.Spawn());
        Assert.True(spawner.Spawn());
        // No frame has passed, so Spawn itself must count the living items and refuse the fourth.
        Assert.False(spawner.Spawn());
        Step();
        Assert.Equal("3/3", Count(spawner));

        // A collected item is destroyed at the end of its frame.
        EngineObject.Destroy(spawner._pSpawned[1]);
        // Destruction is still pending here, so the item keeps its place until the frame ends.
        Assert.False(spawner.Spawn());
        Step(2);
        Assert.Equal("2/2", Count(spawner));
        Assert.True(spawner.Spawn());
        Assert.False(spawner.Spawn());
        // Entries that were destroyed compare equal to null and are left out of the count.
        Assert.Equal(3, spawner._pSpawned.Count(item => item != null));
    }

    [Fact]
    public void TheTimerKeepsSpawningUpToTheMostAliveAtOnce()
    {
        Ground(GROUND);
        var spawner = Spawner(max: 4, delay: 0.1f);

        // 0.1 s is five frames: nothing after four, one item after six.
        Step(4);
        Assert.Empty(spawner._pSpawned);
        Step(2);
        Assert.Single(spawner._pSpawned);
        // 100 frames leave time for at least 16 more spawns at six frames each, so it is the limit
        // of 4 that stops them.
        Step(100);
        Assert.Equal(4, spawner._pSpawned.Count);
        Assert.Equal("4/4", Count(spawner));
    }

    [Theory]
    [InlineData(ROCK)]
    [InlineData(-1)]
    public void ASpawnerOnGroundThatIsNotValidNeverSpawns(int groundLayer)
    {
        // ROCK gives a floor the cast hits but may not use; -1 leaves no floor at all.
        if (groundLayer >= 0) Ground(groundLayer);
        var spawner = Spawner(max: 5, delay: 0.05f);

        Assert.False(spawner.Spawn());
        // 300 frames are 6 s, many times the 0.05 s delay, so the timer gets plenty of chances to
        // spawn wrongly.
        Step(300);

        Assert.Empty(spawner._pSpawned);
        Assert.Equal("0/0", Count(spawner));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ItemsAppearOverTheSpawnDiscAtTheSpawnHeightAndGrowToTheirScale(bool randomRotation)
    {
        Ground(GROUND);
        var spawner = Spawner(max: 20);
        spawner._randomRotation = randomRotation;

        for (int i = 0; i < 20; i++) Assert.True(spawner.Spawn());
        var items = spawner._pSpawned.ToList();

        foreach (var item in items)
        {
            var p = item.Transform.Position;
            Assert.Equal(5f, p.Y, 4);
            // The disc has radius 5 and is centred on the spawner at x 2, z -1; distance is
            // measured on the ground plane, without the height.
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(2, -1)), 0f, 5f + 1e-4f);
            Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
            Assert.Equal(randomRotation, item.Transform.Rotation != Quaternion.Identity);
        }
        // Random points could coincide, so more than 15 different ones out of 20 is enough to rule
        // out a fixed spot.
        Assert.True(items.Select(i => i.Transform.Position).Distinct().Count() > 15);

        Step(8);
        // Growth starts at zero; after 8 frames it must be under way but unfinished, and after 18
        // it must equal the template's 0.5 exactly.
        Assert.InRange(items[0].Transform.LocalScale.X, 0.05f, 0.49f);
        Step(10);
        Assert.All(items, i => Assert.Equal(new Vector3(0.5f), i.Transform.LocalScale));
    }

    [Fact]
    public void TheSignShowsTheFirstKindsIconAndALiveCount()
    {
        Ground(GROUND);
        var bone = DataAsset.Create<InventoryItemData>();
        bone.uiSpace = Sprite.Create(new Texture2D(4, 4) { Name = "Bone Icon" });
        bone.worldSpace = _shell.worldSpace;
        var owner = new SceneObject("Spawner");
        owner.SetActive(false);
        var spawner = owner.AddComponent<TimedSpawnArea>();
        spawner._spawnItems = new[] { _shell, bone };
        spawner._castLayers = spawner._validLayers = 1 << GROUND;
        spawner.icon = Child(owner, "Icon").AddComponent<Image>();
        // The shadow label is left unset, so the count has to be written without it.
        spawner.countTextFg = Child(owner, "Count").AddComponent<Text>();
        owner.SetActive(true);

        Assert.Same(_shell.uiSpace, spawner.icon.Sprite);
        Assert.True(spawner.Spawn());
        Step();
        Assert.Equal("1", spawner.countTextFg.Value);

        // A sign without an icon, or a spawner without kinds, is no fault.
        var bare = new SceneObject("Bare").AddComponent<TimedSpawnArea>();
        Assert.Null(bare.icon);
        Step();
    }

    [Fact]
    public void ASpawnerWithNothingToSpawnSaysSo()
    {
        Ground(GROUND);
        var spawner = Spawner();
        // Swapped after activation, so Spawn must look at the array on each call. With valid
        // ground below, only the kinds can be the cause of the refusal.
        spawner._spawnItems = Array.Empty<InventoryItemData>();

        Assert.False(spawner.Spawn());
        Assert.Contains("[TimedSpawnArea] Spawn: 'Spawner' has no item kinds to spawn", _scope.Warnings);

        spawner._spawnItems = new[] { DataAsset.Create<InventoryItemData>() };
        Assert.False(spawner.Spawn());
        Assert.Contains("[TimedSpawnArea] Spawn: 'Spawner' has an item kind without a world object", _scope.Warnings);
    }
}
