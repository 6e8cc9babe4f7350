using System.Diagnostics.CodeAnalysis;

namespace Pravok.Engine;

/// <summary>
/// The build list: named scenes in build order, each built by a function. A builder creates its objects with
/// <c>new SceneObject(...)</c>; while it runs they land in the scene being built, which it is handed.
/// </summary>
public static class SceneCatalogue
{
    private static readonly List<(string Name, Action<Scene> Builder)> s_entries = new();
    private static readonly Dictionary<string, int> s_indexByName = new(StringComparer.Ordinal);

    public static int Count => s_entries.Count;

    /// <summary>
    /// Appends a scene to the build list and returns its build index. Registering a name again replaces its
    /// builder and keeps its index, so content can be re-registered without shifting the list.
    /// </summary>
    public static int Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (s_indexByName.TryGetValue(name, out int index))
        {
            s_entries[index] = (name, builder);
            return index;
        }
        s_entries.Add((name, builder));
        s_indexByName[name] = s_entries.Count - 1;
        return s_entries.Count - 1;
    }

    public static bool Contains(string name) => name is not null && s_indexByName.ContainsKey(name);

    /// <summary>The build index of <paramref name="name"/>, or -1 when it is not in the list.</summary>
    public static int IndexOf(string name) => name is not null && s_indexByName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The name at <paramref name="buildIndex"/>, or null when the index is outside the list.</summary>
    public static string? GetName(int buildIndex) =>
        buildIndex >= 0 && buildIndex < s_entries.Count ? s_entries[buildIndex].Name : null;

    public static bool TryGetBuilder(string name, [MaybeNullWhen(false)] out Action<Scene> builder)
    {
        int i = IndexOf(name);
        builder = i >= 0 ? s_entries[i].Builder : null;
        return i >= 0;
    }

    public static bool TryGetBuilder(int buildIndex, [MaybeNullWhen(false)] out Action<Scene> builder)
    {
        bool inRange = buildIndex >= 0 && buildIndex < s_entries.Count;
        builder = inRange ? s_entries[buildIndex].Builder : null;
        return inRange;
    }

    internal static void Clear()
    {
        s_entries.Clear();
        s_indexByName.Clear();
    }
}
