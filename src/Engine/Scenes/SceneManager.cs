namespace Pravok.Engine;

/// <summary>
/// The loaded scenes, the active scene and the survive-loads scene.
/// </summary>
public static partial class SceneManager
{
    public const string SurviveLoadsSceneName = "DontDestroyOnLoad";

    private static readonly List<Scene> s_loaded = new();
    private static Scene? s_active;
    private static Scene? s_surviveLoads;

    /// <summary>The active scene: objects created in code go to it, except while a loading scene is built and woken.</summary>
    public static Scene? ActiveScene => s_active;

    /// <summary>The scene of objects marked to survive loads; made on first use.</summary>
    public static Scene SurviveLoadsScene
    {
        get
        {
            if (s_surviveLoads is null)
            {
                s_surviveLoads = new Scene(SurviveLoadsSceneName, -1) { IsLoaded = true };
            }
            return s_surviveLoads;
        }
    }

    /// <summary>Loaded scenes in load order (the survive-loads scene is not counted).</summary>
    public static int SceneCount => s_loaded.Count;

    public static Scene GetSceneAt(int index) => s_loaded[index];

    internal static List<Scene> LoadedList => s_loaded;

    /// <summary>The scene being loaded, else the active scene, else (before any scene is loaded) the survive-loads scene.</summary>
    internal static Scene SceneForNewObjects() => s_building ?? s_active ?? SurviveLoadsScene;

    /// <summary>Adds an empty scene made in code and makes it active when none is.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name, -1) { IsLoaded = true };
        s_loaded.Add(scene);
        s_active ??= scene;
        return scene;
    }

    internal static void MoveToSurviveLoads(SceneObject obj)
    {
        if (obj.IsTemplate)
        {
            Log.Warning($"DontDestroyOnLoad ignored for the template '{obj.Name}'.", obj);
            return;
        }
        var root = obj.Transform.Root.SceneObject;
        var target = SurviveLoadsScene;
        if (root._scene == target) return; // already survives, with its whole hierarchy
        if (!ReferenceEquals(root, obj))
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; moving the root of '{obj.Name}'.", obj);
        }
        root._scene?.RemoveRoot(root);
        Transform.SetSceneRecursive(root, target, false);
        target.AddRoot(root);
    }

    /// <summary>All scenes searched by scene queries: the loaded ones in order, then the survive-loads scene.</summary>
    internal static IEnumerable<Scene> SearchOrder()
    {
        for (int i = 0; i < s_loaded.Count; i++) yield return s_loaded[i];
        if (s_surviveLoads is not null) yield return s_surviveLoads;
    }

    /// <summary>The first component of type T on an object active in the hierarchy, in scene order, pre-order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>All components of type T in the loaded scenes, scene order, pre-order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var buffer = new List<T>();
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(includeInactive, buffer);
                results.AddRange(buffer);
            }
        }
        return results;
    }

    /// <summary>The first active object with this name, in scene order, pre-order.</summary>
    public static SceneObject? FindObject(string name)
    {
        foreach (var scene in SearchOrder())
            foreach (var root in scene.Roots)
            {
                var t = FindActive(root, name);
                if (t is not null) return t;
            }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.ChildList)
        {
            var f = FindActive(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal static void SetActiveInternal(Scene? scene) => s_active = scene;

    [StaticReset(Order = -4)]
    internal static void ResetStatics()
    {
        s_loaded.Clear();
        s_active = null;
        s_surviveLoads = null;
        ResetLoading();
    }
}
