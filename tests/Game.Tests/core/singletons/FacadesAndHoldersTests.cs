/*
 * Tests the small pieces behind globally reachable objects: the Facades slot, the Singleton
 * holder, an id counter and a few scene components. The slot and the holder differ in their rule,
 * as Facades accepts a replacement with a warning and Singleton refuses it. xUnit builds a new
 * test class for each test, so each gets its own TestScope, which supplies the scene, steps frames
 * and collects logs until Dispose.
 */
using KelvorEngine;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Singletons;

public sealed class FacadesAndHoldersTests : IDisposable
{
    public sealed class ScreenFacadeStandIn
    {
    }

    private readonly TestScope _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FacadeSlotWarnsOnlyWhenReplacingOneInstanceByAnother()
    {
        var first = new ScreenFacadeStandIn();
        var second = new ScreenFacadeStandIn();
        string warning = "Overwritten pre-existing singleton reference for " + typeof(ScreenFacadeStandIn).FullName;

        // Empties the slot first, since an instance left in it would make the next call warn.
        Facades<ScreenFacadeStandIn>.Register(null);
        Facades<ScreenFacadeStandIn>.Register(first);
        Assert.Same(first, Facades<ScreenFacadeStandIn>.Instance);
        Assert.Equal(0, _host.CountLogs(LogType.Warning));

        Facades<ScreenFacadeStandIn>.Register(second);
        Assert.Same(second, Facades<ScreenFacadeStandIn>.Instance);
        Assert.Equal(1, _host.CountLogs(LogType.Warning, warning));

        Facades<ScreenFacadeStandIn>.Register(null);
        Assert.Null(Facades<ScreenFacadeStandIn>.Instance);
        // The total is still 1, so emptying the slot logged nothing.
        Assert.Equal(1, _host.CountLogs(LogType.Warning));
    }

    [Fact]
    public void SingletonHolderRefusesASecondInstanceAndAForeignUnset()
    {
        var a = new object();
        var b = new object();
        var holder = new Singleton<object>();

        // Set succeeds only with an instance and an empty holder; Unset succeeds only with the
        // instance that is held.
        Assert.False(holder.Set(null));
        Assert.True(holder.Set(a));
        Assert.False(holder.Set(b));
        Assert.Same(a, holder._pInstance);

        Assert.False(holder.Unset(b));
        Assert.False(holder.Unset(null));
        Assert.True(holder._pExists);
        Assert.True(holder.Unset(a));
        Assert.False(holder._pExists);
    }

    [Fact]
    public void SingletonPropertySetsOrUnsetsTheHeldInstance()
    {
        var a = new object();
        var holder = new Singleton<object> { _pInstance = a };
        // The property follows the rule of Set, but a refusal goes unreported: a stays and nothing
        // throws.
        holder._pInstance = new object();
        Assert.Same(a, holder._pInstance);

        // Assigning null empties the holder without having to name the held instance, unlike
        // Unset(null).
        holder._pInstance = null;
        Assert.False(holder._pExists);
    }

    [Fact]
    public void StaticFormsWorkOnAnyReference()
    {
        object? slot = null;
        var a = new object();

        Assert.True(Singleton<object>.Set(ref slot, a));
        Assert.False(Singleton<object>.Set(ref slot, new object()));
        Assert.False(Singleton<object>.Unset(ref slot, new object()));
        Assert.True(Singleton<object>.Unset(ref slot, a));
        Assert.Null(slot);
    }

    [Fact]
    public void IdGeneratorCountsFromZeroAndRestartsAfterReset()
    {
        var ids = new SimpleIntegerIdGenerator();
        Assert.Equal(new[] { 0, 1, 2 }, new[] { ids._pNew, ids._pNew, ids._pNew });

        ids.Reset();
        Assert.Equal(0, ids._pNew);
    }

    [Fact]
    public void RunFromMainWarnsUntilTheMainSceneMarkerIsCreated()
    {
        Assert.False(RunFromMain._pDidRunFromMain);
        Assert.Equal(1, _host.CountLogs(LogType.Warning, "[RunFromMain] Did not run from Main"));

        new SceneObject("Main").AddComponent<RunFromMain>();

        Assert.True(RunFromMain._pDidRunFromMain);
        // The count is the total for the test, so the second read added no warning.
        Assert.Equal(1, _host.CountLogs(LogType.Warning));
    }

    [Fact]
    public void UpdateForwarderCallsItsCallbackEachFrameAndSurvivesLoads()
    {
        int calls = 0;
        var forwarder = new SceneObject("Download [x]").AddComponent<UpdateForwarder>();
        // This frame runs before a callback is assigned and must not throw; the three frames after
        // it account for the three calls.
        _host.Step();
        forwarder.OnUpdateFunction = () => calls++;

        _host.Step(3);

        Assert.Equal(3, calls);
        Assert.Same(SceneManager.SurviveLoadsScene, forwarder.SceneObject.Scene);
    }

    [Fact]
    public void DontDestroyOnLoadComponentMovesItsObjectToTheSurviveLoadsScene()
    {
        var root = new SceneObject("Root");
        // Shows that the object starts in the test's scene, so the checks below prove a move.
        Assert.Same(_host.Scene, root.Scene);

        root.AddComponent<DontDestroyOnLoad>();

        Assert.Same(SceneManager.SurviveLoadsScene, root.Scene);
        Assert.Contains(root, SceneManager.SurviveLoadsScene.GetRootObjects());
        Assert.DoesNotContain(root, _host.Scene.GetRootObjects());
    }
}
