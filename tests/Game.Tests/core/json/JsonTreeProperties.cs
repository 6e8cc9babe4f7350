/*
 * Tests deep copying and merging of JsonData trees against randomly generated input. Trees builds
 * the generators from leaves up to nested objects and arrays, and FsCheck takes its tree arguments
 * from Objects. Each property then compares content with JsonTrees.SameTree and looks for shared
 * nodes with JsonTrees.Nodes, since a result can look right and still share nodes with its source.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Pravok.Engine.Json;

namespace Pravok.Game.Tests.Core.Json;

public class JsonTreeProperties
{
    /// <summary>Trees of every kind, holes included, a few levels deep and a few children wide.</summary>
    public static class Trees
    {
        /// <summary>
        /// Five keys make it likely that two trees have keys in common, which merging needs to be
        /// tested at all. Static fields are initialized in textual order, so this one must stay
        /// above Leaves, which uses it.
        /// </summary>
        private static readonly Gen<string> Keys = Gen.Elements("a", "b", "c", "d", "");

        private static readonly Gen<JsonData?> Leaves = Gen.OneOf(
            Gen.Choose(-1000, 1000).Select(i => (JsonData?)new JsonData(i)),
            Gen.Choose(-1000, 1000).Select(i => (JsonData?)new JsonData(i * 10_000_000_000L)),
            Gen.Choose(-1000, 1000).Select(i => (JsonData?)new JsonData(i / 7.0)),
            Keys.Select(k => (JsonData?)new JsonData(k + "!")),
            Gen.Elements(true, false).Select(b => (JsonData?)new JsonData(b)),
            Gen.Constant((JsonData?)new JsonData()),
            Gen.Constant((JsonData?)null));

        /// <summary>
        /// Half the picks are leaves, and depth 0 allows nothing else, which ends the recursion.
        /// Starting from ObjectNode(3), containers can nest four deep, at depths 3, 2, 1 and 0, and
        /// the innermost hold only leaves.
        /// </summary>
        private static Gen<JsonData?> Node(int depth) => depth == 0
            ? Leaves
            : Gen.Frequency((2, Leaves), (1, ObjectNode(depth - 1).Select(o => (JsonData?)o)), (1, ArrayNode(depth - 1)));

        private static Gen<JsonData> ObjectNode(int depth) =>
            Gen.Zip(Keys, Node(depth)).ListOf().Select(entries =>
            {
                var obj = JsonData.NewObject();
                // At most four entries are used, and they can repeat a key, so the object may end
                // up with fewer children.
                foreach (var (key, value) in entries.Take(4)) obj[key] = value;
                return obj;
            });

        private static Gen<JsonData?> ArrayNode(int depth) =>
            Node(depth).ListOf().Select(elements =>
            {
                var array = JsonData.NewArray();
                foreach (var element in elements.Take(4)) array.Add(element);
                return (JsonData?)array;
            });

        public static Arbitrary<JsonData> Objects() => ObjectNode(3).ToArbitrary();
    }

    /// <summary>
    /// The fixed Replay seed makes each run check the same 150 trees, so a failure can be
    /// reproduced.
    /// </summary>
    [Property(Arbitrary = new[] { typeof(Trees) }, Replay = "(20261227,4241)", MaxTest = 150, EndSize = 8)]
    public bool ACopyEqualsItsSourceAndSharesNoNodeWithIt(JsonData tree)
    {
        var copy = tree.DeepCopyJson();
        // SameTree alone would accept a copy that reuses a subtree of the source; the overlap test
        // rejects it.
        return JsonTrees.SameTree(tree, copy) && !JsonTrees.Nodes(tree).Overlaps(JsonTrees.Nodes(copy));
    }

    [Property(Arbitrary = new[] { typeof(Trees) }, Replay = "(20261227,4343)", MaxTest = 150, EndSize = 8)]
    public bool MergingChangesNeitherInput(JsonData a, JsonData b)
    {
        // The snapshots must be taken before the merge and share no node with the inputs, or a
        // change made by the merge would show in both and go unnoticed.
        var aBefore = a.DeepCopyJson();
        var bBefore = b.DeepCopyJson();
        var merged = Extensions.MergeJsonObjects(a, b);
        // Collects the keys of both inputs by index and requires each in the result; where both
        // have a key, this does not look at whose value was kept.
        bool keysOfBoth = Enumerable.Range(0, a.Count).Select(i => a.EntryAt(i).Key)
            .Concat(Enumerable.Range(0, b.Count).Select(i => b.EntryAt(i).Key))
            .All(merged.ContainsKey);
        return JsonTrees.SameTree(a, aBefore) && JsonTrees.SameTree(b, bBefore) && keysOfBoth
            && !JsonTrees.Nodes(merged).Overlaps(JsonTrees.Nodes(a).Union(JsonTrees.Nodes(b)));
    }
}
