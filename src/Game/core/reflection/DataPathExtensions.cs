namespace KelvorEngine;

/// <summary>
/// Follows a <see cref="DataPath"/> from a root type or object. A step that does not apply (a missing member, an
/// index on something that is no array or list) ends the walk quietly; an index outside a collection is the
/// caller's fault and throws the collection's out-of-range error.
/// </summary>
public static class DataPathExtensions
{
    /// <summary>The declared type found at the end of the path, or null.</summary>
    public static Type? GetType(this IDataPathReadOnly dataPath, Type rootType)
    {
        ArgumentNullException.ThrowIfNull(dataPath);
        var current = rootType;
        var indices = dataPath._pIndices;
        for (int i = 0; i < indices.Count && current is not null; i++)
        {
            if (indices[i].HasValue)
                current = Extensions.IsArrayOrList(current, null) ? Extensions.GetArrayOrListElementType(current) : null;
            else
                current = Extensions.GetFieldOrPropertyType(current, dataPath._pElements[i], logErrorIfNotFound: false);
        }
        return current;
    }

    /// <summary>The value found at the end of the path, or null.</summary>
    public static object? GetValue(this IDataPathReadOnly dataPath, object? rootObject)
    {
        ArgumentNullException.ThrowIfNull(dataPath);
        var current = rootObject;
        for (int i = 0; i < dataPath._pIndices.Count && current is not null; i++)
            Step(dataPath, i, current, out current);
        return current;
    }

    /// <summary>
    /// Assigns <paramref name="newValue"/> at the last step. A step through a value type (the x of a position)
    /// works on a copy, so the changed copy is written back up the path until a reference holds it.
    /// </summary>
    public static void SetValue(this IDataPathReadOnly dataPath, object? rootObject, object? newValue)
    {
        ArgumentNullException.ThrowIfNull(dataPath);
        int last = dataPath._pIndices.Count - 1;
        if (last < 0) throw new ArgumentException("A value can only be set through a path of at least one step.", nameof(dataPath));

        // owners[i] is the object the step i is taken on.
        var owners = new object[last + 1];
        var current = rootObject;
        for (int i = 0; i < last; i++)
        {
            if (current is null) return;
            owners[i] = current;
            if (!Step(dataPath, i, current, out current)) return;
        }
        if (current is null) return;
        owners[last] = current;

        if (!Assign(dataPath, last, current, newValue)) return;
        for (int i = last; i > 0 && owners[i].GetType().IsValueType; i--)
            Assign(dataPath, i - 1, owners[i - 1], owners[i]);
    }

    private static bool Step(IDataPathReadOnly dataPath, int i, object current, out object? next)
    {
        next = null;
        if (dataPath._pIndices[i] is int index)
        {
            if (!current.IsArrayOrList()) return false;
            next = current.GetArrayOrListElement(index);
            return true;
        }
        var name = dataPath._pElements[i];
        if (!Extensions.HasFieldOrProperty(current.GetType(), name, null, null)) return false;
        next = current.GetFieldOrProperty(name, logErrorIfNotFound: false);
        return true;
    }

    private static bool Assign(IDataPathReadOnly dataPath, int i, object owner, object? value)
    {
        if (dataPath._pIndices[i] is int index)
        {
            if (!owner.IsArrayOrList()) return false;
            owner.SetArrayOrListElement(index, value);
            return true;
        }
        var name = dataPath._pElements[i];
        if (!Extensions.HasFieldOrProperty(owner.GetType(), name, null, null)) return false;
        owner.SetFieldOrProperty(name, value, logErrorIfNotFound: false);
        return true;
    }
}
