using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pravok.Engine.Json;

/// <summary>
/// Writes JSON tokens into a text buffer. With validation on, a write that would break the document's structure
/// (a value where a property name belongs, an end without a start) throws <see cref="InvalidOperationException"/>;
/// with it off, tokens are written as asked. Pretty printing indents by two blanks per level.
/// </summary>
public sealed class JsonWriter : IDisposable
{
    private readonly ArrayBufferWriter<byte> _bytes = new();
    private readonly Utf8JsonWriter _writer;

    public JsonWriter(StringBuilder text, bool validate = true, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        Validate = validate;
        PrettyPrint = prettyPrint;
        _writer = new Utf8JsonWriter(_bytes, new JsonWriterOptions
        {
            Indented = prettyPrint,
            SkipValidation = !validate,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
    }

    /// <summary>The buffer the text goes to; it holds every token written so far.</summary>
    public StringBuilder Text { get; }

    public bool Validate { get; }

    public bool PrettyPrint { get; }

    public void WriteObjectStart() { _writer.WriteStartObject(); Flush(); }

    public void WriteObjectEnd() { _writer.WriteEndObject(); Flush(); }

    public void WriteArrayStart() { _writer.WriteStartArray(); Flush(); }

    public void WriteArrayEnd() { _writer.WriteEndArray(); Flush(); }

    public void WritePropertyName(string name) { _writer.WritePropertyName(name); Flush(); }

    public void Write(string value) { _writer.WriteStringValue(value); Flush(); }

    public void Write(bool value) { _writer.WriteBooleanValue(value); Flush(); }

    public void Write(decimal value) { _writer.WriteNumberValue(value); Flush(); }

    /// <summary>Throws <see cref="ArgumentException"/> for NaN and infinities, which JSON cannot hold.</summary>
    public void Write(double value) { _writer.WriteNumberValue(value); Flush(); }

    public void Write(int value) { _writer.WriteNumberValue(value); Flush(); }

    public void Write(long value) { _writer.WriteNumberValue(value); Flush(); }

    public void Write(ulong value) { _writer.WriteNumberValue(value); Flush(); }

    public override string ToString() => Text.ToString();

    public void Dispose() => _writer.Dispose();

    // Every token is whole UTF-8, so decoding after each write never splits a character.
    private void Flush()
    {
        _writer.Flush();
        Text.Append(Encoding.UTF8.GetString(_bytes.WrittenSpan));
        _bytes.ResetWrittenCount();
    }
}
