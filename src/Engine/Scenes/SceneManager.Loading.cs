namespace Pravok.Engine;

/// <summary>
/// Loading and unloading. Nothing changes when a load is asked for: every request is queued and carried out at a
/// frame boundary (frame step 2), in request order. So a synchronous <see cref="LoadScene(string, LoadSceneMode)"/>
/// asked for during a frame takes effect at the start of the next frame, and its new objects get their
/// before-first-frame call in that same frame. An asynchronous load reports <see cref="SceneLoadOperation.ReadyProgress"/>
/// at the first boundary and activates at the next one (later while its activation is held back, and every request
/// behind it waits). An unload finishes at the first boundary.
/// <para>A load: the before-first-scene hooks (once, before the very first load); for a single load every loaded
/// scene but the survive-loads scene is unloaded, destroying its objects; then the builder makes every object and
/// sets every field, and only then do the created and enabled handlers run, in building order. Events follow:
/// unloaded (per old scene), active scene changed, loaded, then the operation's completion.</para>
/// </summary>
public static partial class SceneManager
{
    private enum RequestKind { Load, Unload }

    private sealed class Request
    {
        public RequestKind Kind;
        public int BuildIndex;
        public LoadSceneMode Mode;
        public Scene? Target;
        public SceneLoadOperation? Operation;
        public bool Ready;
    }

    private static readonly List<Request> s_pending = new();
    private static Scene? s_building;
    private static bool s_builderRunning;

    /// <summary>
    /// True only while a scene's builder function runs: the authoring time of the scene, before any of its handlers
    /// run (as an editor would be before play). Handlers woken by the load see false.
    /// </summary>
    public static bool IsBuilderRunning => s_builderRunning;

    /// <summary>A scene was loaded and its objects woken.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>A scene was unloaded; its objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>The active scene changed: previous (null when there was none, possibly unloaded by now), then the new one.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Queues a load for the next frame boundary; false (and nothing queued) for a name not in the catalogue.</summary>
    public static bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(IndexForLoad(name), mode, async: false) is not null;

    public static bool LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(CheckIndexForLoad(buildIndex), mode, async: false) is not null;

    /// <summary>Starts a load that finishes over frame boundaries; null for a name not in the catalogue.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(IndexForLoad(name), mode, async: true)?.Operation;

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(CheckIndexForLoad(buildIndex), mode, async: true)?.Operation;

    /// <summary>Unloads a loaded scene at the next frame boundary; null when the scene is not loaded.</summary>
    public static SceneLoadOperation? UnloadSceneAsync(Scene scene)
    {
        if (scene is not null && ReferenceEquals(scene, s_surviveLoads))
        {
            Log.Error("Cannot unload the survive-loads scene.");
            return null;
        }
        if (scene is null || !scene.IsLoaded || !s_loaded.Contains(scene))
        {
            Log.Error($"Cannot unload the scene '{scene?.Name}': it is not loaded.");
            return null;
        }
        var request = new Request { Kind = RequestKind.Unload, Target = scene, Operation = new SceneLoadOperation() };
        s_pending.Add(request);
        return request.Operation;
    }

    /// <summary>Unloads the first loaded scene of that name.</summary>
    public static SceneLoadOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Log.Error($"Cannot unload the scene '{name}': it is not loaded.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    /// <summary>Makes a loaded scene the active one; false for a scene that is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (scene is null || !scene.IsLoaded || !s_loaded.Contains(scene))
        {
            Log.Error($"Cannot make '{scene?.Name}' the active scene: it is not loaded.");
            return false;
        }
        if (ReferenceEquals(scene, s_active)) return true;
        var previous = s_active;
        s_active = scene;
        RaiseActiveSceneChanged(previous, scene);
        return true;
    }

    /// <summary>The first loaded scene of that name, or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in s_loaded)
            if (string.Equals(scene.Name, name, StringComparison.Ordinal)) return scene;
        return null;
    }

    /// <summary>The first loaded scene with that build index, or null.</summary>
    public static Scene? GetSceneByBuildIndex(int buildIndex)
    {
        if (buildIndex < 0) return null;
        foreach (var scene in s_loaded)
            if (scene.BuildIndex == buildIndex) return scene;
        return null;
    }

    /// <summary>Assets live as long as they are registered, so there is nothing to free; the operation is done at once.</summary>
    public static SceneLoadOperation UnloadUnusedAssets() => SceneLoadOperation.Done();

    /// <summary>Carries out the requests made before this boundary; requests made while doing so wait for the next one.</summary>
    internal static void ApplyPendingLoads()
    {
        int remaining = s_pending.Count;
        while (remaining > 0)
        {
            var request = s_pending[0];
            if (request.Kind == RequestKind.Load && request.Operation is { } op)
            {
                if (!request.Ready)
                {
                    request.Ready = true;
                    op.Progress = SceneLoadOperation.ReadyProgress;
                    return;
                }
                if (!op.AllowSceneActivation) return;
            }
            s_pending.RemoveAt(0);
            remaining--;
            if (request.Kind == RequestKind.Load) CarryOutLoad(request);
            else CarryOutUnload(request);
        }
    }

    private static int IndexForLoad(string name)
    {
        int index = SceneCatalogue.IndexOf(name);
        if (index < 0) Log.Error($"Cannot load the scene '{name}': it is not in the scene catalogue.");
        return index;
    }

    private static int CheckIndexForLoad(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < SceneCatalogue.Count) return buildIndex;
        Log.Error($"Cannot load the scene at build index {buildIndex}: the scene catalogue holds {SceneCatalogue.Count} scenes.");
        return -1;
    }

    private static Request? Enqueue(int buildIndex, LoadSceneMode mode, bool async)
    {
        if (buildIndex < 0) return null;
        var request = new Request
        {
            Kind = RequestKind.Load,
            BuildIndex = buildIndex,
            Mode = mode,
            Operation = async ? new SceneLoadOperation() : null,
        };
        s_pending.Add(request);
        return request;
    }

    private static void CarryOutLoad(Request request)
    {
        if (!SceneCatalogue.TryGetBuilder(request.BuildIndex, out var builder))
        {
            Log.Error($"Cannot load the scene at build index {request.BuildIndex}: it left the scene catalogue before the load.");
            request.Operation?.Complete();
            return;
        }
        EngineRuntime.RunBeforeFirstSceneHooks();

        var scene = new Scene(SceneCatalogue.GetName(request.BuildIndex)!, request.BuildIndex);
        var previousActive = s_active;
        // From here on objects made in code, even by destroyed handlers of the scenes going away, belong to the new scene.
        s_building = scene;
        try
        {
            if (request.Mode == LoadSceneMode.Single)
            {
                var old = s_loaded.ToArray();
                s_loaded.Clear();
                s_active = null;
                foreach (var s in old) DestroyScene(s);
            }
            scene.IsLoaded = true;
            s_loaded.Add(scene);
            if (request.Mode == LoadSceneMode.Single || s_active is null) s_active = scene;
            Build(scene, builder);
        }
        finally
        {
            s_building = null;
        }

        if (ReferenceEquals(s_active, scene) && !ReferenceEquals(previousActive, scene)) RaiseActiveSceneChanged(previousActive, scene);
        RaiseSceneLoaded(scene, request.Mode);
        if (request.Operation is { } operation)
        {
            operation.Scene = scene;
            operation.Complete();
        }
    }

    private static void Build(Scene scene, Action<Scene> builder)
    {
        var made = new List<SceneObject>();
        scene.BuildLog = made;
        Lifecycle.Suspend();
        try
        {
            s_builderRunning = true;
            builder(scene);
        }
        catch (Exception ex)
        {
            // What was built so far stays and wakes, so no object is left half-alive.
            Log.Exception(ex);
        }
        finally
        {
            s_builderRunning = false;
            scene.BuildLog = null;
            Lifecycle.Awaken(WakeList(scene, made));
        }
    }

    /// <summary>The scene's roots, then the roots of objects built here that the builder moved elsewhere.</summary>
    private static List<SceneObject> WakeList(Scene scene, List<SceneObject> made)
    {
        var roots = new List<SceneObject>(scene.Roots);
        foreach (var obj in made)
        {
            if (obj.IsDestroyed) continue;
            var root = obj.Transform.Root.SceneObject;
            if (root.IsTemplate || ReferenceEquals(root._scene, scene) || roots.Contains(root)) continue;
            roots.Add(root);
        }
        return roots;
    }

    private static void CarryOutUnload(Request request)
    {
        var scene = request.Target!;
        if (!s_loaded.Remove(scene))
        {
            // Already gone, for instance with a single load asked for before this unload.
            request.Operation?.Complete();
            return;
        }
        bool wasActive = ReferenceEquals(s_active, scene);
        // Switched first so objects made by destroyed handlers do not land in the scene going away.
        if (wasActive) s_active = s_loaded.Count > 0 ? s_loaded[0] : null;
        DestroyScene(scene);
        if (wasActive && s_active is not null) RaiseActiveSceneChanged(scene, s_active);
        request.Operation?.Complete();
    }

    private static void DestroyScene(Scene scene)
    {
        foreach (var root in scene.GetRootObjects()) root.DestroyNow();
        scene.IsLoaded = false;
        RaiseSceneUnloaded(scene);
    }

    private static void RaiseSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (SceneLoaded is null) return;
        foreach (var d in SceneLoaded.GetInvocationList())
        {
            try { ((Action<Scene, LoadSceneMode>)d)(scene, mode); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void RaiseSceneUnloaded(Scene scene)
    {
        if (SceneUnloaded is null) return;
        foreach (var d in SceneUnloaded.GetInvocationList())
        {
            try { ((Action<Scene>)d)(scene); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void RaiseActiveSceneChanged(Scene? previous, Scene next)
    {
        if (ActiveSceneChanged is null) return;
        foreach (var d in ActiveSceneChanged.GetInvocationList())
        {
            try { ((Action<Scene?, Scene>)d)(previous, next); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void ResetLoading()
    {
        s_pending.Clear();
        s_building = null;
        s_builderRunning = false;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }
}
