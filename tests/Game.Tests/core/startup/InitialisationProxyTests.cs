/*
 * Tests InitialisationProxy, which lets an ordinary component take part in the start-up queue by
 * implementing ITarget. The facade starts and updates the proxy, the proxy passes both calls on to
 * its target, and the target's state decides when the proxy is finished. LoaderTarget counts these
 * calls, and NotATarget lacks the interface for the error cases. MakeProxy sets the target before
 * the proxy wakes, because the proxy examines it at that moment.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Startup;

public sealed class InitialisationProxyTests : IDisposable
{
    public sealed class LoaderTarget : Component, InitialisationProxy.ITarget
    {
        internal int UpdatesToFinish = 2;
        internal int Starts;
        internal int Updates;

        /// <summary>
        /// Begins as FINISHED so that a test can see the proxy change it to WAITING_TO_START.
        /// </summary>
        public InitialisationState _pInitialisationState { get; set; } = InitialisationState.FINISHED;

        public void OnStartInitialising()
        {
            Starts++;
            _pInitialisationState = InitialisationState.INITIALISING;
        }

        public InitialisationState OnUpdateInitialising()
        {
            Updates++;
            // With UpdatesToFinish at 2, the first update returns INITIALISING and the second
            // FINISHED.
            if (Updates >= UpdatesToFinish) _pInitialisationState = InitialisationState.FINISHED;
            return _pInitialisationState;
        }
    }

    public sealed class NotATarget : Component
    {
    }

    private readonly TestScope _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// On an active object the proxy would wake with a null target and take the path for a missing
    /// one. A null parent leaves the proxy at the top level.
    /// </summary>
    private static InitialisationProxy MakeProxy(InitialisationFacade? parent, string name, Component? target)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        obj.SetActive(false);
        var proxy = obj.AddComponent<InitialisationProxy>();
        proxy._targetScript = target;
        obj.SetActive(true);
        return proxy;
    }

    [Fact]
    public void ProxyForwardsStartAndUpdatesToItsTarget()
    {
        var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
        var target = new SceneObject("Scene loader").AddComponent<LoaderTarget>();
        var proxy = MakeProxy(facade, "Scene loader proxy", target);

        // No frame has run yet, so the change from FINISHED was made when the proxy woke.
        Assert.Equal(InitialisationState.WAITING_TO_START, target._pInitialisationState);
        _host.Step();
        Assert.Equal(1, target.Starts);
        // The start and the first update fall in the same frame.
        Assert.Equal(1, target.Updates);
        Assert.Equal(InitialisationState.INITIALISING, proxy._pInitialisationState);
        Assert.False(facade._pHasFinished);

        _host.Step();
        Assert.Equal(InitialisationState.FINISHED, proxy._pInitialisationState);
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void DestroyedProxyMarksItsTargetFinished()
    {
        var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
        var target = new SceneObject("Fidelity").AddComponent<LoaderTarget>();
        var proxy = MakeProxy(facade, "Fidelity proxy", target);

        EngineObject.DestroyImmediate(proxy.SceneObject);

        // No frame ran, so the target was still waiting. Without this change it would stay so,
        // since nothing is left to start it.
        Assert.Equal(InitialisationState.FINISHED, target._pInitialisationState);
    }

    [Fact]
    public void TargetWithoutTheInterfaceIsReportedAndNeverQueued()
    {
        var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
        var wrong = new SceneObject("Wrong").AddComponent<NotATarget>();
        var proxy = MakeProxy(null, "Broken proxy", wrong);
        var sound = new SceneObject("Sound").AddComponent<TestStartupObject>();
        int finished = 0;
        facade._pOnFinished += () => finished++;

        _host.Step(2);

        Assert.Equal(1, _host.CountLogs(LogType.Error, "[InitialisationProxy] Target script '" + wrong + "' does not implement ITarget interface"));
        // The broken proxy stays in its waiting state but is not in the queue, so Sound still
        // finishes and the callback runs.
        Assert.Equal(InitialisationState.WAITING_TO_START, proxy._pInitialisationState);
        Assert.Equal(InitialisationState.FINISHED, sound.State);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void DependantOfABrokenProxyNeverStarts()
    {
        var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
        var proxy = MakeProxy(null, "Broken proxy", new SceneObject("Wrong").AddComponent<NotATarget>());
        var obj = new SceneObject("Screens");
        obj.SetActive(false);
        var dependant = obj.AddComponent<TestStartupObject>();
        // Set while the object is inactive, so the dependency is known before the job joins the
        // queue.
        dependant._initDepends.Add(proxy);
        obj.SetActive(true);

        _host.Step(3);

        // The broken proxy is alive and waits for good, which blocks its dependant. The dependant
        // itself is queued, so the facade cannot finish either.
        Assert.Equal(0, dependant.StartCalls);
        Assert.False(facade._pHasFinished);
    }

    [Fact]
    public void ProxyWithNoTargetIsWarnedAboutAndFinishesAtOnce()
    {
        var facade = new SceneObject("Boot").AddComponent<InitialisationFacade>();
        var proxy = MakeProxy(facade, "Empty proxy", null);

        _host.Step();

        // A missing target gives a warning, while one without the interface gives an error. This
        // proxy is still queued and finishes in the first frame, so it does not hold up the
        // facade.
        Assert.Equal(1, _host.CountLogsStartingWith(LogType.Warning, "[InitialisationProxy] "));
        Assert.Equal(InitialisationState.FINISHED, proxy._pInitialisationState);
        Assert.True(facade._pHasFinished);
    }
}
