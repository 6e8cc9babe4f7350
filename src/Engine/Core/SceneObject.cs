namespace Pravok.Engine;

/// <summary>
/// An object in a scene (or, as a template, outside every scene): a name, tag, layer, active flag, a transform and
/// its components in insertion order.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private string _tag = Untagged;
    private int _layer;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene? _scene;
    internal bool _isTemplate;
    internal bool _destroying;

    /// <summary>A new object in the active scene (the survive-loads scene when no scene is loaded).</summary>
    public SceneObject(string name = "New Object") : this(name, SceneManager.SceneForNewObjects(), false) { }

    internal SceneObject(string name, Scene? scene, bool isTemplate)
    {
        Name = name;
        _isTemplate = isTemplate;
        _scene = isTemplate ? null : scene;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        _activeInHierarchy = !isTemplate;
        _scene?.AddRoot(this);
    }

    /// <summary>A template: a hierarchy held outside every scene whose components are never woken.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, true);

    /// <summary>A new object that carries the given components, added in order.</summary>
    public SceneObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public Transform Transform { get; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>Editor and debug flags; the engine itself does not read them.</summary>
    public int HideFlags { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Own flag and every ancestor's flag set, in a scene (templates are never active in the hierarchy).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True for a template or any object under one.</summary>
    public bool IsTemplate => _isTemplate;

    /// <summary>The scene the object belongs to; null for templates.</summary>
    public Scene? Scene => _scene;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed || _destroying) return;
        _activeSelf = value;
        TouchSubtree();
        Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>
    /// Moves whenever the objects or components under this one (itself included) may have changed: a child added,
    /// removed or reordered, a component added or removed, an object switched on or off. Caches of what lies below
    /// an object compare it instead of searching the hierarchy each frame.
    /// </summary>
    internal int SubtreeVersion { get; private set; }

    /// <summary>Marks this object's and every ancestor's subtree as changed.</summary>
    internal void TouchSubtree()
    {
        for (var t = Transform; t is not null; t = t.Parent) t.SceneObject.SubtreeVersion++;
    }

    internal IReadOnlyList<Component> Components => _components;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    // ---- Adding and removing ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        return AddComponentInstance(component);
    }

    internal Component AddComponentInstance(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        TouchSubtree();
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component)
    {
        _components.Remove(component);
        TouchSubtree();
    }

    // ---- Lookups ----

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First T on this object or its descendants, pre-order, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !SeenByLookups()) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    /// <summary>Every T on this object and its descendants, pre-order; results is cleared first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        if (!includeInactive && !SeenByLookups()) return;
        CollectInChildren(this, includeInactive, results);
    }

    /// <summary>Lookups that skip inactive objects see those active in the hierarchy, and in a template those
    /// whose own flags are set up to the template's root.</summary>
    private bool SeenByLookups()
    {
        if (!_isTemplate) return _activeInHierarchy;
        for (var t = Transform; t is not null; t = t.Parent)
            if (!t.SceneObject._activeSelf) return false;
        return true;
    }

    private static void CollectInChildren<T>(SceneObject obj, bool includeInactive, List<T> results) where T : class
    {
        foreach (var c in obj._components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (includeInactive || child._activeSelf) CollectInChildren(child, includeInactive, results);
        }
    }

    /// <summary>First T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.SeenByLookups()) continue;
            var found = obj.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.SeenByLookups()) continue;
            foreach (var c in obj._components)
                if (c is T x && !c.IsDestroyed) results.Add(x);
        }
        return results.ToArray();
    }

    // ---- Messages ----

    /// <summary>Calls the method of that name on every component of this object that has one; none is no error.</summary>
    public void SendMessage(string methodName, object? arg = null) => MessageDispatcher.Send(this, methodName, arg);

    /// <summary><see cref="SendMessage"/> on this object, then on each ancestor, nearest first.</summary>
    public void SendMessageUpwards(string methodName, object? arg = null)
    {
        for (var t = Transform; t is not null; t = t.Parent)
            MessageDispatcher.Send(t.SceneObject, methodName, arg);
    }

    /// <summary>Moves a root object and its hierarchy into the survive-loads scene.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => SceneManager.MoveToSurviveLoads(obj);

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        Lifecycle.DestroySceneObject(this);
    }

    public override long EstimatedMemorySize => 200 + _components.Count * 16;

    public override string ToString() => Name;
}
