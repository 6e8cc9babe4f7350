/*
 * Checks that a PrefabPool can make and destroy its instances while a scene builder runs, and that
 * the same calls return false and log an error once the scene plays or when the pool's setting
 * forbids them. Builder code is registered under a scene name and reached through LoadScene, after
 * which the scope is stepped and the results are inspected. MakePool supplies a pool of three
 * coins that initialises on awake.
 */
using KelvorEngine;
using Pravok.Engine;

namespace Pravok.Game.Tests.Core.Pools;

public sealed class OfflinePoolTests : IDisposable
{
    private readonly PoolFixture _f = new();

    public void Dispose() => _f.Dispose();

    private PrefabPool MakePool(bool createOffline)
    {
        var pool = new SceneObject("Pool").AddComponent<PrefabPool>();
        pool._isCreateOffline = createOffline;
        pool._initType = EInitializeType.AWAKE;
        pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = _f.Template("Coin"), _count = 3 } };
        return pool;
    }

    // Mended: a scene's builder is the authoring time, so the offline operations work there and nowhere else.
    [Fact]
    public void InstancesMadeWhileTheBuilderRunsAreTakenOverWhenTheSceneWakes()
    {
        bool created = false, destroyed = false, again = false;
        SceneCatalogue.Register("Level", _ =>
        {
            var scratch = MakePool(true);
            // The new name keeps this pool's messages out of the log count below, which looks for
            // "[PrefabPool:Pool]".
            scratch.SceneObject.Name = "Scratch";
            destroyed = scratch.OfflineCreateInstances() && scratch.OfflineDestroyInstances() && scratch.SceneObject.Transform.ChildCount == 0;
            created = MakePool(true).OfflineCreateInstances();
            again = SceneManager.IsBuilderRunning;
        });
        int made = 0;
        // Sums the sizes at the moment the scene reports itself loaded; 3 means the coins are
        // already in their pool and the emptied scratch pool adds none.
        SceneManager.SceneLoaded += (_, _) => made = SceneManager.FindAll<PrefabPool>().Sum(p => p._pPoolSize);

        SceneManager.LoadScene("Level");
        _f.Scope.Step();

        Assert.True(created && destroyed && again);
        Assert.False(SceneManager.IsBuilderRunning);
        var pool = SceneManager.FindAll<PrefabPool>().Single(p => p._pPoolSize > 0);
        Assert.True(pool._pIsInitialised);
        Assert.Equal(3, made);
        Assert.Equal(3, pool.Transform.ChildCount); // taken over, not made again
        Assert.Equal(1, _f.Scope.CountLogs(LogType.Info, "[PrefabPool:Pool] InitOfflineInstances"));
        Assert.NotNull(pool.AllocateFromPool());
        Assert.Empty(_f.Scope.Errors);
    }

    public static TheoryData<bool, bool, string> Refusals => new()
    {
        { true, true, "[PrefabPool:Pool] Offline create not allowed when playing" },
        { true, false, "[PrefabPool:Pool] Offline destroy not allowed when playing" },
        { false, true, "[PrefabPool:Pool] Offline create not allowed by settings" },
        { false, false, "[PrefabPool:Pool] Offline destroy not allowed by settings" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void OfflineOperationsAreRefusedOnceTheSceneRunsOrWhenTheSettingsSayNo(bool playing, bool create, string error)
    {
        // Starts as true so that the test fails if Run is never reached.
        bool result = true;
        void Run()
        {
            // Each case leaves one reason to refuse: while playing the setting allows the
            // operation, and inside the builder the setting is off.
            var pool = MakePool(createOffline: playing);
            result = create ? pool.OfflineCreateInstances() : pool.OfflineDestroyInstances();
        }
        if (playing)
        {
            Run();
        }
        else
        {
            SceneCatalogue.Register("Level", _ => Run());
            SceneManager.LoadScene("Level");
            _f.Scope.Step();
        }

        Assert.False(result);
        Assert.Equal(1, _f.Scope.CountLogs(LogType.Error, error));
    }
}
