using System.Text;
using System.Text.Json;

namespace Pravok.Engine.Json;

/// <summary>
/// A pull reader over a JSON text that yields one <see cref="JsonToken"/> per call. A number literal is an
/// <see cref="JsonToken.Int"/> when it fits 32 bits, else a <see cref="JsonToken.Long"/>, else a
/// <see cref="JsonToken.Double"/>. Malformed text, and nesting deeper than <see cref="JsonData.MaxDepth"/>, throw
/// <see cref="JsonException"/>.
/// </summary>
public sealed class JsonReader
{
    private readonly byte[] _utf8;
    private int _consumed;
    private JsonReaderState _state = new(new JsonReaderOptions { MaxDepth = JsonData.MaxDepth });
    private bool _ended;

    public JsonReader(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        _utf8 = Encoding.UTF8.GetBytes(json);
    }

    public JsonToken Token { get; private set; }

    /// <summary>True once the last token has been read.</summary>
    public bool EndOfInput => _ended;

    /// <summary>The property name or string value of the current token.</summary>
    public string? StringValue { get; private set; }

    public int IntValue { get; private set; }

    public long LongValue { get; private set; }

    public double DoubleValue { get; private set; }

    public bool BoolValue { get; private set; }

    /// <summary>Moves to the next token; false (and <see cref="JsonToken.None"/>) at the end of the text.</summary>
    public bool Read()
    {
        if (_ended) return false;
        // The framework's reader is a stack-only type, so each call resumes it from the kept state.
        var reader = new Utf8JsonReader(_utf8.AsSpan(_consumed), isFinalBlock: true, _state);
        if (!reader.Read())
        {
            _ended = true;
            Token = JsonToken.None;
            return false;
        }
        StringValue = null;
        Token = reader.TokenType switch
        {
            JsonTokenType.StartObject => JsonToken.ObjectStart,
            JsonTokenType.EndObject => JsonToken.ObjectEnd,
            JsonTokenType.StartArray => JsonToken.ArrayStart,
            JsonTokenType.EndArray => JsonToken.ArrayEnd,
            JsonTokenType.PropertyName => JsonToken.PropertyName,
            JsonTokenType.String => JsonToken.String,
            JsonTokenType.Number => ReadNumber(ref reader),
            JsonTokenType.True or JsonTokenType.False => JsonToken.Boolean,
            JsonTokenType.Null => JsonToken.Null,
            _ => throw new JsonException($"Unexpected token {reader.TokenType}."),
        };
        if (Token is JsonToken.PropertyName or JsonToken.String) StringValue = reader.GetString();
        if (Token == JsonToken.Boolean) BoolValue = reader.GetBoolean();
        _consumed += (int)reader.BytesConsumed;
        _state = reader.CurrentState;
        return true;
    }

    private JsonToken ReadNumber(ref Utf8JsonReader reader)
    {
        if (reader.TryGetInt32(out int i))
        {
            IntValue = i;
            return JsonToken.Int;
        }
        if (reader.TryGetInt64(out long l))
        {
            LongValue = l;
            return JsonToken.Long;
        }
        if (!reader.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new JsonException("A number in the text lies outside the range of a double.");
        DoubleValue = d;
        return JsonToken.Double;
    }
}
