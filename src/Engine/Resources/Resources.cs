namespace Pravok.Engine;

/// <summary>
/// Assets registered by path: templates, data assets, text assets, clips, textures, materials, fonts.
/// Content registers them at start; game code loads them by path. Paths are case-sensitive and use '/' between
/// folders ("InventoryItemData/" + id).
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

    /// <summary>Forgets the asset at <paramref name="path"/> (the asset itself lives on); false when none was there.</summary>
    public static bool Unregister(string path) => !string.IsNullOrEmpty(path) && s_assets.Remove(path);

    /// <summary>
    /// The asset at <paramref name="path"/> when it is a T, else null. For a component type T, a template
    /// registered there answers with its root's T. A data asset's after-deserialize callback and enabled handler run at its first load.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path) || !s_assets.TryGetValue(path, out var asset)) return null;
        return Resolve<T>(asset);
    }

    /// <summary>
    /// Every T registered in <paramref name="folder"/> or below it, sorted by path; an empty folder means every
    /// path. "Items" holds "Items/a" and "Items/x/b", not "ItemsOld/c".
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var trimmed = (folder ?? string.Empty).Trim('/');
        var prefix = trimmed.Length == 0 ? string.Empty : trimmed + "/";
        var found = new List<(string Path, T Asset)>();
        foreach (var (path, asset) in s_assets)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var t = Resolve<T>(asset);
            if (t is not null) found.Add((path, t));
        }
        found.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        var result = new T[found.Count];
        for (int i = 0; i < result.Length; i++) result[i] = found[i].Asset;
        return result;
    }

    private static T? Resolve<T>(EngineObject asset) where T : class
    {
        if (!EngineObject.IsAlive(asset)) return null;
        if (asset is T t)
        {
            if (asset is DataAsset data) data.EnsureLoaded();
            return t;
        }
        if (asset is SceneObject template && typeof(Component).IsAssignableFrom(typeof(T))) return template.GetComponent<T>();
        return null;
    }

    public static bool Contains(string path) => s_assets.ContainsKey(path);

    /// <summary>
    /// Asks for assets nothing uses any more to be let go. It returns at once: the garbage collector reclaims
    /// unreferenced assets in its own time, and registered resources stay loaded by design.
    /// </summary>
    public static void UnloadUnusedAssets() => GC.Collect(0, GCCollectionMode.Optimized, blocking: false);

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
