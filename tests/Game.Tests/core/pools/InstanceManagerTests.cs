/*
 * Runs an InstanceManager subclass together with a PrefabPool and checks start-up, tracking,
 * return to the pool and the handling of a second manager. Bubble and Bubbles write each hook call
 * to one shared static list, so a test can compare the order across instance and manager.
 * MakeManager and BubblePool build the scene objects, and the fixture supplies the templates and
 * the scope with its logs. The constructor clears the list before each test.
 */
using KelvorEngine;
using Pravok.Engine;

namespace Pravok.Game.Tests.Core.Pools;

public sealed class InstanceManagerTests : IDisposable
{
    /// <summary>
    /// Static because the components that write to it have no reference to the test object. It
    /// therefore outlives a test and must be cleared between them.
    /// </summary>
    internal static readonly List<string> Calls = new();

    public sealed class Bubble : Component, InstanceManager<Bubble>.IInstance
    {
        /// <summary>
        /// Made once and kept for life, so tracking needs no new node when the instance is reused.
        /// A LinkedListNode can be in only one list at a time.
        /// </summary>
        private readonly LinkedListNode<Bubble> _node;

        public Bubble() => _node = new LinkedListNode<Bubble>(this);

        internal IObjectDestroyer<Bubble>? Destroyer;

        public LinkedListNode<Bubble> _pInstanceListNode => _node;

        /// <summary>
        /// The interface only asks for a setter; the field behind it lets the test see the manager
        /// being set on creation and null after destruction.
        /// </summary>
        public IObjectDestroyer<Bubble>? _pInstanceDestroyer { set => Destroyer = value; }

        public void OnInstanceCreated() => Calls.Add("bubble created");

        public void OnDestroyInstance() => Calls.Add("bubble destroyed");
    }

    public sealed class Bubbles : InstanceManager<Bubble, Bubbles>
    {
        protected override void OnInitializeManager() => Calls.Add("initialise");

        protected override void OnManagerInitialized() => Calls.Add("initialised");

        protected override void OnInstanceCreated(Bubble instance)
        {
            // Logged before the base call, so the entry marks the moment the hook is entered.
            Calls.Add("manager created");
            base.OnInstanceCreated(instance);
        }

        protected override void OnDestroyInstance(Bubble instance)
        {
            Calls.Add("manager destroyed");
            base.OnDestroyInstance(instance);
        }

        public Bubble? Make() => CreateInstance();

        public void ClearAll() => DestroyAllInstances();
    }

    private readonly PoolFixture _f = new();

    public InstanceManagerTests() => Calls.Clear();

    public void Dispose() => _f.Dispose();

    private static Bubbles MakeManager(EInitializeType type, PrefabPool? pool)
    {
        var obj = new SceneObject("Bubbles");
        // The object is inactive while the fields are set, so Awake waits for SetActive(true) and
        // then sees the chosen type and pool. On an active object it would run inside AddComponent
        // with the defaults.
        obj.SetActive(false);
        var manager = obj.AddComponent<Bubbles>();
        manager._initType = type;
        manager._prefabPool = pool;
        obj.SetActive(true);
        return manager;
    }

    private PrefabPool BubblePool()
    {
        _f.Template("Bubble").AddComponent<Bubble>();
        var obj = new SceneObject("Pool");
        var pool = obj.AddComponent<PrefabPool>();
        // Two copies only, so that a third request finds the pool empty.
        pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = _f.Template("Bubble"), _count = 2 } };
        return pool;
    }

    [Fact]
    public void InstancesAreTrackedOldestFirstAndGoBackToThePoolWhenDestroyed()
    {
        var pool = BubblePool();
        var manager = MakeManager(EInitializeType.AWAKE, pool);

        Assert.True(pool._pIsInitialised); // a MANUAL pool is initialised by its manager
        var first = manager.Make()!;
        var second = manager.Make()!;
        // An exhausted pool gives null, and the call list below shows that no hook ran for this
        // attempt.
        Assert.Null(manager.Make());
        Assert.Equal(new[] { first, second }, manager._pInstances);
        Assert.Same(manager, first.Destroyer);
        Assert.Equal(new[] { "initialise", "initialised", "manager created", "bubble created", "manager created", "bubble created" }, Calls);

        Calls.Clear();
        manager.DestroyObject(first);
        // On destruction the instance hears first and the manager second, the reverse of creation.
        Assert.Equal(new[] { "bubble destroyed", "manager destroyed" }, Calls);
        Assert.Null(first.Destroyer);
        // The object is switched off and handed back, not destroyed, so the pool's active count
        // drops from 2 to 1.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1, pool._pActiveCount);

        manager.ClearAll();
        Assert.Empty(manager._pInstances);
        Assert.Equal(0, pool._pActiveCount);
    }

    [Fact]
    public void AnInstanceWithoutTheTypeGoesStraightBackToThePool()
    {
        var pool = new SceneObject("Pool").AddComponent<PrefabPool>();
        pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = _f.Template("Plain"), _count = 1 } };
        var manager = MakeManager(EInitializeType.AWAKE, pool);

        // The pooled object has no Bubble, so the manager cannot use it. It must hand the object
        // back before returning null, or the pool would lose its only copy.
        Assert.Null(manager.Make());
        Assert.Equal(0, pool._pActiveCount);
    }

    [Theory]
    [InlineData(EInitializeType.AWAKE, true)]
    [InlineData(EInitializeType.START, false)]
    [InlineData(EInitializeType.INIT_FACADE, false)]
    public void InitializeIsOnlyForManualManagers(EInitializeType type, bool initialisedAtOnce)
    {
        // No frame has been stepped, so only the AWAKE manager is initialised by now. A null pool
        // does not prevent that.
        var manager = MakeManager(type, null);
        Assert.Equal(initialisedAtOnce, manager._pIsInitialized);

        // For these types the call logs an error and changes nothing, whether or not the manager
        // is already initialised.
        manager.Initialize();

        Assert.Equal(1, _f.Scope.CountLogs(LogType.Error, "[InstanceManager] Initialize: Unexpected init type: " + type));
        Assert.Equal(initialisedAtOnce, manager._pIsInitialized);
    }

    [Fact]
    public void AsAStartUpJobItInitialisesAndFinishes()
    {
        var manager = MakeManager(EInitializeType.INIT_FACADE, BubblePool());

        // The whole initialisation happens in this call, so the first update can already report
        // FINISHED.
        manager.OnStartInitialising();

        Assert.True(manager._pIsInitialized);
        Assert.Equal(InitialisationState.FINISHED, manager.OnUpdateInitialising());
    }

    [Fact]
    public void ASecondManagerDestroysItselfAndANewPoolIsHookedUpWithAWarning()
    {
        var manager = MakeManager(EInitializeType.AWAKE, null);
        var duplicate = MakeManager(EInitializeType.AWAKE, null);
        // The duplicate's destruction is complete only after a frame.
        _f.Scope.Step();

        Assert.Same(manager, Bubbles._pInstance);
        // Uses the engine's conversion to bool, which is false for a destroyed object although the
        // C# reference is not null.
        Assert.False(duplicate);

        var pool = BubblePool();
        manager.SetPrefabPool(pool);
        // Passing the same pool again must not initialise it twice, so both calls together log one
        // warning.
        manager.SetPrefabPool(pool);
        Assert.Equal(1, _f.Scope.CountLogs(LogType.Warning, "[InstanceManager] SetPrefabPool: Reinitializing prefab pool"));
        Assert.NotNull(manager.Make());
    }
}
