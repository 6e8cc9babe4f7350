/*
 * Builds a JsonData tree from a JsonReader by recursive descent. ToObject handles the top-level
 * tokens and hands each opening one to ReadObject or ReadArray, which call themselves and each
 * other for nested containers and stop once they have consumed their own closing token. The static
 * flag _loadedAnything is shared by the whole parse: ToObject clears it, ReadObject raises it and
 * ToObject tests it at the end. One parse must therefore finish before the next one starts.
 */
using Pravok.Engine;
using Pravok.Engine.Json;

/// <summary>
/// Builds a value tree from a token reader. A document yields a tree only when some object received a value, so
/// empty containers and arrays of plain values give none. Nulls become the string "Null" inside objects and are
/// dropped inside arrays.
/// </summary>
public class JsonMapperLite
{
    /// <summary>
    /// Raised only where ReadObject assigns a key, at any depth. So [1,2] leaves it false, while
    /// [{"a":1}] and {"a":{}} raise it.
    /// </summary>
    public static bool _loadedAnything;

    /// <summary>Logs every token read; a switch for whoever chases a parse by hand.</summary>
    public static readonly bool DO_DEBUG;

    [StaticReset]
    internal static void ResetStatics() => _loadedAnything = false;

    public static JsonData? ToObject(JsonReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _loadedAnything = false;
        JsonData? result = null;
        // Runs until the reader is exhausted, not just to the end of the first container. A later
        // top-level object replaces the result, whereas a later array is read into the node
        // already there.
        while (Next(reader))
        {
            switch (reader.Token)
            {
                case JsonToken.ObjectStart:
                    result = ReadObject(reader);
                    break;
                case JsonToken.ArrayStart:
                    result = ReadArray(reader, result);
                    break;
                case JsonToken.ObjectEnd:
                    break;
                // A bare value at the top level, such as 5, lands here and discards whatever was
                // built before it.
                default:
                    Log.Error("Unexpected Token when reading JSONData");
                    return null;
            }
        }
        return _loadedAnything ? result : null;
    }

    private static JsonData ReadObject(JsonReader reader)
    {
        var node = new JsonData();
        string key = "";
        while (Next(reader))
        {
            switch (reader.Token)
            {
                case JsonToken.PropertyName:
                    key = reader.StringValue!;
                    break;
                case JsonToken.ObjectStart:
                    // The nested call consumes everything up to its own ObjectEnd, so this loop
                    // resumes at the next property name.
                    node[key] = ReadObject(reader);
                    _loadedAnything = true;
                    break;
                case JsonToken.ArrayStart:
                    node[key] = ReadArray(reader, null);
                    _loadedAnything = true;
                    break;
                case JsonToken.Int or JsonToken.Long or JsonToken.Double or JsonToken.String or JsonToken.Boolean:
                    node[key] = Value(reader);
                    _loadedAnything = true;
                    break;
                case JsonToken.Null:
                    node[key] = new JsonData("Null");
                    _loadedAnything = true;
                    break;
                case JsonToken.ObjectEnd:
                    return node;
                default:
                    Log.Warning("Unhandled Token: " + reader.Token);
                    break;
            }
        }
        // Reached when the tokens run out before ObjectEnd; the node keeps the keys read so far.
        return node;
    }

    private static JsonData ReadArray(JsonReader reader, JsonData? into)
    {
        // Only ToObject passes an existing node; nested arrays pass null and get their own.
        var node = into ?? new JsonData();
        node.MakeArray();
        while (Next(reader))
        {
            // Tokens without a case are skipped silently, so [1,null,2] adds two elements and 2
            // follows 1 directly.
            switch (reader.Token)
            {
                case JsonToken.ObjectStart:
                    node.Add(ReadObject(reader));
                    break;
                case JsonToken.ArrayStart:
                    node.Add(ReadArray(reader, null));
                    break;
                case JsonToken.Int or JsonToken.Long or JsonToken.Double or JsonToken.String or JsonToken.Boolean:
                    node.Add(Value(reader));
                    break;
                case JsonToken.ArrayEnd:
                    return node;
            }
        }
        return node;
    }

    /// <summary>
    /// The last arm takes the token to be Boolean, which holds because both callers filter the
    /// kinds first. A kind added to their case lists needs its own arm here.
    /// </summary>
    private static JsonData Value(JsonReader reader) => reader.Token switch
    {
        JsonToken.Int => new JsonData(reader.IntValue),
        JsonToken.Long => new JsonData(reader.LongValue),
        JsonToken.Double => new JsonData(reader.DoubleValue),
        JsonToken.String => new JsonData(reader.StringValue!),
        _ => new JsonData(reader.BoolValue),
    };

    private static bool Next(JsonReader reader)
    {
        if (!reader.Read()) return false;
        if (DO_DEBUG) Log.Info("[JsonMapperLite] " + reader.Token + " " + reader.StringValue);
        return true;
    }
}
