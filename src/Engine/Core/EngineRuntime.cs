namespace Pravok.Engine;

/// <summary>
/// The process-wide engine state: one frame loop, the object registry, the scenes. Hosts create it, and tests
/// start afresh, with <see cref="Reset"/>.
/// </summary>
public static class EngineRuntime
{
    private static FrameLoop s_loop = new();
    private static readonly List<Action> s_resetHooks = new();
    private static readonly List<Action> s_beforeFirstSceneHooks = new();
    private static bool s_beforeFirstSceneRan;

    public static FrameLoop Loop => s_loop;

    /// <summary>Registers an action run by <see cref="Reset"/>, for systems that keep statics (input, physics, audio).</summary>
    public static void OnReset(Action hook)
    {
        if (!s_resetHooks.Contains(hook)) s_resetHooks.Add(hook);
    }

    /// <summary>Registers a hook run once before the first scene loads (the save facade sets itself up here).</summary>
    public static void BeforeFirstScene(Action hook)
    {
        if (s_beforeFirstSceneRan)
        {
            RunHook(hook);
            return;
        }
        if (!s_beforeFirstSceneHooks.Contains(hook)) s_beforeFirstSceneHooks.Add(hook);
    }

    /// <summary>Runs the before-first-scene hooks once; scene loading calls it.</summary>
    internal static void RunBeforeFirstSceneHooks()
    {
        if (s_beforeFirstSceneRan) return;
        s_beforeFirstSceneRan = true;
        foreach (var hook in s_beforeFirstSceneHooks.ToArray()) RunHook(hook);
    }

    private static void RunHook(Action hook)
    {
        try { hook(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>
    /// Destroys every object without running handlers and starts a clean engine on the calling thread, which
    /// becomes the main thread. Registered resources and the scene catalogue are kept unless asked otherwise.
    /// </summary>
    public static void Reset(bool clearContent = false)
    {
        s_loop.Clear();
        foreach (var obj in ObjectRegistry.FindAll<EngineObject>())
            if (obj is SceneObject or Component) obj.MarkDestroyed();
        s_loop = new FrameLoop();
        SceneManager.ResetState();
        Lifecycle.ResetState();
        Time.ResetState();
        Application.ResetState();
        s_beforeFirstSceneRan = false;
        s_beforeFirstSceneHooks.Clear();
        foreach (var hook in s_resetHooks.ToArray()) RunHook(hook);
        if (clearContent)
        {
            Resources.Clear();
            SceneCatalogue.Clear();
        }
        Log.BindMainThread();
        s_loop.SyncContext.Install();
    }
}
