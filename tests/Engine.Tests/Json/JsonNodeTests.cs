/*
 * Pins down the JSON layer from three sides: JsonReader turning text into tokens, JsonData holding
 * a tree of typed values, and JsonWriter putting tokens into a StringBuilder. The reader tests go
 * through Tokens, which drains a reader and returns kind and text pairs that can be compared as a
 * list. Malformed text surfaces as a JsonException, while misuse of a node or of a validating
 * writer surfaces as an InvalidOperationException.
 */
using System.Text;
using System.Text.Json;
using Pravok.Engine.Json;

namespace Pravok.Engine.Tests.Json;

public class JsonNodeTests
{
    /// <summary>
    /// Drains the reader and pairs each token with a text form of its value. Structural tokens and
    /// null carry no text, so they come out as an empty string. Exceptions from Read pass straight
    /// through, which the malformed and depth tests rely on.
    /// </summary>
    private static List<(JsonToken Token, string Value)> Tokens(string json)
    {
        var reader = new JsonReader(json);
        var tokens = new List<(JsonToken, string)>();
        while (reader.Read())
        {
            // Reads the property that matches the token kind, and formats numbers with the
            // invariant culture so that the expected strings hold on any machine.
            string value = reader.Token switch
            {
                JsonToken.Int => reader.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
                JsonToken.Long => reader.LongValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
                JsonToken.Double => reader.DoubleValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                JsonToken.Boolean => reader.BoolValue ? "true" : "false",
                _ => reader.StringValue ?? "",
            };
            tokens.Add((reader.Token, value));
        }
        // Read returning false is not taken as proof of completion; the reader must also report
        // that the input is used up.
        Assert.True(reader.EndOfInput);
        return tokens;
    }

    /// <summary>
    /// The rows sit on the borders between kinds. 2147483647 is the largest int, so 2147483648
    /// becomes a Long; 9223372036854775808 is one above the largest long and becomes a Double. A
    /// fraction or exponent also gives a Double, even where the value is whole, as in 1.0.
    /// </summary>
    [Theory]
    [InlineData("5", JsonToken.Int, "5")]
    [InlineData("-2147483648", JsonToken.Int, "-2147483648")]
    [InlineData("2147483648", JsonToken.Long, "2147483648")]
    [InlineData("-9223372036854775808", JsonToken.Long, "-9223372036854775808")]
    [InlineData("9223372036854775808", JsonToken.Double, "9.223372036854776E+18")]
    [InlineData("1.0", JsonToken.Double, "1")]
    [InlineData("1e2", JsonToken.Double, "100")]
    [InlineData("\"a\\u00e9\"", JsonToken.String, "aé")]
    [InlineData("true", JsonToken.Boolean, "true")]
    [InlineData("null", JsonToken.Null, "")]
    public void NumberLiteralsTakeTheSmallestKindThatHoldsThem(string json, JsonToken token, string value)
    {
        Assert.Equal(new[] { (token, value) }, Tokens(json));
    }

    [Fact]
    public void TokensComeInDocumentOrder()
    {
        Assert.Equal(new (JsonToken, string)[]
        {
            (JsonToken.ObjectStart, ""), (JsonToken.PropertyName, "a"), (JsonToken.ArrayStart, ""), (JsonToken.Int, "1"),
            (JsonToken.Null, ""), (JsonToken.ArrayEnd, ""), (JsonToken.PropertyName, "b"), (JsonToken.Boolean, "false"),
            (JsonToken.ObjectEnd, ""),
        }, Tokens("{ \"a\": [1, null], \"b\": false }"));
    }

    /// <summary>
    /// The rows cover a missing value, an unclosed array, a number beyond the range of double
    /// (about 1.8E308) and a second root value. ThrowsAny also accepts types derived from
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": }")]
    [InlineData("[1, 2")]
    [InlineData("1e400")]
    [InlineData("{} {}")]
    public void MalformedTextThrows(string json) => Assert.ThrowsAny<JsonException>(() => Tokens(json));

    [Theory]
    [InlineData(JsonData.MaxDepth, false)]
    [InlineData(JsonData.MaxDepth + 1, true)]
    public void TheReaderKeepsItsDepthLimit(int depth, bool throws)
    {
        // Nests empty arrays: a depth of 3 gives [[[]]]. The rows use the limit itself, which must
        // pass, and one level more, which must throw.
        var json = new string('[', depth) + new string(']', depth);
        var ex = Record.Exception(() => Tokens(json));
        Assert.Equal(throws, ex is JsonException);
    }

    [Fact]
    public void AnObjectKeepsInsertionOrderAndAWrittenKeyReplacesItsValueInPlace()
    {
        var node = new JsonData();
        Assert.Equal(JsonType.None, node.Type);
        // The first keyed write turns a node of type None into an object.
        node["b"] = new JsonData(1);
        node["a"] = new JsonData("x");
        node["c"] = new JsonData(true);
        // "a" was written second and keeps that place, between "b" and "c", although its value
        // changes from a string to a double.
        node["a"] = new JsonData(2.5);
        Assert.Equal(JsonType.Object, node.Type);
        Assert.Equal(new[] { "b", "a", "c" }, Enumerable.Range(0, node.Count).Select(i => node.EntryAt(i).Key));
        Assert.Equal(2.5, node["a"]!.GetDouble());
        Assert.True(node.Remove("b"));
        Assert.False(node.ContainsKey("b"));
        Assert.Equal("{\"a\":2.5,\"c\":true}", node.ToString());
    }

    /// <summary>
    /// Getters do not convert: an int node refuses GetLong even though the value would fit, and a
    /// string of digits refuses GetInt. NaN and infinity, which JSON has no notation for, are
    /// refused on construction.
    /// </summary>
    [Fact]
    public void ValuesAreReadOnlyAsTheirOwnKind()
    {
        Assert.Equal(7, new JsonData(7).GetInt());
        Assert.Equal(7L, new JsonData(7L).GetLong());
        Assert.Throws<InvalidOperationException>(() => new JsonData(7).GetLong());
        Assert.Throws<InvalidOperationException>(() => new JsonData("7").GetInt());
        Assert.Throws<InvalidOperationException>(() => new JsonData(1)["a"] = new JsonData());
        Assert.Throws<InvalidOperationException>(() => JsonData.NewObject().Add(new JsonData()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new JsonData(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new JsonData(double.PositiveInfinity));
    }

    /// <summary>
    /// Both rows expect "é" and "&lt;" to appear as they are, not as escape sequences.
    /// </summary>
    [Theory]
    [InlineData(true, false, "{\"a\":[1,\"é<\"]}")]
    [InlineData(true, true, "{\n  \"a\": [\n    1,\n    \"é<\"\n  ]\n}")]
    public void TheWriterWritesTokensIntoItsBuffer(bool validate, bool pretty, string expected)
    {
        var text = new StringBuilder();
        using var writer = new JsonWriter(text, validate, pretty);
        writer.WriteObjectStart();
        writer.WritePropertyName("a");
        writer.WriteArrayStart();
        writer.Write(1);
        writer.Write("é<");
        writer.WriteArrayEnd();
        writer.WriteObjectEnd();
        // Line breaks are brought to \n first, so the indented case does not depend on the
        // platform's newline.
        Assert.Equal(expected, text.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void ValidationRefusesWritesThatBreakTheStructureAndItsAbsenceLetsThemThrough()
    {
        // No validate argument is given, so this also fixes that validation is on by default.
        using var strict = new JsonWriter(new StringBuilder());
        strict.WriteObjectStart();
        // Inside an object a value needs a property name before it. The refused write leaves the
        // object open, so closing an array is refused next.
        Assert.Throws<InvalidOperationException>(() => strict.Write(1));
        Assert.Throws<InvalidOperationException>(() => strict.WriteArrayEnd());

        var text = new StringBuilder();
        using var loose = new JsonWriter(text, validate: false);
        // A property outside any object is not valid JSON, yet it is written as it stands.
        loose.WritePropertyName("a");
        loose.Write(1);
        Assert.Equal("\"a\":1", text.ToString());
    }
}
