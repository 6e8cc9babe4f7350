/*
 * Tests the general extension methods for scene objects, collections, colours, vectors,
 * rectangles, bounds, matrices and index lists. Tests that build scene objects open a HeadlessHost
 * first, while the pure calculations run without one. Expected values are worked out by hand, so
 * they also fix choices such as truncation, corner order and strict comparison. Hierarchy,
 * AssertClose and the Counter component are the helpers the tests share.
 */
using System.Numerics;
using Pravok.Engine;

namespace Pravok.Game.Tests.GeneralExtensions;

public class ExtensionsTests
{
    [Fact]
    public void FullNamesRunFromTheRootWithALeadingSeparator()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("A");
        var child = new SceneObject("B");
        child.Transform.SetParent(root.Transform);
        var marker = child.AddComponent<Counter>();
        Assert.Equal("/A", root.GetFullName('/'));
        Assert.Equal("/A/B", child.GetFullName('/'));
        Assert.Equal(".A.B", marker.GetFullName('.'));
    }

    /// <summary>
    /// Channels are multiplied by 255 and cut, not rounded: 0.5 gives 127.5 and so 7F, 0.0625 gives
    /// 15.9 and so 0F, 0.05 gives 12.75 and so 0C. Rounding would give 80, 10 and 0D. The differing
    /// alpha values leave no trace in the text.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "#FF0000")]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, "#7F7F7F")]
    [InlineData(0f, 1f, 0.0625f, 0f, "#00FF0F")]
    [InlineData(0.05f, 0f, 0f, 0.3f, "#0C0000")]
    public void RgbHashTruncatesEachChannelAndIgnoresAlpha(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, new Color(r, g, b, a).ToRGBHash());

    [Fact]
    public void StringJoinPutsTheSeparatorBetweenNeighbours()
    {
        Assert.Equal("1, 2, 3", new[] { 1, 2, 3 }.StringJoin(", "));
        Assert.Equal("a", new List<string> { "a" }.StringJoin("|"));
        Assert.Equal(string.Empty, Array.Empty<int>().StringJoin(","));
        // A null collection turns into the text NULL, unlike an empty one, while a null element
        // inside a collection throws.
        Assert.Equal("NULL", ((int[]?)null).StringJoin(","));
        Assert.Equal("NULL", ((List<int>?)null).StringJoin(","));
        Assert.Throws<NullReferenceException>(() => new string?[] { "a", null }.StringJoin(","));
    }

    [Fact]
    public void PrintFormatXmlEscapesAngleBrackets() =>
        Assert.Equal("&lt;a&gt;x&lt;/a&gt;", Extensions.PrintFormatXML("<a>x</a>"));

    [Fact]
    public void AddAppendsAnArrayToAList()
    {
        var list = new List<int> { 1 };
        // List<int>.Add takes a single int, so an array argument binds to the extension method.
        list.Add(new[] { 2, 3 });
        Assert.Equal(new[] { 1, 2, 3 }, list);
    }

    [Fact]
    public void EnumerateDictionaryVisitsEveryEntry()
    {
        var seen = new List<string>();
        new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.EnumerateDictionary((k, v) => seen.Add(k + v));
        Assert.Equal(new[] { "a1", "b2" }, seen);
        // A null action is accepted and must not throw.
        new Dictionary<string, int> { ["a"] = 1 }.EnumerateDictionary(null);
    }

    /// <summary>
    /// The shuffle leaves no element in its place, so two elements have one possible outcome
    /// whatever the seed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ShuffleOfTwoAlwaysSwaps(int seed)
    {
        RandomSource.Shared.Seed(seed);
        var list = new List<string> { "a", "b" };
        list.Shuffle();
        Assert.Equal(new[] { "b", "a" }, list);
    }

    /// <summary>
    /// Of the six orders of three elements, just "bca" and "cab" move every one. The fixed seed
    /// makes the run repeatable, and 100 rounds give both orders the chance to turn up.
    /// </summary>
    [Fact]
    public void ShuffleOfThreeGivesOnlyTheTwoRotations()
    {
        RandomSource.Shared.Seed(17);
        var seen = new HashSet<string>();
        for (int i = 0; i < 100; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            seen.Add(new string(list.ToArray()));
        }
        Assert.Equal(new HashSet<string> { "bca", "cab" }, seen);
    }

    [Fact]
    public void ShuffleMovesEveryElementOfALongList()
    {
        RandomSource.Shared.Seed(4);
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        for (int i = 0; i < list.Count; i++) Assert.NotEqual(i, list[i]);
        // Sorting the result back to 0..19 shows that no element was lost or duplicated.
        Assert.Equal(Enumerable.Range(0, 20), list.Order());

        // A single element has nowhere to go, so the rule that everything moves gives way here.
        var single = new List<int> { 9 };
        single.Shuffle();
        Assert.Equal(new[] { 9 }, single);
    }

    [Fact]
    public void EnsureComponentAddsOnlyWhenMissing()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("o");
        int created = 0;
        // The callback runs when a component is created, so the second call, which finds the first
        // component, leaves created at 1.
        var first = obj.EnsureComponent<Counter>(_ => created++);
        var second = obj.EnsureComponent<Counter>(_ => created++);
        Assert.Same(first, second);
        Assert.Equal(1, created);
        Assert.Same(first, first.EnsureComponent<Counter>());
    }

    [Fact]
    public void InstantiateOfAMissingResourceLogsAndReturnsNull()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var obj = new SceneObject("o");
        Assert.Null(obj.Instantiate<Counter>("NoSuchTemplate"));
        Assert.True(log.Has(LogType.Error, "Couldn't load prefab \"NoSuchTemplate\" from resources"));
    }

    [Fact]
    public void LayersAndTagsReachEveryDescendant()
    {
        using var host = new HeadlessHost();
        var (root, child, grandchild) = Hierarchy();
        // The inactive child checks that the walk down the hierarchy doesn't skip disabled objects
        // or what lies below them.
        child.SetActive(false);
        root.SetLayerRecursively(7);
        root.SetTagRecursively("Loot");
        foreach (var o in new[] { root, child, grandchild })
        {
            Assert.Equal(7, o.Layer);
            Assert.Equal("Loot", o.Tag);
        }
    }

    [Fact]
    public void AnOutOfRangeLayerIsLoggedAndLeavesTheLayers()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (root, child, _) = Hierarchy();
        // Setting 3 first lets the test tell a layer left alone from one reset to 0 when 40 is
        // refused.
        root.SetLayerRecursively(3);
        root.SetLayerRecursively(40);
        Assert.True(log.Has(LogType.Info, "Layer: 40"));
        Assert.Equal(3, root.Layer);
        Assert.Equal(3, child.Layer);
    }

    [Fact]
    public void FindChildDeepSearchesTheWholeHierarchy()
    {
        using var host = new HeadlessHost();
        var (root, child, grandchild) = Hierarchy();
        Assert.Same(grandchild.Transform, root.Transform.FindChildDeep("grandchild"));
        // A path with a separator is accepted as well as a bare name.
        Assert.Same(grandchild.Transform, root.Transform.FindChildDeep("child/grandchild"));
        Assert.Same(child.Transform, root.Transform.FindChildDeep("child"));
        Assert.Null(root.Transform.FindChildDeep("nobody"));
    }

    /// <summary>
    /// Builds the chain root, child, grandchild. It creates scene objects, so callers open their
    /// HeadlessHost first.
    /// </summary>
    private static (SceneObject Root, SceneObject Child, SceneObject Grandchild) Hierarchy()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        return (root, child, grandchild);
    }

    [Fact]
    public void LocalTransformsApplyScaleThenRotation()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.LocalPosition = new Vector3(1, 0, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var rotate = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The position goes in before the rotation: (1, 0, 1) doubled is (2, 0, 2), adding (1, 0,
        // 0) gives (3, 0, 2), and that sum is turned. The vector form leaves out the position, and
        // the direction form leaves out the scale too.
        AssertClose(Vector3.Transform(new Vector3(3, 0, 2), rotate), t.LocalTransformPoint(new Vector3(1, 0, 1)));
        AssertClose(Vector3.Transform(new Vector3(2, 0, 2), rotate), t.LocalTransformVector(new Vector3(1, 0, 1)));
        AssertClose(Vector3.Transform(new Vector3(1, 0, 1), rotate), t.LocalTransformDirection(new Vector3(1, 0, 1)));
    }

    [Fact]
    public void VectorArithmetic()
    {
        Assert.Equal(new Vector2(2, -3), new Vector2(4, 9).Divide(new Vector2(2, -3)));
        Assert.Equal(new Vector2(8, -27), new Vector2(4, 9).Multiply(new Vector2(2, -3)));
        // Y is ignored: 3 * 3 + 4 * 4 = 25, whose root is 5.
        Assert.Equal(25f, new Vector3(3, 100, 4).SqrMagnitudeXZ());
        Assert.Equal(5f, new Vector3(3, 100, 4).MagnitudeXZ());
    }

    [Fact]
    public void RectanglesTranslateAndCombine()
    {
        var r = new Rect(1, 2, 3, 4);
        Assert.Equal(new Rect(2, 0, 3, 4), r.Translate(1, -2));
        Assert.Equal(new Rect(2, 0, 3, 4), r.Translate(new Vector2(1, -2)));
        // r spans x 1 to 4 and y 2 to 6, the other x -1 to 0 and y 5 to 9. The smallest box around
        // both spans x -1 to 4 and y 2 to 9, including the gap between them.
        Assert.Equal(Rect.MinMaxRect(-1, 2, 4, 9), r.Combine(Rect.MinMaxRect(-1, 5, 0, 9)));
    }

    [Fact]
    public void CornersComeInTheirFixedOrder()
    {
        var corners = new List<Vector3>();
        // The second vector is the full size, so the corners lie 1, 2 and 3 away from the centre.
        // Callers that index corners depend on this order: four at the far z of 33, then four at
        // 27.
        new Bounds(new Vector3(10, 20, 30), new Vector3(2, 4, 6)).ForEachCorner(corners.Add);
        var expected = new[]
        {
            new Vector3(11, 22, 33), new Vector3(9, 22, 33), new Vector3(9, 18, 33), new Vector3(11, 18, 33),
            new Vector3(11, 18, 27), new Vector3(11, 22, 27), new Vector3(9, 22, 27), new Vector3(9, 18, 27),
        };
        Assert.Equal(expected, corners);
    }

    [Fact]
    public void TransformBoundsKeepsTheBoxAroundTheRotatedCorners()
    {
        var m = Matrix4.TRS(new Vector3(5, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), Vector3.One);
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        var moved = m.TransformBounds(box);
        AssertClose(new Vector3(5, 0, 0), moved.center);
        // Turning a square of half-size 1 by 45 degrees widens its x and y half-sizes to cos 45 +
        // sin 45, the root of 2. The z half-size stays 1, and the translation moves just the
        // centre.
        AssertClose(new Vector3(MathF.Sqrt(2f), MathF.Sqrt(2f), 1f), moved.extents);
        // Extents stay positive under a mirroring scale: 1 * 3, 1 * |-1| and 2 * 2 give (3, 1, 4).
        AssertClose(new Vector3(3, 1, 4), Matrix4.Scale(new Vector3(3, -1, 2)).TransformExtents(new Vector3(1, 1, 2)));
    }

    [Fact]
    public void IsInfrontOfUsesTheOtherObjectsForward()
    {
        using var host = new HeadlessHost();
        var viewer = new SceneObject("viewer").AddComponent<Counter>();
        var target = new SceneObject("target").AddComponent<Counter>();
        target.Transform.Position = new Vector3(0, 0, 3);
        // The target stands 3 units along the viewer's forward axis. The distance must be
        // exceeded, so 2 passes and exactly 3 fails.
        Assert.True(target.IsInfrontOf(viewer, 2f));
        Assert.False(target.IsInfrontOf(viewer, 3f));
        Assert.False(viewer.IsInfrontOf(target, 0f));
    }

    [Fact]
    public void TrianglesAreCompleteRunsOfThree()
    {
        var seen = new List<(int, int, int, int)>();
        // Seven indices make two triangles; the trailing 6 is left over, which is why the search
        // for it below gives -1.
        IList<int> indices = new[] { 0, 1, 2, 3, 4, 5, 6 };
        indices.ForEachTriangle((n, a, b, c) => seen.Add((n, a, b, c)));
        Assert.Equal(new[] { (0, 0, 1, 2), (1, 3, 4, 5) }, seen);
        Assert.Equal(1, indices.FindTriangle((_, a, _, _) => a == 3));
        Assert.Equal(-1, indices.FindTriangle((_, a, _, _) => a == 6));
        // A null list or a null predicate counts as not found, and walking a null list must not
        // reach its throwing callback.
        Assert.Equal(-1, ((IList<int>?)null).FindTriangle((_, _, _, _) => true));
        Assert.Equal(-1, indices.FindTriangle(null));
        ((IList<int>?)null).ForEachTriangle((_, _, _, _) => throw new InvalidOperationException());
    }

    [Fact]
    public async Task HttpPostBuildsAnUnsentForm()
    {
        // The request is built but not sent, so no server is needed. Form encoding turns the space
        // in "x y" into a plus sign.
        using var request = Extensions.HttpPost("http://127.0.0.1/form", new Dictionary<string, string> { ["a"] = "1", ["b"] = "x y" });
        Assert.Equal(HttpMethod.Post, request.Method);
        Assert.Equal("a=1&b=x+y", await request.Content!.ReadAsStringAsync());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Four decimal places absorb the float error that rotations and square roots leave behind.
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    internal sealed class Counter : Component
    {
        public int Calls;
        public void Tick() => Calls++;
    }
}
