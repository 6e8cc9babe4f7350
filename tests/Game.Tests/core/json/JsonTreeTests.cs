/*
 * Checks how JsonData trees are copied, merged, edited and enumerated through the engine's
 * extension methods. Small documents are parsed from text, changed, and compared as compact JSON,
 * while JsonTrees supplies node sets for identity checks and trees that no parser text is needed
 * for. Merging and copying must hand back new nodes, whereas AddChildren shares them, so many
 * checks look at references as well as text. Trees that hold themselves or nest too deeply must
 * end in an ArgumentException.
 */
using Pravok.Engine.Json;

namespace Pravok.Game.Tests.Core.Json;

public class JsonTreeTests
{
    private static JsonData Tree(string json) => Extensions.LoadJson(json)!;

    [Theory]
    [InlineData("{\"a\":{\"x\":1}}", "{\"a\":{\"y\":2},\"b\":3}", "{\"a\":{\"x\":1,\"y\":2},\"b\":3}")]
    [InlineData("{\"a\":{\"x\":1},\"b\":[1]}", "{\"a\":5,\"b\":[2,3]}", "{\"a\":5,\"b\":[2,3]}")]
    [InlineData("{\"a\":1}", "{\"a\":{\"x\":{\"y\":1}}}", "{\"a\":{\"x\":{\"y\":1}}}")]
    [InlineData("{\"a\":{\"x\":{\"p\":1,\"q\":2}}}", "{\"a\":{\"x\":{\"q\":9}}}", "{\"a\":{\"x\":{\"p\":1,\"q\":9}}}")]
    [InlineData("{\"a\":1}", "[{\"b\":2}]", "{\"a\":1}")]
    [InlineData("[{\"b\":2}]", "{\"a\":1}", "{\"a\":1}")]
    [InlineData("[{\"b\":2}]", "[{\"a\":1}]", "{}")]
    public void MergingKeepsAAndAddsOrReplacesWithBWithoutChangingEither(string a, string b, string merged)
    {
        var objA = Tree(a);
        var objB = Tree(b);
        var result = Extensions.MergeJsonObjects(objA, objB);
        // An empty merged object is compared as a literal, without going through the writer, so
        // the last row, where both inputs are arrays, rests on kind and count alone.
        Assert.Equal(merged, result.IsObject && result.Count == 0 ? "{}" : result.SafeToJson(null));
        // Both inputs are written out again after the merge, so a merge that stored something in A
        // or B shows up as changed text.
        Assert.Equal(a, objA.SafeToJson(null));
        Assert.Equal(b, objB.SafeToJson(null));
        // Nodes collects by reference, so an empty intersection proves that later edits to the
        // result cannot reach either input.
        Assert.Empty(JsonTrees.Nodes(result).Intersect(JsonTrees.Nodes(objA).Union(JsonTrees.Nodes(objB))));
    }

    [Fact]
    public void MergingWithAbsentOrPlainInputs()
    {
        // Two absent inputs still give an empty object, so callers need no null check on the
        // result.
        Assert.True(Extensions.MergeJsonObjects(null, null) is { IsObject: true, Count: 0 });
        Assert.Equal("{\"a\":1}", Extensions.MergeJsonObjects(null, Tree("{\"a\":1}")).SafeToJson(null));
        // A B that is a plain number has no children to give, and the result holds A's content
        // alone.
        Assert.Equal("{\"a\":1}", Extensions.MergeJsonObjects(Tree("{\"a\":1}"), new JsonData(2)).SafeToJson(null));

        var objA = Tree("{\"a\":1}");
        // The in-place form returns false when either side is null or not an object. The text
        // check after these calls shows that a refused merge leaves objA untouched.
        Assert.False(Extensions.MergeJsonObjectChildren(objA, null));
        Assert.False(Extensions.MergeJsonObjectChildren(null, objA));
        Assert.False(Extensions.MergeJsonObjectChildren(objA, Tree("[{\"a\":2}]")));
        Assert.False(Extensions.MergeJsonObjectChildren(new JsonData("x"), objA));
        Assert.Equal("{\"a\":1}", objA.SafeToJson(null));
    }

    [Fact]
    public void MergingInPlaceCopiesWhatItTakesFromB()
    {
        var objA = Tree("{\"a\":{\"x\":1}}");
        var objB = Tree("{\"a\":{\"y\":[1]},\"b\":{\"z\":2}}");
        // "a" is an object on both sides, so the merge goes down into it: x stays and y is added
        // after it. "b" is missing from objA and is taken whole.
        Assert.True(Extensions.MergeJsonObjectChildren(objA, objB));
        Assert.Equal("{\"a\":{\"x\":1,\"y\":[1]},\"b\":{\"z\":2}}", objA.SafeToJson(null));
        Assert.Empty(JsonTrees.Nodes(objA).Intersect(JsonTrees.Nodes(objB)));
    }

    [Fact]
    public void MergingAnObjectIntoItselfLeavesItAsItWas()
    {
        var obj = Tree("{\"a\":{\"x\":1},\"b\":2}");
        // Source and target are the same object here, so the merge must cope with reading the tree
        // it writes to. It reports success and the text stays equal.
        Assert.True(Extensions.MergeJsonObjectChildren(obj, obj));
        Assert.Equal("{\"a\":{\"x\":1},\"b\":2}", obj.SafeToJson(null));
    }

    public static TheoryData<string> Unwalkable => new() { "itself", "too deep" };

    /// <summary>
    /// One kind is a cycle, the other is finite but one level past the limit. Both would defeat a
    /// plain recursive walk that had no depth check.
    /// </summary>
    private static JsonData Build(string kind) => kind == "itself" ? JsonTrees.HoldingItself() : JsonTrees.Nested(JsonData.MaxDepth + 1);

    [Theory]
    [MemberData(nameof(Unwalkable))]
    public void CopiesAndMergesOfATreeThatCannotBeWalkedThrowAnArgumentError(string kind)
    {
        var tree = Build(kind);
        // The error has to be an ordinary exception: a stack overflow cannot be caught in .NET and
        // would end the whole test run.
        Assert.Throws<ArgumentException>(() => tree.DeepCopyJson());
        Assert.Throws<ArgumentException>(() => Extensions.MergeJsonObjects(tree, null));
        Assert.Throws<ArgumentException>(() => Extensions.MergeJsonObjects(Tree("{\"a\":1}"), tree));

        var objA = Tree("{\"k\":1}");
        Assert.Throws<ArgumentException>(() => Extensions.MergeJsonObjectChildren(objA, tree));
        // The failed merge left nothing of the bad tree behind in objA.
        Assert.Equal("{\"k\":1}", objA.SafeToJson(null));
        Assert.Throws<ArgumentException>(() => tree.ToDebug(null));
    }

    [Fact]
    public void TheDeepestTreeTheReaderAcceptsIsCopied()
    {
        // The accepted side of the limit: MaxDepth nested objects, with the number inside the
        // innermost one not counting as a further level.
        var tree = JsonTrees.Nested(JsonData.MaxDepth);
        Assert.True(JsonTrees.SameTree(tree, tree.DeepCopyJson()));
    }

    [Fact]
    public void CopiesOfAbsentAndKindlessNodes()
    {
        // The cast lets the extension method be called on null, which copies to null.
        Assert.Null(((JsonData?)null).DeepCopyJson());
        var none = new JsonData();
        var copy = none.DeepCopyJson();
        Assert.NotSame(none, copy);
        Assert.Equal(JsonType.None, copy!.Type);

        var holes = JsonData.NewArray();
        // An array may hold null entries. The copy keeps them in place, so the number is still
        // found at index 1.
        holes.Add(null);
        holes.Add(new JsonData(1));
        var copied = holes.DeepCopyJson()!;
        Assert.Null(copied[0]);
        Assert.Equal(1, copied[1]!.GetInt());
    }

    [Fact]
    public void RemovingByNodeMatchesTheVeryNodeNotAnEqualOne()
    {
        var array = Tree("[{\"a\":1},{\"a\":1},{\"a\":1}]");
        var second = array[1];
        // This node is parsed separately and merely looks like the elements, so nothing is removed
        // and the count stays at 3.
        array.TryRemove(Tree("{\"a\":1}"));
        Assert.Equal(3, array.Count);
        array.TryRemove(second);
        Assert.Equal(2, array.Count);
        Assert.DoesNotContain(second, new[] { array[0], array[1] });

        var obj = Tree("{\"a\":{\"x\":1},\"b\":{\"x\":1}}");
        var b = obj["b"];
        // "a" and "b" hold equal content, yet just the entry whose node was passed goes.
        obj.TryRemove(b);
        Assert.Equal("{\"a\":{\"x\":1}}", obj.SafeToJson(null));
        obj.TryRemove("a");
        // Removing a missing key, or removing from a number or from null, does nothing and does
        // not throw.
        obj.TryRemove("missing");
        Assert.Equal(0, obj.Count);
        new JsonData(1).TryRemove("a");
        ((JsonData?)null).TryRemove(b);
    }

    [Fact]
    public void AddingChildrenSharesTheNodesAndEnumeratingKeepsTheOrder()
    {
        var data = Tree("{\"z\":0,\"a\":1}");
        var root = Tree("{\"a\":{\"x\":1},\"b\":2}");
        data.AddChildren(root);
        // Unlike a merge, AddChildren puts root's own nodes into data, so an edit through one tree
        // is seen in the other.
        Assert.Same(root["a"], data["a"]);
        var seen = new List<string>();
        data.Enumerate((key, node) => seen.Add(key + "=" + node));
        // Replacing "a" keeps its old slot after "z", and the new key "b" goes to the end.
        Assert.Equal(new[] { "z=0", "a={\"x\":1}", "b=2" }, seen);
        data.Enumerate(null);
    }
}
