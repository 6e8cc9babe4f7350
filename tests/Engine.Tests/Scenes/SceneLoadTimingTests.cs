/*
 * Pins down when requested scene loads and unloads take effect relative to the host's steps. A
 * request is only queued; the queue is worked off at the boundary that opens a step, in the order
 * of the requests, so the tests alternate between asking, stepping and checking. Async loads need
 * one boundary to become ready and a later one to activate. FrameLoader and ChainLoader place
 * requests at awkward moments, inside a frame and inside a load.
 */
namespace Pravok.Engine.Tests.Scenes;

public class SceneLoadTimingTests
{
    /// <summary>Asks for a load from inside a frame.</summary>
    private sealed class FrameLoader : Component
    {
        /// <summary>
        /// Static, so the test can set it without holding the component that the builder creates.
        /// </summary>
        public static string? Next;
        protected internal override void OnFrame()
        {
            if (Next is null) return;
            SceneManager.LoadScene(Next);
            // Cleared after use, so one assignment makes one request.
            Next = null;
        }
    }

    /// <summary>Asks for an additive load of "B" from its created handler, that is from inside a load.</summary>
    private sealed class ChainLoader : Component
    {
        protected internal override void OnCreated() => SceneManager.LoadScene("B", LoadSceneMode.Additive);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameTakesEffectAtTheStartOfTheNext()
    {
        using var kit = new SceneTestKit();
        SceneCatalogue.Register("A", _ => new SceneObject("loader").AddComponent<FrameLoader>());
        SceneTestKit.RegisterFlat("B", "b");
        SceneManager.LoadScene("A");
        kit.Host.Step();

        FrameLoader.Next = "B";
        // FrameLoader asks during this step's frame, when the boundary of the step has already
        // passed, so A is still active afterwards and b has not woken.
        kit.Host.Step();
        Assert.Equal("A", SceneManager.ActiveScene!.Name);
        Assert.Empty(SceneTestKit.Calls);

        kit.Host.Step();
        Assert.Equal("B", SceneManager.ActiveScene!.Name);
        Assert.Equal(new[] { "b.created", "b.enabled", "b.start" }, SceneTestKit.Calls);
    }

    [Fact]
    public void ALoadAskedForWhileLoadingWaitsForTheNextBoundary()
    {
        using var kit = new SceneTestKit();
        SceneCatalogue.Register("A", _ => new SceneObject("chain").AddComponent<ChainLoader>());
        SceneTestKit.RegisterFlat("B", "b");
        SceneManager.LoadScene("A");

        // A is loaded at this boundary and its waking queues B. The count of 1 shows that B is not
        // pulled into the same pass.
        kit.Host.Step();
        Assert.Equal(1, SceneManager.SceneCount);
        kit.Host.Step();
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("B", SceneManager.GetSceneAt(1).Name);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndCompletesAtALaterBoundary()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A", "a");
        var completions = new List<string>();

        var op = SceneManager.LoadSceneAsync("A")!;
        // Records what a subscriber can see at completion: progress is already 1 and the scene can
        // be found by name.
        op.Completed += o => completions.Add($"done {o.Progress} loaded={SceneManager.GetSceneByName("A") is not null}");
        Assert.Equal(0f, op.Progress);
        Assert.False(op.IsDone);

        // The first boundary only brings the operation to ReadyProgress; no scene is added and
        // nothing wakes until the second.
        kit.Host.Step();
        Assert.Equal(SceneLoadOperation.ReadyProgress, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, SceneManager.SceneCount);
        Assert.Empty(completions);

        kit.Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(new[] { "done 1 loaded=True" }, completions);
        Assert.Equal(new[] { "a.created", "a.enabled", "a.start" }, SceneTestKit.Calls);

        // A handler added after completion runs at once, so a late subscriber is never left waiting.
        op.Completed += _ => completions.Add("late");
        kit.Host.Step();
        Assert.Equal(new[] { "done 1 loaded=True", "late" }, completions);
    }

    [Fact]
    public void HeldBackActivationStopsAtReadyAndLaterRequestsWaitBehindIt()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A", "a");
        SceneTestKit.RegisterFlat("B", "b");
        var op = SceneManager.LoadSceneAsync("A")!;
        op.AllowSceneActivation = false;
        // An ordinary load, not held back itself, but it sits behind A in the queue and cannot
        // overtake it.
        SceneManager.LoadScene("B", LoadSceneMode.Additive);

        kit.Host.Step(5);
        Assert.Equal(SceneLoadOperation.ReadyProgress, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, SceneManager.SceneCount);

        op.AllowSceneActivation = true;
        // One step is enough for both: A activates, then the waiting B loads. A stays active
        // because B is additive.
        kit.Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "A", "B" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Assert.Equal("A", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void UnloadAfterASingleLoadOfTheSameFrameFindsNothingAndStillCompletes()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A", "a");
        SceneTestKit.RegisterFlat("B", "b");
        SceneManager.LoadScene("A");
        kit.Host.Step();
        var a = SceneManager.ActiveScene!;
        int unloaded = 0;
        SceneManager.SceneUnloaded += _ => unloaded++;

        SceneManager.LoadScene("B");
        // Queued behind the single load of B, which has already removed A when this request is
        // reached. The operation still completes, and the unload event has fired once, not twice.
        var op = SceneManager.UnloadSceneAsync(a)!;
        kit.Host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1, unloaded);
        Assert.Equal("B", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void ResetDropsPendingLoadsAndClearContentEmptiesTheCatalogue()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A", "a");
        SceneManager.LoadScene("A");
        EngineRuntime.Reset();
        // The new host must not reset the engine again, so that what is seen here is the effect of
        // the Reset above. The pending load of A is gone, while its registration remains.
        using var host = new HeadlessHost(resetEngine: false);
        host.Step(2);
        Assert.Equal(0, SceneManager.SceneCount);
        Assert.True(SceneCatalogue.Contains("A"));

        EngineRuntime.Reset(clearContent: true);
        Assert.Equal(0, SceneCatalogue.Count);
    }

    [Fact]
    public void UnloadUnusedAssetsIsDoneAtOnce()
    {
        using var kit = new SceneTestKit();
        var op = SceneManager.UnloadUnusedAssets();
        bool called = false;
        // The operation is already done at this point, so the handler has to run during the
        // subscription itself; no step follows.
        op.Completed += _ => called = true;
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(called);
    }
}
