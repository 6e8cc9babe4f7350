/*
 * Drives KelvorMonoSingleton through creation, duplicates, destruction and reads on demand.
 * PlainSingleton keeps the defaults, ManualSingleton turns automatic initialisation off, and
 * TolerantSingleton may be destroyed and keeps newcomers alive. Reading _pInstance can do work:
 * with nothing registered it may find a component in the scene, instantiate a template from
 * Resources or create an object. The registered instance is static per type, and each test relies
 * on starting with none, inside a new TestScope.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Singletons;

public sealed class KelvorMonoSingletonTests : IDisposable
{
    public sealed class PlainSingleton : KelvorMonoSingleton<PlainSingleton>
    {
        /// <summary>
        /// Counts the calls, so a test can tell one initialisation from none or a repeat.
        /// </summary>
        internal int InitCount;

        protected override void OnInitialise() => InitCount++;
    }

    public sealed class ManualSingleton : KelvorMonoSingleton<ManualSingleton>
    {
        internal int InitCount;

        /// <summary>
        /// Set in the constructor because AddComponent already registers and would initialise the
        /// component.
        /// </summary>
        public ManualSingleton() => _isAutoInitialise = false;

        public void InitialiseNow() => Initialise();

        protected override void OnInitialise() => InitCount++;
    }

    /// <summary>Keeps duplicates alive (as a download queue does) and may be destroyed and replaced.</summary>
    public sealed class TolerantSingleton : KelvorMonoSingleton<TolerantSingleton>
    {
        internal int InitCount;
        internal readonly List<TolerantSingleton> Newcomers = new();

        public TolerantSingleton() => _allowBeingDestroyed = true;

        protected override void OnInitialise() => InitCount++;

        protected override bool OnResolveSingletonConflict(TolerantSingleton newInstance)
        {
            Newcomers.Add(newInstance);
            // True keeps the newcomer alive, but the registered instance stays the same.
            return true;
        }
    }

    private readonly TestScope _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstReadWithNothingAroundCreatesAnInitialisedInstanceNamedAfterTheType()
    {
        var instance = PlainSingleton._pInstance;

        Assert.NotNull(instance);
        Assert.Equal(typeof(PlainSingleton).ToString(), instance!.SceneObject.Name);
        Assert.Equal(1, instance.InitCount);
        Assert.True(PlainSingleton._pIsInitialised);
        Assert.Same(instance, PlainSingleton._pInstance);
        // Still 1, so the second read did not initialise again.
        Assert.Equal(1, instance.InitCount);
        // Survives loads by default.
        Assert.Same(SceneManager.SurviveLoadsScene, instance.SceneObject.Scene);
    }

    [Fact]
    public void ComponentCreatedInTheSceneRegistersAndInitialisesOnce()
    {
        var obj = new SceneObject("Facade");
        var created = obj.AddComponent<PlainSingleton>();

        Assert.True(PlainSingleton._pExists);
        Assert.Same(created, PlainSingleton._pInstance);
        Assert.Equal(1, created.InitCount);
    }

    [Fact]
    public void WithoutDontDestroyOnLoadTheInstanceStaysInItsScene()
    {
        var obj = new SceneObject("Local");
        // On an active object AddComponent would initialise the component at once, before the flag
        // could be changed. Adding it while inactive puts that off until SetActive(true).
        obj.SetActive(false);
        var component = obj.AddComponent<PlainSingleton>();
        component._dontDestroyOnLoad = false;
        obj.SetActive(true);

        Assert.Same(_host.Scene, obj.Scene);
        Assert.Same(component, PlainSingleton._pInstance);
    }

    [Fact]
    public void DuplicateIsDestroyedWithItsSceneObjectAndTheRegisteredInstanceStays()
    {
        var first = new SceneObject("First").AddComponent<PlainSingleton>();
        var duplicateObject = new SceneObject("Second");
        var duplicate = duplicateObject.AddComponent<PlainSingleton>();

        // Runs a frame so that a pending destruction takes effect before the checks.
        _host.Step();

        // The engine's == reports a destroyed object as null. The C# reference is still there,
        // which is why InitCount can be read from it below.
        Assert.True(duplicate == null);
        Assert.True(duplicateObject == null);
        Assert.Same(first, PlainSingleton._pInstance);
        Assert.Equal(1, first.InitCount);
        Assert.Equal(0, duplicate!.InitCount);
    }

    [Fact]
    public void AfterTheFinalDestroyNothingIsHandedOutOrRegistered()
    {
        var first = new SceneObject("First").AddComponent<PlainSingleton>();
        EngineObject.DestroyImmediate(first.SceneObject);

        // PlainSingleton does not allow being destroyed, so the loss is final: this read gives
        // null, where a first read would have created an instance.
        Assert.Null(PlainSingleton._pInstance);
        Assert.False(PlainSingleton._pExists);
        Assert.False(PlainSingleton._pIsInitialised);

        // Late copies are left alone, unregistered, and reported once.
        var late1 = new SceneObject("Late 1").AddComponent<PlainSingleton>();
        var late2 = new SceneObject("Late 2").AddComponent<PlainSingleton>();
        _host.Step();

        Assert.True(late1 != null && late2 != null);
        Assert.Equal(0, late1!.InitCount + late2!.InitCount);
        Assert.Null(PlainSingleton._pInstance);
        Assert.Equal(1, _host.CountLogs(LogType.Warning, typeof(PlainSingleton) + " was created after its singleton instance was destroyed; it stays unregistered."));
        Assert.Equal(0, _host.CountLogs(LogType.Exception));

        // Destroying a late copy leaves the latch as it is.
        EngineObject.DestroyImmediate(late1.SceneObject);
        Assert.Null(PlainSingleton._pInstance);
    }

    [Fact]
    public void DestroyingADuplicateLeavesTheStaticStateAlone()
    {
        var first = new SceneObject("First").AddComponent<TolerantSingleton>();
        var second = new SceneObject("Second").AddComponent<TolerantSingleton>();
        // The conflict hook runs on the registered instance and receives the newcomer, within
        // AddComponent and before any frame step.
        Assert.Same(second, Assert.Single(first.Newcomers));

        // second was never registered, so its destruction must not clear the instance or the
        // initialised state held for the type.
        EngineObject.DestroyImmediate(second.SceneObject);

        Assert.Same(first, TolerantSingleton._pInstance);
        Assert.True(TolerantSingleton._pIsInitialised);
    }

    [Fact]
    public void AllowedDestroyLetsTheNextReadFindTheKeptNewcomerOrCreateAFreshOne()
    {
        var first = new SceneObject("First").AddComponent<TolerantSingleton>();
        var kept = new SceneObject("Kept").AddComponent<TolerantSingleton>();
        // A kept newcomer is not registered and so not initialised; that waits until a read picks
        // it up.
        Assert.Equal(0, kept.InitCount);

        EngineObject.DestroyImmediate(first.SceneObject);

        // The scene search finds the newcomer the override kept alive, and initialises it.
        Assert.Same(kept, TolerantSingleton._pInstance);
        Assert.Equal(1, kept.InitCount);

        EngineObject.DestroyImmediate(kept.SceneObject);
        // No component is left to find, so this read creates one, named after its type. It can do
        // so because TolerantSingleton allows its instance to be destroyed.
        var fresh = TolerantSingleton._pInstance;

        Assert.NotNull(fresh);
        Assert.Equal(typeof(TolerantSingleton).ToString(), fresh!.SceneObject.Name);
        Assert.Equal(1, fresh.InitCount);
    }

    [Fact]
    public void ManualSingletonIsRegisteredButNotInitialisedUntilAsked()
    {
        var manual = new SceneObject("Manual").AddComponent<ManualSingleton>();

        // Being registered and being initialised are separate states, and a manual singleton stays
        // in the first until Initialise is called.
        Assert.True(ManualSingleton._pExists);
        Assert.False(ManualSingleton._pIsInitialised);
        Assert.Same(manual, ManualSingleton._pInstance);
        Assert.Equal(0, manual.InitCount);
        // Read while registered: no initialisation test, so no error.
        Assert.Equal(0, _host.CountLogs(LogType.Error));

        manual.InitialiseNow();

        Assert.Equal(1, manual.InitCount);
        Assert.True(ManualSingleton._pIsInitialised);
    }

    [Fact]
    public void ManualSingletonCreatedOnDemandIsReportedAndReturnedUninitialised()
    {
        // Unlike in the test above, nothing is registered, so the read itself creates the
        // instance. It is handed out uninitialised, with an error logged.
        var manual = ManualSingleton._pInstance;

        Assert.NotNull(manual);
        Assert.Equal(0, manual!.InitCount);
        Assert.Equal(1, _host.CountLogs(LogType.Error, typeof(ManualSingleton) + " was not initialised before it's instance was accessed!"));
    }

    [Fact]
    public void TemplateInTheResourcesIsInstantiatedBeforeAnythingIsCreated()
    {
        var template = SceneObject.CreateTemplate("Plain template");
        template.AddComponent<PlainSingleton>();
        // The key is the short name "PlainSingleton", whereas an instance created without a
        // template is named by the full type name.
        Resources.Register(nameof(PlainSingleton), template);

        var instance = PlainSingleton._pInstance;

        Assert.NotNull(instance);
        Assert.Equal("Plain template (Clone)", instance!.SceneObject.Name);
        // The template carries the same component, so this shows that the read returned the copy
        // and that the template was not registered itself.
        Assert.False(instance.SceneObject.IsTemplate);
        Assert.Equal(1, instance.InitCount);
    }
}
