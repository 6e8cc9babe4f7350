using System.Collections.Concurrent;
using System.Reflection;

namespace Pravok.Engine;

/// <summary>Named messages: calls a method by name on components, with the reflection cached per type.</summary>
internal static class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_cache = new();
    private static readonly object?[] s_noArgs = Array.Empty<object?>();

    public static void Send(SceneObject obj, string methodName, object? arg)
    {
        if (string.IsNullOrEmpty(methodName) || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            Invoke(c, methodName, arg);
        }
    }

    /// <summary>Calls the method on one component, when it has one that takes no argument or one fitting argument.</summary>
    public static bool Invoke(Component c, string methodName, object? arg)
    {
        var methods = s_cache.GetOrAdd((c.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        // Without an argument the plain form wins; a one-argument form then gets null or its default.
        if (arg is null)
        {
            foreach (var m in methods)
                if (m.GetParameters().Length == 0) return Call(c, m, s_noArgs);
        }
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            object?[] args;
            if (ps.Length == 0) args = s_noArgs;
            else if (arg is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg)) args = new[] { arg };
            else if (arg is null && ps[0].HasDefaultValue) args = new[] { ps[0].DefaultValue };
            else continue;
            return Call(c, m, args);
        }
        return false;
    }

    private static bool Call(Component c, MethodInfo m, object?[] args)
    {
        try
        {
            m.Invoke(c, args);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, c);
        }
        return true;
    }

    private static MethodInfo[] Find(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        // Prefer the one-argument form when both exist, as a caller that passes an argument expects.
        found.Sort(static (a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        return found.ToArray();
    }
}
