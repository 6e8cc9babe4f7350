using System.Collections.Concurrent;
using System.Reflection;

namespace Pravok.Engine;

/// <summary>Named messages: calls a method by name on components, with the reflection cached per type.</summary>
internal static class MessageDispatcher
{
    /// <summary>A method that can receive a message: no parameter (<see cref="Parameter"/> null) or one.</summary>
    private readonly record struct Receiver(MethodInfo Method, Type? Parameter, bool TakesNull, bool HasDefault, object? Default);

    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> s_cache = new();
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
        var receivers = s_cache.GetOrAdd((c.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        // Without an argument the plain form wins; a one-argument form then gets null or its default.
        if (arg is null)
        {
            foreach (var r in receivers)
                if (r.Parameter is null) return Call(c, r.Method, s_noArgs);
        }
        foreach (var r in receivers)
        {
            object?[] args;
            if (r.Parameter is null) args = s_noArgs;
            else if (arg is null ? r.TakesNull : r.Parameter.IsInstanceOfType(arg)) args = new[] { arg };
            else if (arg is null && r.HasDefault) args = new[] { r.Default };
            else continue;
            return Call(c, r.Method, args);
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

    private static Receiver[] Find(Type type, string name)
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
        return found.Select(static m =>
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) return new Receiver(m, null, false, false, null);
            var p = ps[0];
            bool takesNull = !p.ParameterType.IsValueType || Nullable.GetUnderlyingType(p.ParameterType) is not null;
            return new Receiver(m, p.ParameterType, takesNull, p.HasDefaultValue, p.HasDefaultValue ? p.DefaultValue : null);
        }).ToArray();
    }
}
