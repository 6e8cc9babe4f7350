namespace Pravok.Engine.UI;

/// <summary>
/// Delivers pointer events to the enabled components of an object that implement the handler interface, in
/// component order. A handler that throws is logged and the others still run.
/// </summary>
public static class EventDispatch
{
    /// <summary>Calls every handler of type T on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData eventData, Action<T, PointerEventData> call) where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool any = false;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, eventData); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        return any;
    }

    /// <summary>The nearest object, from <paramref name="start"/> up, with an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        if (start is null || start.IsDestroyed) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Sends the event to the nearest handler from <paramref name="start"/> up and returns its object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData eventData, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, eventData, call);
        return target;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy) return false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is T && c.IsActiveAndEnabled) return true;
        }
        return false;
    }
}
