namespace Pravok.Engine;

/// <summary>
/// Every live engine object, enumerable by type in creation order (the debug browsers and the asset report read it).
/// </summary>
public static class ObjectRegistry
{
    private static readonly Dictionary<int, EngineObject> s_objects = new();

    public static int Count => s_objects.Count;

    internal static void Add(EngineObject obj) => s_objects[obj.InstanceId] = obj;

    internal static void Remove(EngineObject obj) => s_objects.Remove(obj.InstanceId);

    /// <summary>All live objects of type T (templates, assets and inactive objects included), oldest first.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var obj in s_objects.Values)
            if (obj is T t) result.Add(t);
        result.Sort(static (a, b) => ((EngineObject)(object)a).InstanceId.CompareTo(((EngineObject)(object)b).InstanceId));
        return result;
    }

    /// <summary>All live objects of the given type, oldest first.</summary>
    public static List<EngineObject> FindAll(Type type)
    {
        var result = new List<EngineObject>();
        foreach (var obj in s_objects.Values)
            if (type.IsInstanceOfType(obj)) result.Add(obj);
        result.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        return result;
    }

    public static EngineObject? FindById(int instanceId) => s_objects.GetValueOrDefault(instanceId);

    internal static void Clear() => s_objects.Clear();
}
