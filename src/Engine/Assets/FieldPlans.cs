using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pravok.Engine;

/// <summary>
/// What a copy reads and writes, found once per type by reflection: the <c>[Serialized]</c> fields of engine
/// objects, every field of plain <c>[Serializable]</c> classes and structs, and how each kind of value is copied.
/// </summary>
internal static class FieldPlans
{
    /// <summary>How a value is carried into a copy.</summary>
    internal enum CopyKind
    {
        /// <summary>Kept as it is: numbers, strings, enums, plain structs, and types the copier does not own.</summary>
        Shared,
        /// <summary>Remapped when it lies inside the copy, else kept.</summary>
        EngineObject,
        Array,
        List,
        PlainClass,
        /// <summary>A serialisable struct holding something that must be copied deeply.</summary>
        PlainStruct,
    }

    /// <summary>The fields of a plain serialisable type and whether a parameterless constructor exists.</summary>
    internal sealed record PlainPlan(FieldInfo[] Fields, bool HasDefaultConstructor);

    private const BindingFlags DeclaredInstance =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_serialized = new();
    private static readonly ConcurrentDictionary<Type, PlainPlan> s_plain = new();
    private static readonly ConcurrentDictionary<Type, CopyKind> s_kinds = new();

    /// <summary>The <c>[Serialized]</c> instance fields of an engine object type, base types first.</summary>
    public static FieldInfo[] SerializedFields(Type type) => s_serialized.GetOrAdd(type, BuildSerialized);

    public static PlainPlan Plain(Type type) => s_plain.GetOrAdd(type, BuildPlain);

    public static CopyKind KindOf(Type type) => s_kinds.GetOrAdd(type, ComputeKind);

    /// <summary>
    /// False when a value declared as <paramref name="declared"/> can be carried over as it is; the copier then
    /// skips the per-element work for arrays and lists of it.
    /// </summary>
    public static bool MayNeedCopy(Type declared)
    {
        var kind = KindOf(declared);
        if (declared.IsValueType) return kind != CopyKind.Shared;
        return kind != CopyKind.Shared || !declared.IsSealed;
    }

    /// <summary>A new engine object of the given type through its parameterless constructor (public or not).</summary>
    public static EngineObject CreateEngineObject(Type type)
    {
        if (type.GetConstructor(DeclaredInstance & ~BindingFlags.DeclaredOnly, Type.EmptyTypes) is null)
            throw new NotSupportedException($"{type.FullName} has no parameterless constructor, so it cannot be copied or created empty.");
        return (EngineObject)Activator.CreateInstance(type, nonPublic: true)!;
    }

    /// <summary>A new instance of a plain type: its constructor runs when it has a parameterless one.</summary>
    public static object CreatePlain(Type type, PlainPlan plan) =>
        plan.HasDefaultConstructor || type.IsValueType
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);

    private static FieldInfo[] BuildSerialized(Type type)
    {
        var fields = new List<FieldInfo>();
        foreach (var t in BaseFirst(type))
        {
            foreach (var f in DeclaredFields(t))
            {
                if (!f.IsDefined(typeof(SerializedAttribute), false)) continue;
                WarnIfShared(type, f);
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static PlainPlan BuildPlain(Type type)
    {
        var fields = new List<FieldInfo>();
        foreach (var t in BaseFirst(type))
            foreach (var f in DeclaredFields(t))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) fields.Add(f);
        bool hasCtor = type.GetConstructor(DeclaredInstance & ~BindingFlags.DeclaredOnly, Type.EmptyTypes) is not null;
        return new PlainPlan(fields.ToArray(), hasCtor);
    }

    private static List<Type> BaseFirst(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        return chain;
    }

    // Declaration order, so copies (and their callbacks) run in the same order on every run.
    private static IEnumerable<FieldInfo> DeclaredFields(Type t) =>
        t.GetFields(DeclaredInstance).OrderBy(static f => f.MetadataToken);

    private static void WarnIfShared(Type owner, FieldInfo f)
    {
        var ft = f.FieldType;
        if (ft.IsValueType || ft.IsAbstract || ft.IsInterface || ft == typeof(object) || ft == typeof(string)) return;
        if (KindOf(ft) != CopyKind.Shared || IsImmutableSystemType(ft)) return;
        Log.Warning($"[Serialized] field {owner.Name}.{f.Name} holds a {ft.Name}, which is not copied deeply; copies share it. Use an array, a List or a [Serializable] class.");
    }

    private static bool IsImmutableSystemType(Type t) => typeof(Type).IsAssignableFrom(t) || t == typeof(Uri);

    private static CopyKind ComputeKind(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal)) return CopyKind.Shared;
        if (typeof(EngineObject).IsAssignableFrom(type)) return CopyKind.EngineObject;
        if (type.IsArray) return CopyKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CopyKind.List;
        if (!IsPlainSerializable(type)) return CopyKind.Shared;
        if (!type.IsValueType) return CopyKind.PlainClass;
        foreach (var f in Plain(type).Fields)
            if (MayNeedCopy(f.FieldType)) return CopyKind.PlainStruct;
        return CopyKind.Shared;
    }

    // Framework types that carry [Serializable] (dictionaries, delegates, comparers) are not authored data: copying
    // their insides field by field would break them.
    private static bool IsPlainSerializable(Type type)
    {
        if (!type.IsDefined(typeof(SerializableAttribute), false)) return false;
        if (type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type)) return false;
        var ns = type.Namespace;
        return ns is null || !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }
}
