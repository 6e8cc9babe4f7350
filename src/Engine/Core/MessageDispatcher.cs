using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Pravok.Engine;

/// <summary>
/// Named messages: calls a method by name on components, with the reflection cached per type. Each receiver is
/// called through a delegate compiled once, so a message costs no argument array: a relay that sends one every
/// physics step allocates nothing.
/// </summary>
internal static class MessageDispatcher
{
    /// <summary>A method that can receive a message: no parameter (<see cref="Parameter"/> null) or one.</summary>
    private sealed record Receiver(Action<Component, object?> Call, Type? Parameter, bool TakesNull, bool HasDefault, object? Default);

    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> s_cache = new();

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
                if (r.Parameter is null) return Call(c, r, null);
        }
        foreach (var r in receivers)
        {
            object? given;
            if (r.Parameter is null) given = null;
            else if (arg is null ? r.TakesNull : r.Parameter.IsInstanceOfType(arg)) given = arg;
            else if (arg is null && r.HasDefault) given = r.Default;
            else continue;
            return Call(c, r, given);
        }
        return false;
    }

    private static bool Call(Component c, Receiver r, object? arg)
    {
        try
        {
            r.Call(c, arg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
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
                // A message hands over a value; a by-reference parameter has nowhere to write back to.
                if (m.GetParameters() is [{ ParameterType.IsByRef: true }]) continue;
                if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        // Prefer the one-argument form when both exist, as a caller that passes an argument expects.
        found.Sort(static (a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        return found.Select(static m =>
        {
            var ps = m.GetParameters();
            var call = Compile(m, ps);
            if (ps.Length == 0) return new Receiver(call, null, false, false, null);
            var p = ps[0];
            bool takesNull = !p.ParameterType.IsValueType || Nullable.GetUnderlyingType(p.ParameterType) is not null;
            return new Receiver(call, p.ParameterType, takesNull, p.HasDefaultValue, p.HasDefaultValue ? p.DefaultValue : null);
        }).ToArray();
    }

    /// <summary>(component, argument) => ((DeclaringType)component).Method((Parameter)argument), any result dropped;
    /// a null argument for a value-type parameter becomes its default value.</summary>
    private static Action<Component, object?> Compile(MethodInfo m, ParameterInfo[] ps)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var argument = Expression.Parameter(typeof(object), "argument");
        var target = Expression.Convert(component, m.DeclaringType!);
        Expression body;
        if (ps.Length == 0)
        {
            body = Expression.Call(target, m);
        }
        else
        {
            var type = ps[0].ParameterType;
            Expression value = type.IsValueType && Nullable.GetUnderlyingType(type) is null
                ? Expression.Condition(Expression.Equal(argument, Expression.Constant(null)), Expression.Default(type), Expression.Unbox(argument, type))
                : Expression.Convert(argument, type);
            body = Expression.Call(target, m, value);
        }
        return Expression.Lambda<Action<Component, object?>>(body, component, argument).Compile();
    }
}
