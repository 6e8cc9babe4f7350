namespace Pravok.Engine;

/// <summary>
/// Assets registered by path: templates, data assets, text assets, clips, textures, materials, fonts.
/// Content registers them at start; game code loads them by path.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, EngineObject> s_assets = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the asset at <paramref name="path"/>.</summary>
    public static void Register(string path, EngineObject asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        s_assets[path] = asset;
    }

    /// <summary>
    /// The asset at <paramref name="path"/> when it is a T, else null. For a component type T, a template
    /// registered there answers with its root's T.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path) || !s_assets.TryGetValue(path, out var asset) || !EngineObject.IsAlive(asset)) return null;
        if (asset is T t) return t;
        if (asset is SceneObject template && typeof(Component).IsAssignableFrom(typeof(T))) return template.GetComponent<T>();
        return null;
    }

    public static bool Contains(string path) => s_assets.ContainsKey(path);

    /// <summary>Every registered path, sorted, for reports.</summary>
    public static IReadOnlyList<string> Paths
    {
        get
        {
            var list = new List<string>(s_assets.Keys);
            list.Sort(StringComparer.Ordinal);
            return list;
        }
    }

    internal static void Clear() => s_assets.Clear();
}
