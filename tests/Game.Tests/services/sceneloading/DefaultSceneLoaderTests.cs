/*
 * Exercises the static entry points of DefaultSceneLoader: loading, clearing and reloading a
 * scene, and holding back the completion until the new scene's start-up jobs are done. The
 * constructor registers an empty scene and a "Level" scene whose HeldJob finishes when a static
 * flag is set. Each test then steps frames on the scope's host and watches the completion counter,
 * which shows both whether and when the callback ran.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.SceneLoading;

public sealed class DefaultSceneLoaderTests : IDisposable
{
    /// <summary>A start-up job in the loaded scene that finishes when told.</summary>
    public sealed class HeldJob : InitialisationObject
    {
        /// <summary>
        /// Static because the catalogue builds the job during the load and the tests hold no
        /// reference to it. The value outlives a test, so the constructor resets it.
        /// </summary>
        internal static bool Release;

        public override void startInitialising() => _currentState = InitialisationState.INITIALISING;

        public override InitialisationState updateInitialisation() => Release ? InitialisationState.FINISHED : _currentState;
    }

    private readonly TestScope _scope = new();
    private int _completions;

    public DefaultSceneLoaderTests()
    {
        HeldJob.Release = false;
        SceneCatalogue.Register(DefaultSceneLoader.EMPTY_SCENE_NAME, _ => { });
        SceneCatalogue.Register("Level", _ => new SceneObject("Held").AddComponent<HeldJob>());
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void ClearSceneLoadsEmptyAndLeavesItAloneInTheList()
    {
        Assert.True(DefaultSceneLoader.LoadLevel("Level", onComplete: () => _completions++));
        Assert.True(_scope.Host.StepUntil(() => _completions == 1, 10));

        // Clearing is a load of the empty scene, so it too takes frames and reports through its
        // callback.
        Assert.True(DefaultSceneLoader.ClearScene(onComplete: () => _completions++));
        Assert.True(_scope.Host.StepUntil(() => _completions == 2, 10));

        Assert.Equal(DefaultSceneLoader.EMPTY_SCENE_NAME, SceneManager.ActiveScene!.Name);
        Assert.Equal(new[] { DefaultSceneLoader.EMPTY_SCENE_NAME }, SceneLoader._pLoadedSceneNames);
        // The object that runs the loads must outlive the scenes it replaces.
        Assert.NotNull(SceneManager.FindObject("DefaultSceneLoader"));
    }

    [Fact]
    public void WaitingForSceneInitHoldsTheCompletionAndTheFlowsUntilTheNewJobsFinish()
    {
        // This facade has no jobs and finishes in one frame, so what holds the completion later
        // can only be the job that arrives with the level.
        var facade = new SceneObject("Startup").AddComponent<InitialisationFacade>();
        _scope.Step();
        Assert.True(facade._pHasFinished);

        Assert.True(DefaultSceneLoader.LoadLevel("Level", onComplete: () => _completions++, isWaitForSceneInit: true, isIgnoreScreenFlowInit: true));
        // The flows are disabled during the LoadLevel call itself, before a frame has run.
        Assert.True(ScreenFlowInit._pIsDisableAll);
        _scope.Host.StepUntil(() => SceneManager.GetSceneByName("Level") is not null, 10);
        // The scene is already present here; these extra frames show that its presence alone does
        // not release the completion while HeldJob is unfinished.
        _scope.Step(3);
        Assert.Equal(0, _completions);
        Assert.True(ScreenFlowInit._pIsDisableAll);

        HeldJob.Release = true;
        _scope.Step(2);
        Assert.Equal(1, _completions);
        Assert.False(ScreenFlowInit._pIsDisableAll);
    }

    [Fact]
    public void WithNoUnfinishedJobsTheCompletionRunsAtTheLoadsReport()
    {
        // With the job released beforehand and a synchronous load, the completion must run inside
        // LoadLevel; no frame is stepped before the count is checked.
        HeldJob.Release = true;
        Assert.True(DefaultSceneLoader.LoadLevel("Level", isAsync: false, onComplete: () => _completions++, isWaitForSceneInit: true));
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void NothingStartsWithoutANameAndReloadNeedsAnEarlierLoad()
    {
        Assert.False(DefaultSceneLoader.LoadLevel(""));
        // The refused call with an empty name leaves nothing to reload, so this returns false as
        // well.
        Assert.False(DefaultSceneLoader.ReloadLevel(() => _completions++));

        DefaultSceneLoader.LoadLevel("Level", isAsync: false);
        Assert.True(DefaultSceneLoader.ReloadLevel(() => _completions++));
        Assert.True(_scope.Host.StepUntil(() => _completions == 1, 10));
        // Reloading replaces the entry instead of adding a second "Level".
        Assert.Equal(new[] { "Level" }, SceneLoader._pLoadedSceneNames);
    }
}
