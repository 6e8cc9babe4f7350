namespace Pravok.Engine;

/// <summary>A loaded (or loading) scene: its name, build index and ordered root objects.</summary>
public sealed class Scene
{
    // Keeps running over resets, so a handle never names two scenes.
    [SurvivesReset] private static int s_nextHandle = 1;
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = s_nextHandle++;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for scenes not in it (the survive-loads scene, scenes made in code).</summary>
    public int BuildIndex { get; }

    /// <summary>Unique per loaded instance of a scene.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    /// <summary>A copy of the root objects in order.</summary>
    public SceneObject[] GetRootObjects() => _roots.ToArray();

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal List<SceneObject> Roots => _roots;

    /// <summary>While the scene is built: every object that became one of its roots, in order.</summary>
    internal List<SceneObject>? BuildLog { get; set; }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
        BuildLog?.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => Name;
}
