using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pravok.Engine;

/// <summary>
/// The process-wide engine state: one frame loop, the object registry, the scenes. Hosts create it, and tests
/// start afresh, with <see cref="Reset"/>.
/// </summary>
public static class EngineRuntime
{
    private static FrameLoop s_loop = new();
    private static readonly List<Assembly> s_resetAssemblies = new();
    private static readonly List<ResetHook> s_resetHooks = new();
    private static readonly List<Action> s_beforeFirstSceneHooks = new();
    private static bool s_beforeFirstSceneRan;

    public static FrameLoop Loop => s_loop;

    /// <summary>
    /// Registers every <see cref="StaticResetAttribute"/> method of <paramref name="assembly"/> to run on
    /// <see cref="Reset"/>; an assembly's module initializer calls this. A second call for the same assembly does nothing.
    /// </summary>
    public static void RegisterStaticResets(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_resetHooks)
        {
            if (s_resetAssemblies.Contains(assembly)) return;
            s_resetAssemblies.Add(assembly);
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (method.IsDefined(typeof(StaticResetAttribute), false)) AddHook(method.CreateDelegate<Action>());
            }
            SortHooks();
        }
    }

    /// <summary>
    /// Registers an action run by <see cref="Reset"/>: for a closed generic owner of statics, from its static
    /// constructor. It runs in the place its declaring type would have (see <see cref="StaticResetAttribute"/>).
    /// </summary>
    public static void OnReset(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (s_resetHooks)
        {
            if (AddHook(hook)) SortHooks();
        }
    }

    private static bool AddHook(Action hook)
    {
        foreach (var known in s_resetHooks)
            if (known.Run == hook) return false;
        var owner = hook.Method.DeclaringType ?? typeof(EngineRuntime);
        while (owner.IsDefined(typeof(CompilerGeneratedAttribute), false) && owner.DeclaringType is { } outer) owner = outer;
        int order = hook.Method.GetCustomAttribute<StaticResetAttribute>()?.Order ?? 0;
        s_resetHooks.Add(new ResetHook(hook, owner, order));
        return true;
    }

    private static void SortHooks()
    {
        var depths = new Dictionary<Assembly, int>();
        foreach (var hook in s_resetHooks) hook.Depth = DependencyDepth(hook.Owner.Assembly, depths);
        s_resetHooks.Sort(static (a, b) =>
        {
            int c = a.Depth.CompareTo(b.Depth);
            if (c == 0) c = a.Order.CompareTo(b.Order);
            if (c == 0) c = string.CompareOrdinal(a.Owner.FullName, b.Owner.FullName);
            if (c == 0) c = string.CompareOrdinal(a.Run.Method.Name, b.Run.Method.Name);
            return c;
        });
    }

    // How many registered assemblies lie below this one, so an assembly's resets run after those of what it uses.
    private static int DependencyDepth(Assembly assembly, Dictionary<Assembly, int> depths)
    {
        if (depths.TryGetValue(assembly, out int known)) return known;
        depths[assembly] = 0;
        int depth = 0;
        foreach (var name in assembly.GetReferencedAssemblies())
        {
            var below = s_resetAssemblies.Find(a => AssemblyName.ReferenceMatchesDefinition(name, a.GetName()));
            if (below is not null && below != assembly) depth = Math.Max(depth, DependencyDepth(below, depths) + 1);
        }
        depths[assembly] = depth;
        return depth;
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
    /// becomes the main thread: every registered owner of static state resets (see <see cref="StaticResetAttribute"/>).
    /// Registered resources and the scene catalogue are kept unless asked otherwise.
    /// </summary>
    public static void Reset(bool clearContent = false)
    {
        ResetHook[] hooks;
        lock (s_resetHooks) hooks = s_resetHooks.ToArray();
        foreach (var hook in hooks) RunHook(hook.Run);
        if (clearContent)
        {
            Resources.Clear();
            SceneCatalogue.Clear();
        }
        s_loop.SyncContext.Install();
    }

    /// <summary>
    /// Runs only the resets of owners in <paramref name="assembly"/>, in their usual order, and leaves the engine
    /// running: for a layer that starts over on top of a live engine, as the game does after a restart in place.
    /// </summary>
    public static void ResetStaticsOf(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ResetHook[] hooks;
        lock (s_resetHooks) hooks = s_resetHooks.ToArray();
        foreach (var hook in hooks)
            if (hook.Owner.Assembly == assembly) RunHook(hook.Run);
    }

    // First of all resets: every other owner starts over on an empty loop with no live objects.
    [StaticReset(Order = int.MinValue)]
    private static void ResetStatics()
    {
        s_loop.Clear();
        foreach (var obj in ObjectRegistry.FindAll<EngineObject>())
            if (obj is SceneObject or Component) obj.MarkDestroyed();
        s_loop = new FrameLoop();
        s_beforeFirstSceneRan = false;
        s_beforeFirstSceneHooks.Clear();
    }

    private sealed class ResetHook(Action run, Type owner, int order)
    {
        public Action Run { get; } = run;

        public Type Owner { get; } = owner;

        public int Order { get; } = order;

        public int Depth { get; set; }
    }
}
