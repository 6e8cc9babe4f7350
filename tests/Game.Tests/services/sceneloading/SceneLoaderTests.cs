/*
 * Drives SceneLoader components through the ways a scene can arrive: synchronous, asynchronous,
 * additive, from a bundle file and as a start-up job. Loader builds a configured component, and
 * Load runs one attempt to its report, which lands in the shared _reports list. The tests compare
 * those reports with the scenes present and with the static list of loaded names. That list is
 * ordered, the latest load last, so the order of loads within a test matters.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.SceneLoading;

public sealed class SceneLoaderTests : IDisposable
{
    public sealed class Marker : Component
    {
    }

    private readonly TestScope _scope = new();
    private readonly List<bool> _reports = new();

    public SceneLoaderTests()
    {
        // Each scene gets a root object with a component, so a load brings in real content.
        // "Nowhere" is left out on purpose for the failure test.
        foreach (var name in new[] { "A", "B", "C", DefaultSceneLoader.EMPTY_SCENE_NAME })
            SceneCatalogue.Register(name, _ => new SceneObject(name + " root").AddComponent<Marker>());
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each call makes a new object with its own loader, so two loads in one test share no pending
    /// callback, only the static list of scene names.
    /// </summary>
    private static SceneLoader Loader(string level, bool additive = false, bool async = true)
    {
        var loader = new SceneObject("Loader").AddComponent<SceneLoader>();
        loader.levelName = level;
        loader.loadAdditively = additive;
        loader.loadAsync = async;
        return loader;
    }

    private void Load(SceneLoader loader)
    {
        // Read before the attempt because a synchronous load may report inside the call. Waiting
        // for growth rather than for a fixed count keeps earlier reports from ending the wait.
        int before = _reports.Count;
        Assert.True(loader.AttemptLoadLevel(_reports.Add));
        Assert.True(StepUntil(() => _reports.Count > before));
    }

    // A bundle arrives through a file download that completes off the main thread, so frames wait for real time too.
    private bool StepUntil(Func<bool> done)
    {
        // The 15 seconds are real time and only bound a hang; the loop ends as soon as the
        // condition holds.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _scope.Host.Step();
            Thread.Sleep(1);
        }
        return done();
    }

    [Fact]
    public void AnAsynchronousLoadStartsOnlyAfterTwoEndsOfFrame()
    {
        var loader = Loader("A");
        loader.AttemptLoadLevel(_reports.Add);

        _scope.Step();
        // After one frame the attempt is pending but not yet loading, so isLoading cannot be used
        // to tell whether an attempt was made.
        Assert.False(loader.isLoading);
        Assert.Equal(0f, loader._pLoadingProgress);
        _scope.Step();
        Assert.True(loader.isLoading); // asked for at the second end of frame
        Assert.Null(SceneManager.GetSceneByName("A"));

        Assert.True(_scope.Host.StepUntil(() => _reports.Count > 0, 10));
        Assert.Equal(new[] { true }, _reports);
        Assert.NotNull(SceneManager.GetSceneByName("A"));
        Assert.False(loader.isLoading);
        Assert.Equal("A", SceneLoader._pLastLoadedSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLoadedListFollowsSingleAndAdditiveLoads(bool async)
    {
        Load(Loader("A", async: async));
        Load(Loader("B", async: async));
        // A single load replaces what was there, so A leaves the list when B arrives.
        Assert.Equal(new[] { "B" }, SceneLoader._pLoadedSceneNames);
        Load(Loader("C", additive: true, async: async));
        Assert.Equal(new[] { "B", "C" }, SceneLoader._pLoadedSceneNames);

        var again = Loader("B", additive: true, async: async);
        // B is already loaded, and the flag lets it load again. Its entry moves to the end, from
        // B, C to C, B, rather than appearing twice.
        again.forceLoadIfAlreadyLoaded = true;
        Load(again);
        Assert.Equal(new[] { "C", "B" }, SceneLoader._pLoadedSceneNames);
        var last = Loader("B", additive: true, async: async);
        last.forceLoadIfAlreadyLoaded = true;
        Load(last);
        // Loading the name that is already last leaves the list unchanged.
        Assert.Equal(new[] { "C", "B" }, SceneLoader._pLoadedSceneNames);

        Assert.True(SceneLoader.IsSceneLoaded("C") && !SceneLoader.IsSceneLoadedLast("C") && SceneLoader.IsSceneLoadedLast("B"));
        Assert.All(_reports, Assert.True);
    }

    [Fact]
    public void ASecondAttemptFailsTheFirstCallbackAtOnceAndTheRunningLoadReportsToTheNewOne()
    {
        var loader = Loader("A");
        var first = new List<bool>();
        loader.AttemptLoadLevel(first.Add);
        // The request goes out at the second end of frame, so after three frames A's load is under
        // way and can no longer be redirected by changing levelName.
        _scope.Step(3);

        loader.levelName = "B";
        loader.AttemptLoadLevel(_reports.Add);

        // The replaced callback gets its false inside the second AttemptLoadLevel call, with no
        // frame between.
        Assert.Equal(new[] { false }, first);
        Assert.True(_scope.Host.StepUntil(() => _reports.Count > 0, 10));
        Assert.Equal("A", SceneManager.ActiveScene!.Name); // A's running load reported to the newer callback
        Assert.True(_scope.Host.StepUntil(() => SceneManager.GetSceneByName("B") is not null, 10));
        _scope.Step();
        // There is still one report after B has arrived: A's completion used up the callback, and
        // B's own completion adds nothing to it.
        Assert.Equal(new[] { true }, _reports);
        Assert.Equal(new[] { false }, first);
        Assert.Equal(new[] { "B" }, SceneLoader._pLoadedSceneNames);
    }

    [Fact]
    public void AsAStartUpJobItFinishesAtOnceWhenItsSceneIsAlreadyLoaded()
    {
        // A separate loader brings A in first, so the job below finds its scene already in the
        // list.
        Load(Loader("A"));
        var facade = new SceneObject("Startup").AddComponent<InitialisationFacade>();
        var job = new SceneObject("3 World");
        job.Transform.SetParent(facade.Transform, false);
        // Kept inactive while the fields are filled in, so that levelName and _targetScript are
        // set by the time the components wake.
        job.SetActive(false);
        var loader = job.AddComponent<SceneLoader>();
        loader.levelName = "A";
        loader._dontDestroyOnLoad = false;
        job.AddComponent<InitialisationProxy>()._targetScript = loader;
        job.SetActive(true);
        // Counting begins after A's own load, so any number above zero would mean the job had
        // loaded the scene again.
        int scenesLoaded = 0;
        SceneManager.SceneLoaded += (_, _) => scenesLoaded++;

        _scope.Step();

        Assert.Equal(InitialisationState.FINISHED, loader._pInitialisationState);
        Assert.True(facade._pHasFinished);
        // The extra frames would expose a load that was merely delayed, since an asynchronous one
        // needs two ends of frame to start.
        _scope.Step(5);
        Assert.Equal(0, scenesLoaded);
    }

    [Fact]
    public void AScenesMissingFromTheCatalogueReportsFailure()
    {
        // The attempt itself is accepted; the unknown name shows up later as a false report, and
        // the name never enters the list.
        Assert.True(Loader("Nowhere").AttemptLoadLevel(_reports.Add));
        Assert.True(_scope.Host.StepUntil(() => _reports.Count > 0, 10));
        Assert.Equal(new[] { false }, _reports);
        Assert.Empty(SceneLoader._pLoadedSceneNames);
    }

    [Fact]
    public void ABundleBuiltHereCarriesTheLevelIn()
    {
        using var content = new TempFolder();
        // This folder setting is static, so the finally block must put it back or later tests
        // would look in a deleted folder.
        AppFolders.SetStreamingAssetsDirectory(content.Root);
        try
        {
            Directory.CreateDirectory(Path.Combine(content.Root, SceneLoader.BUNDLE_FOLDER));
            // The loader finds the file by level name, folder and extension; the scene names
            // inside are encoded separately and need not match the file name.
            File.WriteAllBytes(Path.Combine(content.Root, SceneLoader.BUNDLE_FOLDER, "B" + SceneLoader.BUNDLE_EXTENSION), SceneBundle.Encode(new[] { "B" }));
            var loader = Loader("B");
            loader.assetbundle = true;
            loader.loadAsync = false; // the bundle route is asynchronous whatever this says

            Load(loader);

            Assert.Equal(new[] { true }, _reports);
            Assert.NotNull(SceneManager.GetSceneByName("B"));
            Assert.Equal(new[] { "B" }, SceneLoader._pLoadedSceneNames);
        }
        finally
        {
            AppFolders.SetStreamingAssetsDirectory(null);
        }
    }

    [Fact]
    public void AMissingBundleStartsNothingAndABadOneReportsFailure()
    {
        using var content = new TempFolder();
        AppFolders.SetStreamingAssetsDirectory(content.Root);
        try
        {
            var loader = Loader("C");
            loader.assetbundle = true;
            // A missing file is refused in the return value, yet the callback is kept and not
            // called.
            Assert.False(loader.AttemptLoadLevel(_reports.Add));
            _scope.Step(5);
            Assert.Empty(_reports); // pending until the next attempt fails it

            Directory.CreateDirectory(Path.Combine(content.Root, SceneLoader.BUNDLE_FOLDER));
            // The file is named for C but carries only A, so the file is found and the failure
            // comes from its contents.
            File.WriteAllBytes(Path.Combine(content.Root, SceneLoader.BUNDLE_FOLDER, "C" + SceneLoader.BUNDLE_EXTENSION), SceneBundle.Encode(new[] { "A" }));
            Assert.True(loader.AttemptLoadLevel(_reports.Add));
            // Two reports are due: the callback left from the first attempt is failed by the
            // second, and then the second fails by itself.
            Assert.True(StepUntil(() => _reports.Count > 1));

            Assert.Equal(new[] { false, false }, _reports);
            Assert.Null(SceneManager.GetSceneByName("C"));
            Assert.Contains(_scope.Errors, e => e.Contains("the bundle does not carry it", StringComparison.Ordinal));
        }
        finally
        {
            AppFolders.SetStreamingAssetsDirectory(null);
        }
    }
}
