/*
 * Checks how JsonData trees and hand-built documents become JSON text. Extensions keeps one shared
 * document: BeginJson opens it and returns its writer, EndJson closes it and returns the text, and
 * SafeToJson needs it to be free. A test that opens it must therefore close it again, even after
 * an exception, or later writes are refused. Faults in a tree go to the caller's report callback,
 * while misuse of the open and close order goes to the engine log that TestScope records.
 */
using Pravok.Engine.Json;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Core.Json;

public class JsonWriteTests
{
    /// <summary>
    /// Builds a fresh tree with one fault, chosen by name. The default branch serves "too deep",
    /// one level past the limit.
    /// </summary>
    private static JsonData WithHole(string kind)
    {
        switch (kind)
        {
            case "array hole":
                var array = JsonData.NewArray();
                // A good element comes before the null, so the writer has already produced some
                // text when it meets the fault, and the result must still be empty.
                array.Add(new JsonData(1));
                array.Add(null);
                return array;
            case "object hole":
                var obj = JsonData.NewObject();
                obj["a"] = null;
                return obj;
            case "kindless":
                var outer = JsonData.NewObject();
                // A node made without a value has type None: the entry is not null, but it has no
                // kind to write.
                outer["a"] = new JsonData();
                return outer;
            case "itself":
                return JsonTrees.HoldingItself();
            default:
                return JsonTrees.Nested(JsonData.MaxDepth + 1);
        }
    }

    [Theory]
    [InlineData("array hole", "Null array element")]
    [InlineData("object hole", "Null or invalid object value")]
    [InlineData("kindless", "Invalid JsonData")]
    [InlineData("itself", "JsonData holds itself or nests deeper than 64 levels")]
    [InlineData("too deep", "JsonData holds itself or nests deeper than 64 levels")]
    public void ATreeThatCannotBeWrittenGivesNoTextAndReportsTwice(string kind, string fault)
    {
        using var scope = new TestScope(scene: null);
        var reports = new List<string>();
        Assert.Equal("", WithHole(kind).SafeToJson(reports.Add));
        // Two reports arrive in order: the exact fault from the walk, then the general failure of
        // the whole write.
        Assert.Equal(new[] { fault, "Failed to write json" }, reports);
        // Without a callback the result is the same empty string, and nothing is thrown.
        Assert.Equal("", WithHole(kind).SafeToJson(null));
        Assert.Equal("", WithHole(kind).PrettyPrint());
        // The shared document was closed again.
        Assert.Equal("{\"a\":1}", Extensions.LoadJson("{\"a\":1}").SafeToJson(reports.Add));
        // Tree faults reach the callback and are not logged as engine errors.
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void TheWriteStopsAtTheFaultAndReturnsWhatTheHandlerSays()
    {
        var tree = Extensions.LoadJson("{\"a\":[1,2],\"b\":3}")!;
        tree["a"]!.Add(null);
        // The tree brings its own braces, so no root object is begun. Validation is off, and the
        // document is closed below with its array still open.
        var writer = Extensions.BeginJson(isBeginObject: false, isWantValidate: false)!;
        JsonData? faulty = null;
        // The handler's true becomes the return value, which tells the caller that the write
        // stopped at a fault.
        Assert.True(writer.WriteJsonData(tree, (node, _) => { faulty = node; return true; }));
        // The handler gets the array that holds the null, since the null itself offers no node to
        // point at.
        Assert.Same(tree["a"], faulty);
        // The text ends where the fault was met, with neither the array nor the object closed.
        Assert.Equal("{\"a\":[1,2", Extensions.EndJson());
    }

    [Fact]
    public void AbsentTreesWriteNothingAndReportNothing()
    {
        var reports = new List<string>();
        // An absent tree is not a fault: it gives the same empty text as a broken one, but no
        // report.
        Assert.Equal("", ((JsonData?)null).SafeToJson(reports.Add));
        Assert.Empty(reports);
        using var writer = new JsonWriter(new System.Text.StringBuilder());
        Assert.False(writer.WriteJsonData(null, null));
    }

    [Fact]
    public void TreesWriteCompactlyOrPretty()
    {
        // 2147483648 is one more than int.MaxValue, so it checks that whole numbers beyond 32 bits
        // keep their digits.
        var tree = Extensions.LoadJson("{\"a\":[1,2147483648,0.5,\"s\",true],\"b\":{\"c\":-1}}")!;
        Assert.Equal("{\"a\":[1,2147483648,0.5,\"s\",true],\"b\":{\"c\":-1}}", tree.SafeToJson(null));
        // Line ends are brought to a single form first, so the comparison holds on Windows and
        // elsewhere.
        Assert.Equal("{\n  \"a\": [\n    1,\n    2147483648,\n    0.5,\n    \"s\",\n    true\n  ],\n  \"b\": {\n    \"c\": -1\n  }\n}",
            tree.PrettyPrint().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSharedDocumentOpensOnceAndClosesOnce()
    {
        using var scope = new TestScope(scene: null);
        var first = Extensions.BeginJson(isBeginObject: true, isWantValidate: true);
        Assert.NotNull(first);
        // The second open is refused with null and one logged error, and the first document stays
        // open and usable, as the write further down shows.
        Assert.Null(Extensions.BeginJson(isBeginObject: false, isWantValidate: false));
        Assert.Equal(new[] { "[JsonExtensions] BeginJson: need to EndJson() first!" }, scope.Errors);

        var reports = new List<string>();
        // SafeToJson cannot get the shared document while it is open, so it gives up before
        // walking the tree and sends one report instead of two.
        Assert.Equal("", Extensions.LoadJson("{\"a\":1}").SafeToJson(reports.Add));
        Assert.Equal(new[] { "Cannot write json" }, reports);

        first!.WriteValue("n", 1);
        Assert.Equal("{\"n\":1}", Extensions.EndJson());
        // Closing with nothing open gives null, which differs from the empty string of an open but
        // unwritten document.
        Assert.Null(Extensions.EndJson());
        Assert.Equal("[JsonExtensions] EndJson: need to BeginJson() first!", scope.Errors.Last());
    }

    [Fact]
    public void HandBuiltDocumentsWriteEachValueByItsKind()
    {
        var writer = Extensions.BeginJson(isBeginObject: true, isWantValidate: true)!;
        writer.WriteValue("b", true);
        writer.WriteValue("m", 1.25m);
        writer.WriteValue("d", 0.1);
        writer.WriteValue("i", -3);
        writer.WriteValue("l", 1L << 40);
        writer.WriteValue("u", ulong.MaxValue);
        writer.WriteValue("s", "q\"");
        // Boxed values are written by their runtime type. A boxed float comes out as the quoted
        // text "1.5" and null as an empty string, while the other boxed numbers stay numbers.
        writer.WriteValue("ob", (object)false);
        writer.WriteValue("om", (object)2m);
        writer.WriteValue("od", (object)2.5);
        writer.WriteValue("oi", (object)4);
        writer.WriteValue("ol", (object)5L);
        writer.WriteValue("ou", (object)6UL);
        writer.WriteValue("of", (object)1.5f);
        writer.WriteValue("on", (object?)null);
        writer.WriteArray("ai", new[] { 1, 2 });
        writer.WriteArray("as", new[] { "x" });
        writer.WriteArray("ab", Array.Empty<bool>());
        writer.WriteList("li", new List<int> { 3 });
        writer.WriteList("lb", new List<bool> { true, false });
        Assert.Equal(
            "{\"b\":true,\"m\":1.25,\"d\":0.1,\"i\":-3,\"l\":1099511627776,\"u\":18446744073709551615,\"s\":\"q\\\"\"," +
            "\"ob\":false,\"om\":2,\"od\":2.5,\"oi\":4,\"ol\":5,\"ou\":6,\"of\":\"1.5\",\"on\":\"\"," +
            "\"ai\":[1,2],\"as\":[\"x\"],\"ab\":[],\"li\":[3],\"lb\":[true,false]}",
            Extensions.EndJson());
    }

    [Fact]
    public void AValidatingDocumentRefusesAValueWithoutAName()
    {
        var writer = Extensions.BeginJson(isBeginObject: true, isWantValidate: true)!;
        // Inside an object a bare value has no property name, and the validating writer throws
        // instead of producing broken JSON.
        Assert.Throws<InvalidOperationException>(() => writer.WriteJsonData(new JsonData(1), null));
        // The exception leaves the shared document open, so it is closed here for the tests that
        // follow.
        Extensions.EndJson();
    }

    [Fact]
    public void AnEngineResetClosesADocumentLeftOpen()
    {
        // The document is left open on purpose, so that the change of scopes has to close it.
        using (new TestScope(scene: null)) Extensions.BeginJson(isBeginObject: false, isWantValidate: false);
        using var scope = new TestScope(scene: null);
        Assert.NotNull(Extensions.BeginJson(isBeginObject: false, isWantValidate: false));
        // Empty text shows that nothing carried over from the abandoned document.
        Assert.Equal("", Extensions.EndJson());
        Assert.Empty(scope.Errors);
    }
}
