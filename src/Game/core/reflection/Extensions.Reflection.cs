using System.Collections;
using System.Globalization;
using System.Reflection;
using Pravok.Engine;

/// <summary>
/// Reading and writing an object's fields and properties by name, and one set of operations over arrays and
/// lists. Lookups see instance members only, public or not, searching from the base-most class down, so a field
/// declared in a base class wins over one of the same name declared again below. Indexers are not members, a
/// property without a getter cannot be read and one without a setter cannot be written: such a property counts
/// as missing for that use. An absent list counts as empty.
/// </summary>
public static partial class Extensions
{
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // ---- Arrays and lists ----

    public static bool IsArrayOrList(Type targetType, object? target)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        return targetType.IsArray || typeof(IList).IsAssignableFrom(targetType);
    }

    public static bool IsArrayOrList(this object? target) => target is not null && IsArrayOrList(target.GetType(), target);

    public static int GetArrayOrListSize(Type targetType, object? target)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        if (target is null) return 0;
        if (targetType.IsArray) return ((Array)target).Length;
        if (typeof(IList).IsAssignableFrom(targetType)) return ((IList)target).Count;
        return 0;
    }

    public static int GetArrayOrListSize(this object? target) => target is null ? 0 : GetArrayOrListSize(target.GetType(), target);

    public static object? GetArrayOrListElement(Type targetType, object? target, int index)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        if (!IsArrayOrList(targetType, target)) return null;
        if (target is null) throw EmptyListIndex(index);
        if (targetType.IsArray) return ((Array)target).GetValue(index);
        return ((IList)target)[index];
    }

    public static object? GetArrayOrListElement(this object? target, int index) =>
        target is null ? null : GetArrayOrListElement(target.GetType(), target, index);

    public static void SetArrayOrListElement(Type targetType, object? target, int index, object? value)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        if (!IsArrayOrList(targetType, target)) return;
        if (target is null) throw EmptyListIndex(index);
        if (targetType.IsArray) ((Array)target).SetValue(value, index);
        else ((IList)target)[index] = value;
    }

    public static void SetArrayOrListElement(this object? target, int index, object? value)
    {
        if (target is not null) SetArrayOrListElement(target.GetType(), target, index, value);
    }

    private static ArgumentOutOfRangeException EmptyListIndex(int index) =>
        new(nameof(index), index, "The array or list is absent, so it has no elements.");

    /// <summary>An array's element type; for a list the element type it declares as a typed list, else its first
    /// generic argument; null for anything else.</summary>
    public static Type? GetArrayOrListElementType(Type arrayListType)
    {
        ArgumentNullException.ThrowIfNull(arrayListType);
        if (arrayListType.IsArray) return arrayListType.GetElementType();
        if (!typeof(IList).IsAssignableFrom(arrayListType)) return null;
        foreach (var face in arrayListType.GetInterfaces())
            if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(IList<>)) return face.GetGenericArguments()[0];
        var arguments = arrayListType.GetGenericArguments();
        return arguments.Length > 0 ? arguments[0] : null;
    }

    // ---- Member lookup ----

    public static FieldInfo? GetFieldInfo(Type? classType, string fieldName, BindingFlags flags)
    {
        if (classType is null) return null;
        return GetFieldInfo(classType.BaseType, fieldName, flags)
            ?? classType.GetField(fieldName, flags | BindingFlags.DeclaredOnly);
    }

    public static PropertyInfo? GetPropertyInfo(Type? classType, string propertyName, BindingFlags flags)
    {
        if (classType is null) return null;
        var inBase = GetPropertyInfo(classType.BaseType, propertyName, flags);
        if (inBase is not null) return inBase;
        // Searched by hand: overloaded indexers would make a lookup by name ambiguous, and they are no members.
        foreach (var property in classType.GetProperties(flags | BindingFlags.DeclaredOnly))
            if (property.Name == propertyName && property.GetIndexParameters().Length == 0) return property;
        return null;
    }

    public static bool HasFieldOrProperty(Type classType, string name, Func<FieldInfo, bool>? isMatchField, Func<PropertyInfo, bool>? isMatchProperty)
    {
        ArgumentNullException.ThrowIfNull(classType);
        var field = GetFieldInfo(classType, name, MemberFlags);
        if (field is not null && (isMatchField is null || isMatchField(field))) return true;
        var property = GetPropertyInfo(classType, name, MemberFlags);
        return property is not null && (isMatchProperty is null || isMatchProperty(property));
    }

    public static bool HasFieldOrProperty(this object target, string name, Func<FieldInfo, bool>? isMatchField, Func<PropertyInfo, bool>? isMatchProperty)
    {
        ArgumentNullException.ThrowIfNull(target);
        return HasFieldOrProperty(target as Type ?? target.GetType(), name, isMatchField, isMatchProperty);
    }

    /// <summary>Any member of that name when <paramref name="type"/> is absent, else only one declared exactly as it.</summary>
    public static bool HasFieldOrProperty(Type classType, string name, Type? type) =>
        HasFieldOrProperty(classType, name, f => type is null || f.FieldType == type, p => type is null || p.PropertyType == type);

    public static bool HasFieldOrProperty(this object target, string name, Type? type)
    {
        ArgumentNullException.ThrowIfNull(target);
        return HasFieldOrProperty(target as Type ?? target.GetType(), name, type);
    }

    public static object? GetFieldOrProperty(this object target, string name, bool logErrorIfNotFound)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        var field = GetFieldInfo(type, name, MemberFlags);
        if (field is not null) return field.GetValue(target);
        var property = GetPropertyInfo(type, name, MemberFlags);
        if (property is not null && property.CanRead) return property.GetValue(target);
        if (logErrorIfNotFound) Log.Error(string.Format(CultureInfo.InvariantCulture, "Property \"{0}\" not found on {1}!", name, target));
        return null;
    }

    public static Type? GetFieldOrPropertyType(Type classType, string name, bool logErrorIfNotFound)
    {
        ArgumentNullException.ThrowIfNull(classType);
        var field = GetFieldInfo(classType, name, MemberFlags);
        if (field is not null) return field.FieldType;
        var property = GetPropertyInfo(classType, name, MemberFlags);
        if (property is not null) return property.PropertyType;
        if (logErrorIfNotFound) Log.Error(string.Format(CultureInfo.InvariantCulture, "Property \"{0}\" not found on type {1}!", name, classType));
        return null;
    }

    public static Type? GetFieldOrPropertyType(this object target, string name, bool logErrorIfNotFound)
    {
        ArgumentNullException.ThrowIfNull(target);
        return GetFieldOrPropertyType(target as Type ?? target.GetType(), name, logErrorIfNotFound);
    }

    public static void SetFieldOrProperty(this object target, string name, object? value, bool logErrorIfNotFound)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        Type memberType;
        object? current;
        Action<object?> setter;
        var field = GetFieldInfo(type, name, MemberFlags);
        var property = field is null ? GetPropertyInfo(type, name, MemberFlags) : null;
        if (field is not null)
        {
            memberType = field.FieldType;
            current = field.GetValue(target);
            setter = v => field.SetValue(target, v);
        }
        else if (property is not null && property.CanWrite)
        {
            memberType = property.PropertyType;
            current = property.CanRead ? property.GetValue(target) : null;
            setter = v => property.SetValue(target, v);
        }
        else
        {
            if (logErrorIfNotFound) Log.Error(string.Format(CultureInfo.InvariantCulture, "Property \"{0}\" not found on {1}!", name, target));
            return;
        }
        SetMember(memberType, current, setter, value, message =>
        {
            if (logErrorIfNotFound) Log.Error(message + ", Field=" + name + ", Target=" + target);
        });
    }

    /// <summary>
    /// Assigns <paramref name="value"/> to a member, converting between arrays and lists: an array member gets a
    /// new array, a list member keeps its list object and has its contents replaced. Other values go to the setter
    /// as they are.
    /// </summary>
    public static void SetMember(Type memberType, object? memberCurr, Action<object?> setMember, object? value, Action<string>? onError)
    {
        ArgumentNullException.ThrowIfNull(memberType);
        ArgumentNullException.ThrowIfNull(setMember);
        bool memberIsList = typeof(IList).IsAssignableFrom(memberType);
        if (value is Array array)
        {
            if (memberType.IsArray) setMember(array.Clone());
            else if (memberIsList) ReplaceContents((IList)memberCurr!, array);
            else onError?.Invoke("Member is not array/list!");
        }
        else if (value is IList list)
        {
            if (memberType.IsArray)
            {
                var copy = Array.CreateInstance(GetArrayOrListElementType(memberType)!, list.Count);
                list.CopyTo(copy, 0);
                setMember(copy);
            }
            else if (memberIsList) ReplaceContents((IList)memberCurr!, list);
            else onError?.Invoke("Member is not array/list!");
        }
        else
        {
            setMember(value);
        }
    }

    // The source is read out first: it may be the very list being replaced.
    private static void ReplaceContents(IList target, IList source)
    {
        ArgumentNullException.ThrowIfNull(target);
        var elements = new object?[source.Count];
        source.CopyTo(elements, 0);
        target.Clear();
        foreach (var element in elements) target.Add(element);
    }

    /// <summary>Whether <paramref name="type"/> is a proper base class of <paramref name="target"/>.</summary>
    public static bool Is(this Type target, Type type)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var t = target.BaseType; t is not null; t = t.BaseType)
            if (t == type) return true;
        return false;
    }
}
