using System.Globalization;
using System.Text;

namespace Pravok.Engine.Json;

/// <summary>
/// One node of a JSON value tree. An object keeps its entries in insertion order and writing a key that exists
/// replaces its value; an array keeps its elements in order. Children may be absent (null): the tree is built by
/// hand as well as parsed, and the writers report such holes. A fresh node has no kind; writing a key makes it an
/// object, adding an element makes it an array.
/// </summary>
public sealed class JsonData
{
    /// <summary>The deepest nesting of containers the reader accepts; walkers of trees stop at the same depth.</summary>
    public const int MaxDepth = 64;

    private JsonType _type;
    private OrderedDictionary<string, JsonData?>? _entries;
    private List<JsonData?>? _elements;
    private string? _string;
    private long _integer;
    private double _double;
    private bool _bool;

    public JsonData() { }

    public JsonData(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _type = JsonType.String;
        _string = value;
    }

    public JsonData(int value)
    {
        _type = JsonType.Int;
        _integer = value;
    }

    public JsonData(long value)
    {
        _type = JsonType.Long;
        _integer = value;
    }

    /// <summary>JSON has no NaN or infinity, so a tree never holds one.</summary>
    public JsonData(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "JSON numbers are finite.");
        _type = JsonType.Double;
        _double = value;
    }

    public JsonData(bool value)
    {
        _type = JsonType.Boolean;
        _bool = value;
    }

    public static JsonData NewObject()
    {
        var node = new JsonData();
        node.MakeObject();
        return node;
    }

    public static JsonData NewArray()
    {
        var node = new JsonData();
        node.MakeArray();
        return node;
    }

    public JsonType Type => _type;

    public bool IsObject => _type == JsonType.Object;

    public bool IsArray => _type == JsonType.Array;

    /// <summary>The number of entries or elements; 0 for any other kind.</summary>
    public int Count => _type switch
    {
        JsonType.Object => _entries!.Count,
        JsonType.Array => _elements!.Count,
        _ => 0,
    };

    /// <summary>Turns the node into an empty object, whatever it held.</summary>
    public void MakeObject()
    {
        Clear();
        _type = JsonType.Object;
        _entries = new OrderedDictionary<string, JsonData?>(StringComparer.Ordinal);
    }

    /// <summary>Turns the node into an empty array, whatever it held.</summary>
    public void MakeArray()
    {
        Clear();
        _type = JsonType.Array;
        _elements = new List<JsonData?>();
    }

    // ---- Objects ----

    /// <summary>The child under <paramref name="key"/>; setting adds the entry or replaces its value in place.</summary>
    public JsonData? this[string key]
    {
        get => Entries()[key];
        set
        {
            if (_type == JsonType.None) MakeObject();
            Entries()[key] = value;
        }
    }

    public bool ContainsKey(string key) => _type == JsonType.Object && _entries!.ContainsKey(key);

    public bool TryGetValue(string key, out JsonData? value)
    {
        value = null;
        return _type == JsonType.Object && _entries!.TryGetValue(key, out value);
    }

    public bool Remove(string key) => _type == JsonType.Object && _entries!.Remove(key);

    /// <summary>The entry at <paramref name="index"/> in insertion order.</summary>
    public KeyValuePair<string, JsonData?> EntryAt(int index) => Entries().GetAt(index);

    // ---- Arrays ----

    public JsonData? this[int index]
    {
        get => Elements()[index];
        set => Elements()[index] = value;
    }

    public void Add(JsonData? element)
    {
        if (_type == JsonType.None) MakeArray();
        Elements().Add(element);
    }

    /// <summary>Removes the element, or the object entry, at <paramref name="index"/>.</summary>
    public void RemoveAt(int index)
    {
        if (_type == JsonType.Object) _entries!.RemoveAt(index);
        else Elements().RemoveAt(index);
    }

    // ---- Values ----

    public string GetString() => _type == JsonType.String ? _string! : throw WrongKind(JsonType.String);

    public int GetInt() => _type == JsonType.Int ? (int)_integer : throw WrongKind(JsonType.Int);

    public long GetLong() => _type == JsonType.Long ? _integer : throw WrongKind(JsonType.Long);

    public double GetDouble() => _type == JsonType.Double ? _double : throw WrongKind(JsonType.Double);

    public bool GetBool() => _type == JsonType.Boolean ? _bool : throw WrongKind(JsonType.Boolean);

    /// <summary>
    /// A value's own text: a string as it stands, numbers in the invariant culture (doubles so they read back
    /// equal), booleans as "true" or "false", no kind as the empty text; a container as compact JSON, or its kind
    /// name when it cannot be written.
    /// </summary>
    public override string ToString() => _type switch
    {
        JsonType.None => "",
        JsonType.String => _string!,
        JsonType.Int or JsonType.Long => _integer.ToString(CultureInfo.InvariantCulture),
        JsonType.Double => _double.ToString("R", CultureInfo.InvariantCulture),
        JsonType.Boolean => _bool ? "true" : "false",
        _ => ContainerText(),
    };

    private string ContainerText()
    {
        var text = new StringBuilder();
        using var writer = new JsonWriter(text, validate: false);
        return TryWrite(writer, this, 0) ? text.ToString() : _type.ToString();
    }

    private static bool TryWrite(JsonWriter writer, JsonData? node, int depth)
    {
        if (node is null) return false;
        switch (node._type)
        {
            case JsonType.Object:
                if (depth >= MaxDepth) return false;
                writer.WriteObjectStart();
                foreach (var entry in node._entries!)
                {
                    writer.WritePropertyName(entry.Key);
                    if (!TryWrite(writer, entry.Value, depth + 1)) return false;
                }
                writer.WriteObjectEnd();
                return true;
            case JsonType.Array:
                if (depth >= MaxDepth) return false;
                writer.WriteArrayStart();
                foreach (var element in node._elements!)
                    if (!TryWrite(writer, element, depth + 1)) return false;
                writer.WriteArrayEnd();
                return true;
            case JsonType.String: writer.Write(node._string!); return true;
            case JsonType.Int: writer.Write((int)node._integer); return true;
            case JsonType.Long: writer.Write(node._integer); return true;
            case JsonType.Double: writer.Write(node._double); return true;
            case JsonType.Boolean: writer.Write(node._bool); return true;
            default: return false;
        }
    }

    private OrderedDictionary<string, JsonData?> Entries() =>
        _type == JsonType.Object ? _entries! : throw WrongKind(JsonType.Object);

    private List<JsonData?> Elements() =>
        _type == JsonType.Array ? _elements! : throw WrongKind(JsonType.Array);

    private InvalidOperationException WrongKind(JsonType wanted) => new($"The node is {_type}, not {wanted}.");

    private void Clear()
    {
        _entries = null;
        _elements = null;
        _string = null;
        _integer = 0;
        _double = 0;
        _bool = false;
    }
}
