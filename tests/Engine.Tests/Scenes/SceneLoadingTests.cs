/*
 * Covers the full life of a scene load: building, waking, activation, events, unloading and error
 * reports. A request queues work and the next host step carries it out, so each test registers
 * builders, asks, steps, and then compares the log. SceneRecorder components write their handler
 * calls to the shared SceneTestKit.Calls list, which makes the order of calls across objects
 * visible. The nested components read, move or create objects from their created handlers to probe
 * the moment of waking.
 */
namespace Pravok.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    private sealed class Target : Component
    {
        public int Value;
    }

    /// <summary>Reads, in its created handler, a target assigned after it was added.</summary>
    private sealed class Reader : Component
    {
        public Target? Target;
        protected internal override void OnCreated() =>
            SceneTestKit.Calls.Add($"{Name}.created sees {(Target is null ? "nothing" : Target.Name + "=" + Target.Value)}");
    }

    /// <summary>
    /// Moves its own object out of the scene from the created handler, that is while the scene is
    /// still waking.
    /// </summary>
    private sealed class Keeper : Component
    {
        protected internal override void OnCreated() => SceneObject.DontDestroyOnLoad(SceneObject);
    }

    [Fact]
    public void LoadBuildsEverythingBeforeAnyHandlerThenWakesInBuildingOrder()
    {
        using var kit = new SceneTestKit();
        // Keeps the scene handed to the builder, to prove later that it is the very instance that
        // becomes active.
        Scene? built = null;
        SceneCatalogue.Register("Level", scene =>
        {
            built = scene;
            // The child is made before its parent: waking follows the hierarchy, not creation.
            var child = new SceneObject("child");
            child.AddComponent<SceneRecorder>();
            var parent = new SceneObject("parent");
            parent.AddComponent<SceneRecorder>();
            var reader = parent.AddComponent<Reader>();
            // Reparenting leaves two roots, parent and later, which is the order that both the
            // waking and GetRootObjects must follow.
            child.Transform.SetParent(parent.Transform, false);
            var later = new SceneObject("later");
            later.AddComponent<SceneRecorder>();
            var target = later.AddComponent<Target>();
            target.Value = 7;
            reader.Target = target;
            SceneTestKit.Calls.Add("built");
        });

        Assert.True(SceneManager.LoadScene("Level"));
        // LoadScene returning true means the request was accepted. No scene exists and the builder
        // has not run until the step below.
        Assert.Equal(0, SceneManager.SceneCount);
        Assert.Empty(SceneTestKit.Calls);

        kit.Host.Step();

        // The log opens with "built", so no handler ran inside the builder. On parent the recorder
        // comes before the Reader, as they were added. The Reader sees 7 on an object that wakes
        // after it, because the whole scene was wired up first. The start calls follow once
        // everything is awake.
        Assert.Equal(new[]
        {
            "built",
            "parent.created", "parent.enabled", "parent.created sees later=7",
            "child.created", "child.enabled",
            "later.created", "later.enabled",
            "parent.start", "child.start", "later.start",
        }, SceneTestKit.Calls);
        Assert.NotNull(built);
        Assert.Same(built, SceneManager.ActiveScene);
        Assert.Equal(new[] { "parent", "later" }, built!.GetRootObjects().Select(o => o.Name));
        Assert.Same(built, SceneManager.FindObject("child")!.Scene);
        Assert.True(built.IsLoaded);
        Assert.Equal("Level", built.Name);
        Assert.Equal(0, built.BuildIndex);
    }

    [Fact]
    public void ObjectsMadeWhileWakingGoToTheLoadingSceneEvenWhenAdditive()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("Main", "m");
        SceneCatalogue.Register("Extra", _ => new SceneObject("spawner").AddComponent<Spawner>());
        SceneManager.LoadScene("Main");
        kit.Host.Step();
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        kit.Host.Step();

        var extra = SceneManager.GetSceneByName("Extra")!;
        // The active scene is Main throughout, yet the object spawned while Extra wakes belongs to
        // Extra. Once the load is over, new objects go to the active scene again, as "after"
        // shows.
        Assert.Same(extra, SceneManager.FindObject("spawned")!.Scene);
        Assert.Equal("Main", SceneManager.ActiveScene!.Name);
        Assert.Equal("Main", new SceneObject("after").Scene!.Name);
    }

    private sealed class Spawner : Component
    {
        protected internal override void OnCreated() => _ = new SceneObject("spawned");
    }

    [Fact]
    public void SurviveLoadsObjectsOutliveASingleLoadAndTheOthersAreDestroyed()
    {
        using var kit = new SceneTestKit();
        SceneCatalogue.Register("A", _ =>
        {
            new SceneObject("doomed").AddComponent<SceneRecorder>();
            var keeper = new SceneObject("keeper");
            keeper.AddComponent<SceneRecorder>();
            keeper.AddComponent<Keeper>();
            // Marked by the builder itself: it leaves the scene before waking and must still wake.
            var early = new SceneObject("early");
            early.AddComponent<SceneRecorder>();
            SceneObject.DontDestroyOnLoad(early);
        });
        SceneTestKit.RegisterFlat("B", "fresh");
        var boot = new SceneObject("boot");
        boot.AddComponent<SceneRecorder>();
        // With no scene loaded yet, a new object lands in the survive-loads scene, so boot also
        // outlasts the loads below.
        Assert.Same(SceneManager.SurviveLoadsScene, boot.Scene);

        SceneManager.LoadScene("A");
        kit.Host.Step();
        var a = SceneManager.ActiveScene!;
        Assert.Contains("early.created", SceneTestKit.Calls);
        Assert.Contains("boot.start", SceneTestKit.Calls);
        var keeper = SceneManager.FindObject("keeper")!;
        Assert.Same(SceneManager.SurviveLoadsScene, keeper.Scene);

        // Emptied so that the next comparison covers only the load of B.
        SceneTestKit.Calls.Clear();
        SceneManager.LoadScene("B");
        kit.Host.Step();

        // Keeper, early and boot do not appear, so the load ran no handler on them. The doomed
        // object is disabled and destroyed before the first handler of the new scene.
        Assert.Equal(new[] { "doomed.disabled", "doomed.destroyed", "fresh.created", "fresh.enabled", "fresh.start" },
            SceneTestKit.Calls);
        Assert.False(a.IsLoaded);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("B", SceneManager.GetSceneAt(0).Name);
        // Finding the same component instance shows that keeper was carried over rather than
        // rebuilt.
        Assert.Same(keeper.GetComponent<Keeper>(), SceneManager.FindFirst<Keeper>());
        Assert.NotNull(SceneManager.FindObject("early"));
        Assert.NotNull(SceneManager.FindObject("boot"));
        Assert.Null(SceneManager.FindObject("doomed"));
    }

    [Fact]
    public void AdditiveLoadKeepsTheLoadedScenesAndTheActiveOne()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A", "a");
        SceneTestKit.RegisterFlat("B", "b");
        // Nothing is loaded yet, so even an additive load makes its scene the active one.
        SceneManager.LoadScene("A", LoadSceneMode.Additive);
        kit.Host.Step();
        var a = SceneManager.ActiveScene;
        Assert.Equal("A", a?.Name);

        // Index 1 is B, the second registration.
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        kit.Host.Step();

        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Same(a, SceneManager.ActiveScene);
        Assert.Same(a, SceneManager.GetSceneByBuildIndex(0));
        Assert.Equal("B", SceneManager.GetSceneByBuildIndex(1)!.Name);
        Assert.NotNull(SceneManager.FindObject("a"));
        Assert.NotNull(SceneManager.FindObject("b"));
        Assert.DoesNotContain("a.destroyed", SceneTestKit.Calls);
    }

    [Fact]
    public void UnloadingTheActiveSceneDestroysItsObjectsAndHandsActiveOn()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A", "a");
        SceneTestKit.RegisterFlat("B", "b");
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        kit.Host.Step();
        var a = SceneManager.GetSceneByName("A")!;
        var b = SceneManager.GetSceneByName("B")!;
        var events = new List<string>();
        SceneManager.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        SceneManager.ActiveSceneChanged += (p, n) => events.Add($"active {p?.Name} -> {n.Name}");

        var op = SceneManager.UnloadSceneAsync("A")!;
        // The unload waits for the next boundary just like a load, so A must still count as loaded
        // here.
        Assert.False(op.IsDone);
        Assert.True(a.IsLoaded);
        kit.Host.Step();

        Assert.True(op.IsDone);
        // The unload is announced first and the change of active scene second. B takes over
        // because it is the scene that remains.
        Assert.Equal(new[] { "unloaded A", "active A -> B" }, events);
        Assert.Contains("a.destroyed", SceneTestKit.Calls);
        Assert.False(a.IsLoaded);
        Assert.Same(b, SceneManager.ActiveScene);
        Assert.False(SceneManager.SetActiveScene(a));
        Assert.Null(SceneManager.UnloadSceneAsync(a));
        // The two refused calls above, activating and unloading a scene that is already gone,
        // account for the two errors.
        Assert.Equal(2, kit.Errors.Count);
    }

    [Fact]
    public void SetActiveSceneRaisesOnlyOnChange()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A");
        SceneTestKit.RegisterFlat("B");
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        kit.Host.Step();
        var b = SceneManager.GetSceneByName("B")!;
        var events = new List<string>();
        SceneManager.ActiveSceneChanged += (p, n) => events.Add($"{p?.Name} -> {n.Name}");

        Assert.True(SceneManager.SetActiveScene(b));
        // Activating the scene that is already active succeeds but raises no event, so the list
        // below holds one entry.
        Assert.True(SceneManager.SetActiveScene(b));

        Assert.Equal(new[] { "A -> B" }, events);
        Assert.Same(b, new SceneObject("made").Scene);
        // The survive-loads scene holds objects but cannot be made active.
        Assert.False(SceneManager.SetActiveScene(SceneManager.SurviveLoadsScene));
    }

    [Fact]
    public void EventsComeInOrderWithTheirArguments()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A", "a");
        SceneTestKit.RegisterFlat("B", "b");
        SceneTestKit.RegisterFlat("C", "c");
        var events = new List<string>();
        // Each entry captures the state at the moment of the event. The waking check derives the
        // object name from the scene name, "A" giving "a.enabled", so every object here must be
        // named as its scene in lower case.
        SceneManager.SceneLoaded += (s, mode) =>
            events.Add($"loaded {s.Name} {mode} active={SceneManager.ActiveScene?.Name} woken={SceneTestKit.Calls.Contains(s.Name.ToLowerInvariant() + ".enabled")}");
        SceneManager.SceneUnloaded += s => events.Add($"unloaded {s.Name} loaded={s.IsLoaded}");
        SceneManager.ActiveSceneChanged += (p, n) => events.Add($"active {p?.Name ?? "none"} -> {n.Name}");

        SceneManager.LoadScene("A");
        kit.Host.Step();
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        kit.Host.Step();
        SceneManager.LoadScene("C");
        kit.Host.Step();

        // SceneLoaded comes last for each load, when the scene is active where it should be and
        // already awake. The single load of C first unloads A and B, in their loading order, and
        // then reports the change from A, which still serves as the previous scene although it is
        // no longer loaded.
        Assert.Equal(new[]
        {
            "active none -> A",
            "loaded A Single active=A woken=True",
            "loaded B Additive active=A woken=True",
            "unloaded A loaded=False",
            "unloaded B loaded=False",
            "active A -> C",
            "loaded C Single active=C woken=True",
        }, events);
        // The objects of the old scenes must be gone before the new scene's first created handler
        // runs.
        Assert.True(SceneTestKit.Calls.IndexOf("b.destroyed") < SceneTestKit.Calls.IndexOf("c.created"));
    }

    [Fact]
    public void ListenersMayUnsubscribeThemselvesAndAThrowingOneDoesNotStopTheOthers()
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A");
        var calls = new List<string>();
        Action<Scene, LoadSceneMode>? once = null;
        once = (_, _) =>
        {
            calls.Add("once");
            // Removes itself while the event is being raised, which must not make the listeners
            // after it miss their turn.
            SceneManager.SceneLoaded -= once;
        };
        SceneManager.SceneLoaded += once;
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("listener broke");
        SceneManager.SceneLoaded += (s, _) => calls.Add("after " + s.Name);

        SceneManager.LoadScene("A");
        // Both loads run within one step and raise SceneLoaded twice. That gives one "once", two
        // "after A" and two logged exceptions, and the second A replaces the first, so one scene
        // remains.
        SceneManager.LoadScene("A");
        kit.Host.Step();

        Assert.Equal(new[] { "once", "after A", "after A" }, calls);
        Assert.Equal(2, kit.Errors.Count(e => e.Contains("listener broke")));
        Assert.Equal(1, SceneManager.SceneCount);
    }

    public static TheoryData<string> UnknownRequests => new()
    {
        "load by name", "load by index", "load by negative index", "async by name", "async by index",
        "unload by name", "load null name",
    };

    [Theory]
    [MemberData(nameof(UnknownRequests))]
    public void UnknownScenesAreReportedAndChangeNothing(string request)
    {
        using var kit = new SceneTestKit();
        SceneTestKit.RegisterFlat("A", "a");
        SceneManager.LoadScene("A");
        kit.Host.Step();
        var a = SceneManager.ActiveScene;
        int events = 0;
        SceneManager.SceneLoaded += (_, _) => events++;
        SceneManager.SceneUnloaded += _ => events++;
        SceneManager.ActiveSceneChanged += (_, _) => events++;

        // A refused LoadScene returns false, which is turned into null here so that one assertion
        // fits the bool calls and the async ones alike. Only A is registered, so index 1 is the
        // first one out of range.
        object? result = request switch
        {
            "load by name" => SceneManager.LoadScene("Nowhere") ? true : null,
            "load by index" => SceneManager.LoadScene(5) ? true : null,
            "load by negative index" => SceneManager.LoadScene(-1, LoadSceneMode.Additive) ? true : null,
            "async by name" => SceneManager.LoadSceneAsync("Nowhere"),
            "async by index" => SceneManager.LoadSceneAsync(1),
            "unload by name" => SceneManager.UnloadSceneAsync("Nowhere"),
            "load null name" => SceneManager.LoadScene(null!) ? true : null,
            _ => throw new ArgumentOutOfRangeException(nameof(request)),
        };
        // Steps past the next boundaries to show that a refused request left nothing in the queue.
        kit.Host.Step(2);

        Assert.Null(result);
        var error = Assert.Single(kit.Errors);
        // Requests by index must mention the build index and the others the scene. The null case
        // has no name to quote, so the check for 'Nowhere' leaves it out.
        Assert.Contains(request.Contains("index") ? "build index" : "scene", error);
        if (request.EndsWith("by name", StringComparison.Ordinal)) Assert.Contains("'Nowhere'", error);
        Assert.Equal(0, events);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Same(a, SceneManager.ActiveScene);
        Assert.NotNull(SceneManager.FindObject("a"));
    }

    [Fact]
    public void BeforeFirstSceneHooksRunOnceJustBeforeTheFirstLoad()
    {
        using var kit = new SceneTestKit();
        SceneCatalogue.Register("A", s => SceneTestKit.Calls.Add("build " + s.Name));
        EngineRuntime.BeforeFirstScene(() => SceneTestKit.Calls.Add($"hook scenes={SceneManager.SceneCount}"));
        // Creating a scene in code is not a load, so the hook must stay silent during the step
        // that follows.
        SceneManager.CreateScene("made in code");
        kit.Host.Step();
        Assert.Empty(SceneTestKit.Calls);

        SceneManager.LoadScene("A");
        // Neither the hook nor the builder runs at the request; both wait for the boundary.
        Assert.Empty(SceneTestKit.Calls);
        kit.Host.Step();
        SceneManager.LoadScene("A", LoadSceneMode.Additive);
        kit.Host.Step();

        // The hook sees one scene, the one made in code, so it ran before A was added and before
        // the single load removed anything. The second load does not run it again.
        Assert.Equal(new[] { "hook scenes=1", "build A", "build A" }, SceneTestKit.Calls);
    }

    [Fact]
    public void AFailingBuilderIsReportedAndWhatItBuiltStillWakes()
    {
        using var kit = new SceneTestKit();
        SceneCatalogue.Register("Broken", _ =>
        {
            // Built before the exception, so this object must still wake and start although its
            // builder never finished.
            new SceneObject("first").AddComponent<SceneRecorder>();
            throw new InvalidOperationException("builder broke");
        });
        SceneTestKit.RegisterFlat("Fine", "fine");

        SceneManager.LoadScene("Broken");
        kit.Host.Step();
        Assert.Contains(kit.Errors, e => e.Contains("builder broke"));
        Assert.Equal(new[] { "first.created", "first.enabled", "first.start" }, SceneTestKit.Calls);

        // Created handlers outside loads run at once again: the suspension was balanced.
        new SceneObject("loose").AddComponent<SceneRecorder>();
        // Entry 3 follows the three calls of "first". No step has run since, so the handler must
        // have fired inside AddComponent.
        Assert.Equal("loose.created", SceneTestKit.Calls[3]);
        SceneManager.LoadScene("Fine");
        kit.Host.Step();
        // A later load has to work normally after the failed one.
        Assert.Contains("fine.created", SceneTestKit.Calls);
    }
}
