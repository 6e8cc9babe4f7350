/*
 * Covers PrefabPool from initialisation through allocation, growth and return to the loss of
 * instances destroyed elsewhere. PoolFixture.Pool gives an initialised pool with a number of
 * copies of each named template, and the tests compare counts, logs and the calls its recorders
 * write to the shared list. The fixture caches templates by name, so a template that needs
 * recorders must be requested with its labels before a pool asks for that name. Tests that need
 * other settings build the component by hand and fill its fields before it initialises.
 */
using KelvorEngine;
using System.Numerics;
using Pravok.Engine;
using static PrefabPool.EInstantiateFailedPolicy;

namespace Pravok.Game.Tests.Core.Pools;

public sealed class PrefabPoolTests : IDisposable
{
    private readonly PoolFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void InstancesAreMadeFreeUnderThePoolAndCallbacksRunFromTheLastComponentToTheFirst()
    {
        var pool = _f.Pool(FAIL, 1, "Coin");
        _f.Calls.Clear();
        // Creates the cached Gem with its three recorders; had Pool asked first, it would have
        // made a Gem without any.
        _f.Template("Gem", "A", "B", "C");
        var gems = _f.Pool(FAIL, 1, "Gem");
        var gem = PoolFixture.At(gems, 0);

        // Recorders receive their list from the pool's _OnInstanceCreated event, so these entries
        // also show that the event fires before OnInstantiated.
        Assert.Equal(new[] { "Gem (Clone)/C made", "Gem (Clone)/B made", "Gem (Clone)/A made" }, _f.Calls);
        Assert.False(gem.ActiveSelf);
        Assert.Same(gems.Transform, gem.Transform.Parent);
        Assert.True(_f.Template("Gem").ActiveSelf); // the template is switched off only while it is copied

        _f.Calls.Clear();
        gems.ReturnToPool(gems.AllocateFromPool());
        Assert.Equal(new[] { "Gem (Clone)/C out", "Gem (Clone)/B out", "Gem (Clone)/A out", "Gem (Clone)/C back", "Gem (Clone)/B back", "Gem (Clone)/A back" }, _f.Calls);
        Assert.Equal(1, pool._pPoolSize);
    }

    [Fact]
    public void AHandedOutInstanceIsPlacedAndAReturnedOneIsInactiveUnderTheContainerAtLocalZero()
    {
        var pool = _f.Pool(FAIL, 1, "Coin");
        var parent = new SceneObject("Shelf").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        // The shelf is moved and scaled to tell world values from local ones. The position reads
        // back as (3, 4, 5) in world space although the parent stands at x = 10, while the local
        // scale stays at one, so the coin takes on the shelf's scale of 2. Rounding absorbs the
        // float error of the conversion.
        var coin = pool.AllocateFromPool(new Vector3(3, 4, 5), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), parent)!;

        Assert.True(coin.ActiveSelf);
        Assert.Same(parent, coin.Transform.Parent);
        Assert.Equal(new Vector3(3, 4, 5), PoolFixture.Round(coin.Transform.Position));
        Assert.Equal(Vector3.One, PoolFixture.Round(coin.Transform.LocalScale));

        pool.ReturnToPool(coin);
        Assert.False(coin.ActiveSelf);
        Assert.Same(pool.Transform, coin.Transform.Parent);
        Assert.Equal(Vector3.Zero, coin.Transform.LocalPosition);
        Assert.Equal(0, pool._pActiveCount);
    }

    [Fact]
    public void UseOldestHandsTheFirstInstanceOutAgainWithoutItsReturnCallbacks()
    {
        _f.Template("Coin", "A");
        var pool = _f.Pool(USE_OLDEST, 2, "Coin");
        var first = pool.AllocateFromPool();
        pool.AllocateFromPool();
        _f.Calls.Clear();

        var third = pool.AllocateFromPool();

        Assert.Same(first, third);
        // Reuse gives no "back" call, so a component cannot count on OnReturnToPool having run
        // before its next OnAllocatedFromPool.
        Assert.Equal(new[] { "Coin (Clone)/A out" }, _f.Calls);
        Assert.True(pool._pCanReuseInstances);
        Assert.Equal(2, pool._pPoolSize);
    }

    /// <summary>
    /// The turn goes through the initial instances and carries on across growths. With three
    /// templates and seven allocations, GROW_DOUBLE goes from 3 to 6 at the fourth request and from
    /// 6 to 12 at the seventh. GROW_BY_ONE adds just the fourth and fifth instances, from A and B.
    /// </summary>
    public static TheoryData<PrefabPool.EInstantiateFailedPolicy, int, string[], int, string> Growth => new()
    {
        // policy, copies of each template, templates, allocations, the sources of every instance afterwards
        { FAIL, 2, new[] { "A" }, 3, "A,A" },
        { GROW_BY_ONE, 1, new[] { "A", "B", "C" }, 5, "A,B,C,A,B" },
        { GROW_DOUBLE, 1, new[] { "A", "B" }, 3, "A,B,A,B" },
        { GROW_DOUBLE, 1, new[] { "A", "B", "C" }, 7, "A,B,C,A,B,C,A,B,C,A,B,C" },
        { GROW_BY_ORIG, 1, new[] { "A", "B", "C" }, 4, "A,B,C,A,B,C" },
    };

    [Theory]
    [MemberData(nameof(Growth))]
    public void GrowthCopiesTheInitialInstancesInTurn(PrefabPool.EInstantiateFailedPolicy policy, int count, string[] templates, int allocations, string sources)
    {
        var pool = _f.Pool(policy, count, templates);

        int handedOut = 0;
        for (int i = 0; i < allocations; i++)
            if (pool.AllocateFromPool() is not null) handedOut++;

        Assert.Equal(sources, PoolFixture.Sources(pool));
        // The FAIL row asks three times of a pool of two, so its last request gets null; under the
        // other policies each request is served.
        Assert.Equal(policy == FAIL ? 2 : allocations, handedOut);
        Assert.Equal(policy != FAIL, pool._pCanGrow);
    }

    [Fact]
    public void GrowByOrigAfterADoublingAddsTheOriginalCountContinuingTheTurn()
    {
        var pool = _f.Pool(GROW_DOUBLE, 1, "A", "B", "C");
        for (int i = 0; i < 4; i++) pool.AllocateFromPool(); // 3 -> 6
        pool._onInstantiateFailed = GROW_BY_ONE;
        // The first two requests take the instances that the doubling left free, and only the
        // third makes the pool grow.
        for (int i = 0; i < 3; i++) pool.AllocateFromPool(); // 7: A
        pool._onInstantiateFailed = GROW_BY_ORIG;
        for (int i = 0; i < 1; i++) pool.AllocateFromPool(); // +3: B, C, A

        // GROW_BY_ORIG adds the 3 instances the pool began with, not its present 7, which gives
        // 10, and copying resumes after the A of the seventh.
        Assert.Equal("A,B,C,A,B,C,A,B,C,A", PoolFixture.Sources(pool));
    }

    [Fact]
    public void DoublingAFullPoolOfSixteenLogsTheIncreaseWithThePoolsName()
    {
        var pool = _f.Pool(GROW_DOUBLE, 16, "Coin");
        for (int i = 0; i < 16; i++) pool.AllocateFromPool();
        Assert.Equal(0, _f.Scope.CountLogsStartingWith(LogType.Error, "Pool size increased"));

        Assert.NotNull(pool.AllocateFromPool());

        Assert.Equal(32, pool._pPoolSize);
        Assert.Equal(17, pool._pActiveCount);
        // The growth is logged at error level even though the request succeeds, so a test that
        // expects no errors cannot double a pool this way.
        Assert.Equal(1, _f.Scope.CountLogs(LogType.Error, "Pool size increased: Pool"));
    }

    [Fact]
    public void UsageTrackingWarnsOfGrowthUnlessGrowingIsOkAndReportsWhatItSaw()
    {
        var pool = new SceneObject("Tracked").AddComponent<PrefabPool>();
        pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = _f.Template("Coin"), _count = 2 } };
        pool._isTrackUsage = true;
        pool._onInstantiateFailed = GROW_BY_ONE;
        pool.Initialize();

        // The three reports see different states: nothing used of 2, then both used, then a third
        // allocation that has grown the pool to 3.
        pool.ReportUsage();
        pool.AllocateFromPool();
        pool.AllocateFromPool();
        pool.ReportUsage();
        pool.AllocateFromPool();
        pool.ReportUsage();

        Assert.Equal(new[]
        {
            "[PrefabPool:Tracked] - Has NOT Used Some Allocations: 2",
            "[PrefabPool:Tracked] - Has Used ALL Allocations, Consider Raising",
            "[PrefabPool:Tracked] - Has grown 1 times; currSize=3, origSize=2",
        }, _f.Scope.Logs.Where(l => l.Type == LogType.Info && l.Message.Contains("- Has", StringComparison.Ordinal)).Select(l => l.Message));
        Assert.Equal(1, _f.Scope.CountLogs(LogType.Warning, "[PrefabPool:Tracked] - Has grown 1 times; currSize=3, origSize=2"));
    }

    [Fact]
    public void AnUninitialisedPoolAndAStrangerAreRefusedWithErrors()
    {
        var pool = new SceneObject("Cold").AddComponent<PrefabPool>();
        // The null entry must be passed over: after Initialize the pool still has one coin to hand
        // out.
        pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = _f.Template("Coin"), _count = 1 }, null };

        Assert.Null(pool.AllocateFromPool());
        Assert.Equal(1, _f.Scope.CountLogs(LogType.Error, "[PrefabPool:Cold] Not initialized"));
        Assert.Equal(0, pool._pActiveCount);

        pool.Initialize();
        var stranger = new SceneObject("Stranger");
        pool.ReturnToPool(stranger);
        Assert.Equal(1, _f.Scope.CountLogs(LogType.Error, "[PrefabPool] ReturnToPool: Unexpected instance: Stranger"));
        // Refusing the stranger leaves the pool usable, and its single coin can still be taken.
        Assert.True(pool.AllocateFromPool());
    }

    [Theory]
    [InlineData(EInitializeType.AWAKE, 0)]
    [InlineData(EInitializeType.START, 1)]
    [InlineData(EInitializeType.MANUAL, -1)]
    [InlineData(EInitializeType.INIT_FACADE, -1)]
    public void ThePoolInitialisesItselfWhenItsInitTypeSays(EInitializeType type, int frame)
    {
        var obj = new SceneObject("Pool");
        // The object is switched off while the component is added, so that waking happens at
        // SetActive(true), after _initType and _prefabs are set. The frame argument is 0 for
        // initialised on activation, 1 for after the first step and -1 for not by itself.
        obj.SetActive(false);
        var pool = obj.AddComponent<PrefabPool>();
        pool._initType = type;
        pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = _f.Template("Coin"), _count = 1 } };
        obj.SetActive(true);
        Assert.Equal(frame == 0, pool._pIsInitialised);
        _f.Scope.Step();
        Assert.Equal(frame is 0 or 1, pool._pIsInitialised);
        pool.SafeInitialize();
        // SafeInitialize brings up a MANUAL pool but leaves an INIT_FACADE pool uninitialised. The
        // AWAKE and START pools are already up and stay so.
        Assert.Equal(frame != -1 || type == EInitializeType.MANUAL, pool._pIsInitialised);
    }

    [Fact]
    public void ShuffledInstancesAllLeaveTheirCreationPlaces()
    {
        var pool = new SceneObject("Pool").AddComponent<PrefabPool>();
        pool._prefabs = new[] { "A", "B", "C", "D" }.Select(n => new PrefabPool.PrefabInfo { _prefab = _f.Template(n), _count = 1 }).ToArray<PrefabPool.PrefabInfo?>();
        pool._isShuffleInstances = true;
        pool._instanceName = "Piece";
        pool.Initialize();

        var sources = PoolFixture.Sources(pool).Split(',');
        // Sorting shows that no instance was lost or doubled, and the next check that none kept
        // its place. No fixed order is expected: B,A,D,C would pass, while A,C,D,B would not
        // because A has not moved.
        Assert.Equal(new[] { "A", "B", "C", "D" }, sources.Order());
        Assert.All(new[] { "A", "B", "C", "D" }.Select((n, i) => (n, i)), p => Assert.NotEqual(p.n, sources[p.i]));
        Assert.All(pool._instanceDatas!, d => Assert.Equal("Piece", d._instance!.Name));
    }

    [Fact]
    public void ReturnAllCallsEveryReturnOldestFirstThenFreesThemAll()
    {
        _f.Template("Coin", "A");
        var pool = _f.Pool(FAIL, 3, "Coin");
        var taken = new[] { pool.AllocateFromPool()!, pool.AllocateFromPool()! };
        // Both instances would otherwise carry the same clone name, and the order of the calls
        // could not be read from the list.
        taken[0].Name = "first";
        taken[1].Name = "second";
        _f.Calls.Clear();

        pool.DestroyAllInstances();

        Assert.Equal(new[] { "first/A back", "second/A back" }, _f.Calls);
        Assert.Equal(0, pool._pActiveCount);
        Assert.All(taken, t => Assert.False(t.ActiveSelf));
    }

    // Mended: a pooled instance that someone else destroyed is dropped and never handed out.
    [Theory]
    [InlineData(FAIL)]
    [InlineData(USE_OLDEST)]
    public void AnInstanceDestroyedByOthersIsDroppedNeverHandedOut(PrefabPool.EInstantiateFailedPolicy policy)
    {
        var pool = _f.Pool(policy, 3, "Coin");
        var doomedFree = PoolFixture.At(pool, 1);
        EngineObject.DestroyImmediate(doomedFree);

        var handed = new List<SceneObject?> { pool.AllocateFromPool(), pool.AllocateFromPool() };
        Assert.All(handed, h => Assert.True(h));
        EngineObject.DestroyImmediate(handed[0]!);
        // One instance was destroyed while free and one while handed out, so only handed[1] is
        // left, and it is in use. FAIL has nothing to give, while USE_OLDEST drops the destroyed
        // oldest and hands out handed[1] again.
        var next = pool.AllocateFromPool();

        if (policy == FAIL)
        {
            Assert.Null(next);
            // Given back after its destruction, it is dropped too, not reported as a stranger.
            pool.ReturnToPool(handed[0]);
            Assert.Empty(_f.Scope.Errors);
        }
        else
        {
            Assert.Same(handed[1], next);
        }
        Assert.Equal(1, pool._pPoolSize);
        Assert.DoesNotContain(pool._instanceDatas!, d => !d._instance);
        // One warning for each destroyed instance: the loss is reported once, not at every later
        // request.
        Assert.Equal(2, _f.Scope.CountLogs(LogType.Warning, "[PrefabPool:Pool] An instance was destroyed outside the pool; it leaves the pool"));
    }

    // Mended: what a growth made before it failed joins the pool, so it is handed out next instead of growing again.
    [Fact]
    public void InstancesMadeBeforeAGrowthFailsJoinThePool()
    {
        var pool = _f.Pool(GROW_DOUBLE, 1, "A", "B");
        pool.AllocateFromPool();
        var b = pool.AllocateFromPool()!;
        // With the template and its instance both gone, the turn for B has nothing left to copy,
        // so the doubling makes an A and then fails.
        EngineObject.DestroyImmediate(_f.Template("B"));
        EngineObject.DestroyImmediate(b);

        Assert.Null(pool.AllocateFromPool());
        Assert.Equal(1, _f.Scope.CountLogs(LogType.Warning, "[PrefabPool:Pool] Failed to instantiate source 'B (Clone)'"));
        // The "-" is the entry of the destroyed B, whose template no longer exists. The second A
        // was made before the failure and has been kept.
        Assert.Equal("A,-,A", PoolFixture.Sources(pool));

        var madeInTheFailedGrowth = PoolFixture.At(pool, 2);
        Assert.Same(madeInTheFailedGrowth, pool.AllocateFromPool());
        // The count is still one after the last request, because that request found the kept A
        // free and did not grow the pool.
        Assert.Equal(1, _f.Scope.CountLogs(LogType.Error, "Pool size increased: Pool"));
    }

    [Fact]
    public void AnInstanceWithoutItsTemplateIsCopiedFromTheInstanceWhenThePoolGrows()
    {
        var pool = _f.Pool(GROW_BY_ONE, 1, "A");
        var a = pool.AllocateFromPool()!;
        // The scale is changed on the instance alone, so a copy with scale 3 must have come from
        // the instance.
        a.Transform.LocalScale = new Vector3(3, 3, 3);
        EngineObject.DestroyImmediate(_f.Template("A"));

        var copy = pool.AllocateFromPool();

        Assert.NotNull(copy);
        // Tests the reference itself; a plain truth test would not tell a missing template from a
        // destroyed one.
        Assert.True(pool._instanceDatas![1]._prefab is null); // copied from the instance, so it has no template of its own
        Assert.Equal(new Vector3(3, 3, 3), copy!.Transform.LocalScale);
    }
}
