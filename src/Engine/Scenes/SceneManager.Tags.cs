namespace Pravok.Engine;

public static partial class SceneManager
{
    /// <summary>
    /// The first object active in the hierarchy with this tag, in scene search order (the loaded scenes, then the
    /// survive-loads scene), pre-order; null when there is none. Allocates nothing.
    /// </summary>
    public static SceneObject? FindWithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        for (int i = 0; i < s_loaded.Count; i++)
        {
            var found = FindTagged(s_loaded[i], tag);
            if (found is not null) return found;
        }
        return s_surviveLoads is null ? null : FindTagged(s_surviveLoads, tag);
    }

    private static SceneObject? FindTagged(Scene scene, string tag)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindTagged(roots[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject obj, string tag)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return null;
        if (obj.CompareTag(tag)) return obj;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i].SceneObject, tag);
            if (found is not null) return found;
        }
        return null;
    }
}
