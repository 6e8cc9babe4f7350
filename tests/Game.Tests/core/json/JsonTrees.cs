using Pravok.Engine.Json;

namespace Pravok.Game.Tests.Core.Json;

/// <summary>Tree comparisons for the JSON tests: same shape, kinds and values, and which nodes two trees share.</summary>
internal static class JsonTrees
{
    public static bool SameTree(JsonData? a, JsonData? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a.Type != b.Type || a.Count != b.Count) return false;
        switch (a.Type)
        {
            case JsonType.Object:
                for (int i = 0; i < a.Count; i++)
                {
                    var (ka, va) = a.EntryAt(i);
                    var (kb, vb) = b.EntryAt(i);
                    if (ka != kb || !SameTree(va, vb)) return false;
                }
                return true;
            case JsonType.Array:
                for (int i = 0; i < a.Count; i++)
                    if (!SameTree(a[i], b[i])) return false;
                return true;
            default:
                return a.ToString() == b.ToString();
        }
    }

    public static HashSet<JsonData> Nodes(JsonData? root)
    {
        var nodes = new HashSet<JsonData>(ReferenceEqualityComparer.Instance);
        void Visit(JsonData? node)
        {
            if (node is null || !nodes.Add(node)) return;
            for (int i = 0; i < node.Count; i++) Visit(node.IsObject ? node.EntryAt(i).Value : node[i]);
        }
        Visit(root);
        return nodes;
    }

    /// <summary>Objects nested <paramref name="depth"/> deep under the key "a", holding 1 at the bottom.</summary>
    public static JsonData Nested(int depth)
    {
        var root = JsonData.NewObject();
        var current = root;
        for (int i = 1; i < depth; i++)
        {
            var child = JsonData.NewObject();
            current["a"] = child;
            current = child;
        }
        current["a"] = new JsonData(1);
        return root;
    }

    /// <summary>An object that holds itself under "self", beside a plain value.</summary>
    public static JsonData HoldingItself()
    {
        var node = JsonData.NewObject();
        node["x"] = new JsonData(1);
        node["self"] = node;
        return node;
    }
}
