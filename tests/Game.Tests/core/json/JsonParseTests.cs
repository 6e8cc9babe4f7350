/*
 * Checks Extensions.LoadJson, which turns JSON text into a JsonData tree, or into null when no
 * object in the text received a value. Results are compared as compact text, as a debug listing of
 * kinds or node by node through JsonTrees. Failure takes two forms: a plain value at the top
 * reports an error that TestScope collects, while text the reader rejects throws a JsonException.
 */
using System.Text;
using System.Text.Json;
using Pravok.Engine.Json;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Json;

public class JsonParseTests
{
    /// <summary>The parsed tree as compact text, "none" for no tree.</summary>
    private static string Parsed(string? json)
    {
        var tree = Extensions.LoadJson(json);
        return tree is null ? "none" : tree.SafeToJson(null);
    }

    /// <summary>
    /// [1,2] gives no tree because no object is involved, while {"a":[]} gives one because a
    /// received the array. A null becomes the string "Null" under a key but is dropped from an
    /// array, and a repeated key keeps its last value.
    /// </summary>
    [Theory]
    [InlineData(null, "none")]
    [InlineData("", "none")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    [InlineData("{}", "none")]
    [InlineData("[1,2]", "none")]
    [InlineData("[]", "none")]
    [InlineData("[[{}]]", "none")]
    [InlineData("[{\"a\":1}]", "[{\"a\":1}]")]
    [InlineData("{\"a\":null}", "{\"a\":\"Null\"}")]
    [InlineData("{\"k\":[null,1,null]}", "{\"k\":[1]}")]
    [InlineData("{\"a\":[]}", "{\"a\":[]}")]
    [InlineData("{ \"b\" : 2, \"a\" : { \"c\" : [ true, \"s\", 1.5 ] } }", "{\"b\":2,\"a\":{\"c\":[true,\"s\",1.5]}}")]
    [InlineData("{\"a\":1,\"a\":2}", "{\"a\":2}")]
    public void TextBecomesATreeOnlyWhenSomeObjectReceivedAValue(string? json, string expected)
    {
        using var scope = new TestScope(scene: null);
        Assert.Equal(expected, Parsed(json));
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void EachValueKeepsTheKindItWasReadAs()
    {
        var tree = Extensions.LoadJson("{\"i\":7,\"l\":2147483648,\"d\":7.0,\"s\":\"7\",\"b\":false,\"n\":null,\"o\":{},\"a\":[]}")!;
        // The first kind listed is the root. 2147483648 is one above int.MaxValue and so becomes
        // Long, 7.0 stays Double although it is whole, and the second String is n, whose null was
        // read as text.
        Assert.Equal(
            "list:\n" + string.Concat(new[] { "Object", "Int", "Long", "Double", "String", "Boolean", "String", "None", "Array" }
                .Select(kind => kind.PadLeft(14) + "\n")),
            tree.ToDebug("list"));
    }

    [Fact]
    public void AnEmptyObjectUnderAKeyStaysWithoutAKind()
    {
        var tree = Extensions.LoadJson("{\"a\":{}}")!;
        Assert.Equal(JsonType.None, tree["a"]!.Type);
    }

    [Theory]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("true")]
    [InlineData("null")]
    public void APlainValueAtTheTopIsAnErrorAndNoTree(string json)
    {
        using var scope = new TestScope(scene: null);
        Assert.Null(Extensions.LoadJson(json));
        Assert.Equal(new[] { "Unexpected Token when reading JSONData" }, scope.Errors);
    }

    /// <summary>
    /// 1e999 is well-formed but exceeds the double range of about 1.8e308. ThrowsAny also accepts
    /// types derived from JsonException, which Throws would reject.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("{a:1}")]
    [InlineData("{\"a\":1}}")]
    [InlineData("{\"a\":1e999}")]
    public void TheReadersOwnErrorsReachTheCaller(string json) =>
        Assert.ThrowsAny<JsonException>(() => Extensions.LoadJson(json));

    [Theory]
    [InlineData(JsonData.MaxDepth, true)]
    [InlineData(JsonData.MaxDepth + 1, false)]
    public void TheReadersDepthLimitStaysOn(int depth, bool accepted)
    {
        var json = new StringBuilder();
        // A depth of 2 builds {"a":{"a":1}}, so depth counts the nested objects and not the value
        // inside them.
        for (int i = 0; i < depth; i++) json.Append("{\"a\":");
        json.Append('1').Append('}', depth);
        if (accepted) Assert.True(JsonTrees.SameTree(JsonTrees.Nested(depth), Extensions.LoadJson(json.ToString())));
        else Assert.ThrowsAny<JsonException>(() => Extensions.LoadJson(json.ToString()));
    }

    [Fact]
    public void TheLoadedFlagTellsWhetherAnyObjectReceivedAValue()
    {
        Extensions.LoadJson("{\"a\":1}");
        Assert.True(JsonMapperLite._loadedAnything);
        // The flag is static and describes the latest load, so this call has to clear the true
        // left by the one before.
        Extensions.LoadJson("[1, {}]");
        Assert.False(JsonMapperLite._loadedAnything);
    }
}
