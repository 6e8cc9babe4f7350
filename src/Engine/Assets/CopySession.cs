using System.Collections;

namespace Pravok.Engine;

/// <summary>
/// One copy in progress. Engine objects inside the copy are mapped to their copies before any field is read, so
/// every reference can be remapped; everything else a copy meets (arrays, lists, plain serialisable objects) is
/// copied once per session, so shared references stay shared and cycles end.
/// </summary>
internal sealed class CopySession
{
    private static readonly Stack<CopySession> s_pool = new();

    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<ISerializationCallbacks> _deserialized = new();

    /// <summary>Scratch lists for the caller: the originals in building order.</summary>
    public readonly List<SceneObject> Objects = new();
    public readonly List<Component> Components = new();

    public static CopySession Rent() => s_pool.Count > 0 ? s_pool.Pop() : new CopySession();

    public static void Return(CopySession session)
    {
        session._copies.Clear();
        session._deserialized.Clear();
        session.Objects.Clear();
        session.Components.Clear();
        s_pool.Push(session);
    }

    /// <summary>Declares <paramref name="copy"/> as the copy of <paramref name="original"/>: references to it are remapped.</summary>
    public void Map(EngineObject original, EngineObject copy) => _copies[original] = copy;

    public EngineObject CopyOf(EngineObject original) => (EngineObject)_copies[original];

    /// <summary>Copies the <c>[Serialized]</c> fields of an engine object into its copy.</summary>
    public void CopySerializedFields(EngineObject original, EngineObject copy)
    {
        BeforeSerialize(original);
        foreach (var f in FieldPlans.SerializedFields(original.GetType()))
            f.SetValue(copy, CopyValue(f.GetValue(original)));
        if (copy is ISerializationCallbacks callbacks) _deserialized.Add(callbacks);
    }

    /// <summary>Runs the after-deserialize callbacks of every copy, in the order the copies were finished.</summary>
    public void RunAfterDeserialize()
    {
        foreach (var c in _deserialized)
        {
            try
            {
                c.OnAfterDeserialize();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c as EngineObject);
            }
        }
        _deserialized.Clear();
    }

    private object? CopyValue(object? value)
    {
        if (value is null) return null;
        var type = value.GetType();
        switch (FieldPlans.KindOf(type))
        {
            case FieldPlans.CopyKind.EngineObject:
                return _copies.TryGetValue(value, out var mapped) ? mapped : value;
            case FieldPlans.CopyKind.Array:
                return CopyArray((Array)value, type);
            case FieldPlans.CopyKind.List:
                return CopyList((IList)value, type);
            case FieldPlans.CopyKind.PlainClass:
            case FieldPlans.CopyKind.PlainStruct:
                return CopyPlain(value, type);
            default:
                return value;
        }
    }

    private Array CopyArray(Array original, Type type)
    {
        if (_copies.TryGetValue(original, out var done)) return (Array)done;
        var element = type.GetElementType()!;
        if (!FieldPlans.MayNeedCopy(element))
        {
            var flat = (Array)original.Clone();
            _copies[original] = flat;
            return flat;
        }
        if (original.Rank == 1)
        {
            var copy = Array.CreateInstance(element, original.Length);
            _copies[original] = copy;
            for (int i = 0; i < original.Length; i++) copy.SetValue(CopyValue(original.GetValue(i)), i);
            return copy;
        }
        var lengths = new int[original.Rank];
        for (int d = 0; d < lengths.Length; d++) lengths[d] = original.GetLength(d);
        var multi = Array.CreateInstance(element, lengths);
        _copies[original] = multi;
        var index = new int[lengths.Length];
        for (int n = 0; n < original.Length; n++)
        {
            // Walks the indices in row-major order, last dimension fastest.
            int rest = n;
            for (int d = lengths.Length - 1; d >= 0; d--)
            {
                index[d] = rest % lengths[d];
                rest /= lengths[d];
            }
            multi.SetValue(CopyValue(original.GetValue(index)), index);
        }
        return multi;
    }

    private IList CopyList(IList original, Type type)
    {
        if (_copies.TryGetValue(original, out var done)) return (IList)done;
        var copy = (IList)Activator.CreateInstance(type, original.Count)!;
        _copies[original] = copy;
        bool deep = FieldPlans.MayNeedCopy(type.GetGenericArguments()[0]);
        for (int i = 0; i < original.Count; i++)
        {
            var item = original[i];
            copy.Add(deep ? CopyValue(item) : item);
        }
        return copy;
    }

    private object CopyPlain(object original, Type type)
    {
        bool isClass = !type.IsValueType;
        if (isClass && _copies.TryGetValue(original, out var done)) return done;
        var plan = FieldPlans.Plain(type);
        BeforeSerialize(original);
        // For a struct this is a box; setting fields on it changes the box, which the caller unboxes.
        var copy = FieldPlans.CreatePlain(type, plan);
        if (isClass) _copies[original] = copy;
        foreach (var f in plan.Fields) f.SetValue(copy, CopyValue(f.GetValue(original)));
        if (copy is ISerializationCallbacks callbacks) _deserialized.Add(callbacks);
        return copy;
    }

    private static void BeforeSerialize(object original)
    {
        if (original is not ISerializationCallbacks callbacks) return;
        try
        {
            callbacks.OnBeforeSerialize();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, original as EngineObject);
        }
    }
}
