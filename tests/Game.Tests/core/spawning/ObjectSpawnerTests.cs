/*
 * Tests ObjectSpawner, which takes objects from an instantiator, places them, and tells both its
 * owner and the object about each spawn and despawn. The instantiator is either a PrefabPool,
 * which hands the same objects out again, or a BasicPrefabInstantiator. Owner and Spawned write
 * what they hear to the static Calls list, so the tests can check the order of the announcements.
 * The constructor clears that list and builds the crab template, and the Spawner helper sets a
 * spawner's fields before activating it.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Spawning;

public sealed class ObjectSpawnerTests : IDisposable
{
    /// <summary>
    /// Static because the engine creates the components that write to it, and they have no
    /// reference to the test. xUnit runs the tests of one class one after another, so entries of
    /// two tests do not mix.
    /// </summary>
    internal static readonly List<string> Calls = new();

    public sealed class Owner : Component, ObjectSpawner.IOwner
    {
        public void OnSpawned(SceneObject obj) => Calls.Add("owner spawned " + obj.Name);

        public void OnDespawn(SceneObject obj) => Calls.Add("owner despawn " + obj.Name);
    }

    public sealed class Spawned : Component, ObjectSpawner.ISpawnObject
    {
        public SceneObject _pGameObject => SceneObject;

        public ObjectSpawner? _pSpawner { get; set; }

        public void OnSpawned() => Calls.Add("object spawned " + Name);

        public void OnDespawn() => Calls.Add("object despawn " + Name);
    }

    /// <summary>
    /// Refuses on call number failAt and accepts the others. With failAt 3, the first two calls
    /// move the position by 1 and 2 along x and the third returns false.
    /// </summary>
    private sealed class FailingPoints(int failAt) : ObjectSpawner.ISpawnPoints
    {
        private int _asked;

        public bool ChooseSpawnPoint(ref Vector3 position)
        {
            if (++_asked == failAt) return false;
            // Adding to the incoming position, not replacing it, lets a test see which position
            // the spawner passed in.
            position += new Vector3(_asked, 0, 0);
            return true;
        }
    }

    private readonly TestScope _scope = new();
    private readonly SceneObject _template;

    public ObjectSpawnerTests()
    {
        Calls.Clear();
        _template = SceneObject.CreateTemplate("Crab");
        _template.AddComponent<Spawned>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The object is inactive while the fields are set, because the spawner checks its set-up on
    /// activation. It stands at z = 5, which tells a spawn at the spawner from a spawn at a given
    /// position such as zero.
    /// </summary>
    private static ObjectSpawner Spawner(SceneObject? instantiator, bool owner = true, SceneObject? points = null)
    {
        var obj = new SceneObject("Spawner");
        obj.Transform.Position = new Vector3(0, 0, 5);
        obj.SetActive(false);
        var spawner = obj.AddComponent<ObjectSpawner>();
        spawner._objectInstantiator = instantiator;
        spawner._owner = owner ? new SceneObject("Owner", typeof(Owner)) : null;
        spawner._defaultSpawnPoints = points;
        spawner._isFailedSpawnError = true;
        obj.SetActive(true);
        return spawner;
    }

    private SceneObject Pool(PrefabPool.EInstantiateFailedPolicy policy, int count)
    {
        var pool = new SceneObject("Pool").AddComponent<PrefabPool>();
        pool._onInstantiateFailed = policy;
        pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = _template, _count = count } };
        // AddComponent ran before the policy and the prefab list were set, so the pool is
        // initialised by hand once both are in place.
        pool.Initialize();
        return pool.SceneObject;
    }

    private static SceneObject Basic(SceneObject? template)
    {
        var obj = new SceneObject("Maker");
        obj.AddComponent<BasicPrefabInstantiator>()._prefab = template;
        return obj;
    }

    [Fact]
    public void AFullReusingPoolHandsTheOldestBackWithADespawnBeforeTheNewSpawnAndOneEntry()
    {
        var spawner = Spawner(Pool(PrefabPool.EInstantiateFailedPolicy.USE_OLDEST, 2));
        var first = spawner.SpawnObject(new Vector3(1, 0, 0))!;
        // The names are changed after spawning so that the entries in Calls show which of the two
        // crabs they concern.
        first.Name = "first";
        spawner.SpawnObject(Vector3.Zero)!.Name = "second";
        Calls.Clear();

        // Both pooled crabs are in use, so the pool gives back the older one. The spawner has to
        // announce its despawn first, or its owner would hear of two spawns in a row for one
        // object.
        var again = spawner.SpawnObject(new Vector3(7, 0, 0));

        Assert.Same(first, again);
        Assert.Equal(new[] { "object despawn first", "owner despawn first", "owner spawned first", "object spawned first" }, Calls);
        // The old entry of the reused object is dropped before it is added again; otherwise the
        // count would be 3.
        Assert.Equal(2, spawner._pSpawnedCount);
        Assert.Equal(new Vector3(7, 0, 0), first.Transform.Position);
    }

    [Fact]
    public void ABasicInstantiatorWithoutATemplateFailsWithAWarning()
    {
        // An instantiator without a template passes the set-up check, so the failure shows only
        // when a spawn is tried.
        var spawner = Spawner(Basic(null));

        Assert.Null(spawner.SpawnObject(Vector3.Zero));
        Assert.Equal(1, _scope.CountLogs(LogType.Warning, "[ObjectSpawner] Failed to instantiate object"));
        Assert.Equal(0, spawner._pSpawnedCount);
    }

    [Fact]
    public void AProviderThatFailsOnTheThirdOfFiveLeavesTwoSpawnedAtItsPoints()
    {
        var spawner = Spawner(Basic(_template));

        spawner.SpawnObjects(5, new FailingPoints(3));

        // The provider would accept calls four and five, so a count of 2 shows that the loop stops
        // at the first refusal.
        Assert.Equal(2, spawner._pSpawnedCount);
        // Index 1 is the second crab: the spawner's (0, 0, 5) plus the provider's 2 along x.
        Assert.Equal(new Vector3(2, 0, 5), spawner.GetSpawned(1)!.Transform.Position);
        Assert.Equal(1, _scope.CountLogs(LogType.Warning, "[ObjectSpawner] Failed to choose spawn point"));
    }

    [Fact]
    public void WithoutAProviderObjectsSpawnAtTheSpawnerAndTheCallbackHearsEach()
    {
        var spawner = Spawner(Basic(_template));
        var heard = new List<Vector3>();

        // The position is read inside the callback, so the object must already be placed when the
        // callback runs.
        spawner.SpawnObjects(2, null, o => heard.Add(o.Transform.Position));

        Assert.Equal(new[] { new Vector3(0, 0, 5), new Vector3(0, 0, 5) }, heard);
    }

    [Fact]
    public void AnObjectDestroyedDirectlyLeavesTheListNextFrameUnannounced()
    {
        var spawner = Spawner(Basic(_template));
        var crab = spawner.SpawnObject(Vector3.Zero)!;
        Calls.Clear();

        EngineObject.DestroyImmediate(crab);
        // The spawner drops destroyed objects from its list during a frame. No despawn went
        // through it, so neither the owner nor the object is told.
        _scope.Step();

        Assert.Equal(0, spawner._pSpawnedCount);
        Assert.Empty(Calls);
    }

    [Fact]
    public void DespawningThroughTheUtilsClearsTheSpawnerAndGivesTheObjectBack()
    {
        var spawner = Spawner(Pool(PrefabPool.EInstantiateFailedPolicy.FAIL, 1));
        var crab = spawner.SpawnObject(Vector3.Zero)!.GetComponent<Spawned>()!;
        Assert.Same(spawner, crab._pSpawner);
        Calls.Clear();

        SpawnObjectUtils.Despawn(crab);

        Assert.Null(crab._pSpawner);
        Assert.Equal(new[] { "object despawn Crab (Clone)", "owner despawn Crab (Clone)" }, Calls);
        Assert.False(crab.SceneObject.ActiveSelf); // back in the pool
        Assert.Equal(0, spawner._pSpawnedCount);

        // Mended: an object that is not spawned is warned about, not despawned through nobody.
        SpawnObjectUtils.Despawn(crab);
        Assert.Equal(1, _scope.CountLogs(LogType.Warning, "[SpawnObjectUtils] Cannot despawn 'Crab (Clone)': it is not spawned"));
        // Asking the spawner directly is refused as well, with a warning of its own.
        spawner.DespawnObject(crab.SceneObject);
        Assert.Equal(1, _scope.CountLogs(LogType.Warning, "[ObjectSpawner] Cannot despawn object"));
    }

    [Fact]
    public void DespawnAllTellsEveryoneAndEmptiesTheList()
    {
        var spawner = Spawner(Basic(_template));
        spawner.SpawnObjects(2, Vector3.Zero);
        var spawned = new[] { spawner.GetSpawned(0)!, spawner.GetSpawned(1)! };
        Calls.Clear();

        spawner.DespawnAll();
        _scope.Step();

        // Two objects, each announced once by itself and once by the owner, make 4 entries.
        Assert.Equal(4, Calls.Count);
        Assert.Equal(0, spawner._pSpawnedCount);
        // An engine object converts to false once it is destroyed, so this checks that both crabs
        // are gone and not just off the list.
        Assert.All(spawned, s => Assert.False(s));
    }

    /// <summary>
    /// Each pair names the part to spoil and the one error expected from it.
    /// </summary>
    public static TheoryData<string, string> SetUpErrors => new()
    {
        { "owner", "[ObjectSpawner] Bad owner" },
        { "instantiator", "[ObjectSpawner] Bad object instantiator" },
        { "no instantiator", "[ObjectSpawner] No object instantiator" },
        { "points", "[ObjectSpawner] Bad spawn points" },
    };

    [Theory]
    [MemberData(nameof(SetUpErrors))]
    public void SetUpProblemsAreErrors(string what, string error)
    {
        // A live object without the needed component, which is a different case from null.
        var empty = new SceneObject("Nothing");
        var obj = new SceneObject("Spawner");
        obj.SetActive(false);
        var spawner = obj.AddComponent<ObjectSpawner>();
        spawner._isFailedSpawnError = true;
        spawner._objectInstantiator = what switch { "instantiator" => empty, "no instantiator" => null, _ => Basic(_template) };
        spawner._owner = what == "owner" ? empty : null;
        spawner._defaultSpawnPoints = what == "points" ? empty : null;
        obj.SetActive(true);

        // Comparing the whole list also shows that a missing owner or missing spawn points are no
        // error.
        Assert.Equal(new[] { error }, _scope.Errors);
        // A bad owner or bad spawn points are reported but spawning still works. Without a usable
        // instantiator the spawn returns null and warns.
        bool valid = what is "owner" or "points";
        Assert.Equal(valid, spawner.SpawnObject(Vector3.Zero) is not null);
        Assert.Equal(valid ? 0 : 1, _scope.CountLogs(LogType.Warning, "[ObjectSpawner] Cannot spawn objects"));
    }
}
