/*
 * Checks how anchors, pivot, size delta and anchored position become a rectangle and a local
 * position, and how these values follow each other when one of them, the parent or the transform
 * changes. Along each axis the size is the anchor span times the parent's size plus SizeDelta, and
 * the pivot sits at the anchor span's pivot point plus AnchoredPosition. Each test creates a
 * HeadlessHost before any scene object, builds a small hierarchy, changes it, and reads the
 * results back. Most parents are centred on the origin, so a 200 x 100 one spans -100 to 100 and
 * -50 to 50.
 */
using System.Numerics;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// A shared buffer that every GetWorldCorners call overwrites, so read it before the next call.
    /// The order is lower left, upper left, upper right, lower right.
    /// </summary>
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>
    /// Needs a live HeadlessHost, which each caller creates first. The pivot is left at its
    /// default, the centre, and the expected numbers depend on that.
    /// </summary>
    private static RectTransform Parent200x100()
    {
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(200, 100);
        return parent;
    }

    /// <summary>
    /// The expected rect is relative to the child's own pivot, so its corner is minus pivot times
    /// size; the local position is relative to the parent's pivot. In the last row the anchors span
    /// x from -50 to 50, so the width is 100 + 10 = 110, and with pivot 0 the local x is -50 + 3 =
    /// -47.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected rect, expected local position
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 20), Vector2.Zero, new Rect(-25, -10, 50, 20), Vector2.Zero },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -10), Vector2.Zero, new Rect(-90, -45, 180, 90), Vector2.Zero },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 40), new(5, 6), new Rect(0, 0, 30, 40), new(-95, -44) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(30, 40), new(-10, -10), new Rect(-30, -40, 30, 40), new(90, 40) },
        { "bar along the top", new(0, 1), Vector2.One, new(0.5f, 1), new(0, 20), Vector2.Zero, new Rect(-100, -20, 200, 20), new(0, 50) },
        { "off-centre pivot in a stretch", new(0.25f, 0), new(0.75f, 1), new(0, 0), new(10, 0), new(3, 4), new Rect(0, 0, 110, 100), new(-50 + 3, -50 + 4) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Rect rect, Vector2 local)
    {
        using var host = new HeadlessHost();
        var child = UiKit.NewRect(name, Parent200x100().Transform, anchorMin, anchorMax, pivot, sizeDelta, position);
        AssertRect(rect, child.Rect);
        Assert.Equal(local.X, child.Transform.LocalPosition.X, 3);
        Assert.Equal(local.Y, child.Transform.LocalPosition.Y, 3);
        // Reading the anchored position back must return what was set, not something shifted by
        // the placement.
        Assert.Equal(position, child.AnchoredPosition);
    }

    [Fact]
    public void OffsetsAreTheCornersDistancesFromTheirAnchors()
    {
        using var host = new HeadlessHost();
        var child = UiKit.NewRect("c", Parent200x100().Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Each setter has to leave the opposite corner alone; the offsets read back below would
        // differ if setting the second moved the first.
        child.OffsetMin = new Vector2(10, 5);
        child.OffsetMax = new Vector2(-30, -15);
        // The size delta is OffsetMax less OffsetMin: -30 - 10 = -40 and -15 - 5 = -20.
        Assert.Equal(new Vector2(-40, -20), child.SizeDelta);
        // The anchored position is OffsetMin plus pivot times size delta: 10 - 20 = -10 and 5 - 10
        // = -5.
        Assert.Equal(new Vector2(-10, -5), child.AnchoredPosition);
        Assert.Equal(new Vector2(10, 5), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -15), child.OffsetMax);
        child.GetWorldCorners(Corners);
        Assert.Equal(new Vector3(-100 + 10, -50 + 5, 0), Corners[0]);
        Assert.Equal(new Vector3(100 - 30, 50 - 15, 0), Corners[2]);
    }

    [Fact]
    public void WorldCornersFollowTheTransformChain()
    {
        using var host = new HeadlessHost();
        var parent = Parent200x100();
        parent.Transform.LocalPosition = new Vector3(1000, 500, 0);
        // The scale applies to the child's offset as well as to its size.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = UiKit.NewRect("c", parent.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20));
        child.GetWorldCorners(Corners);
        // Parent's lower left is at 1000 - 200, 500 - 100; the child is 10, 20 in and 100 x 50, all doubled.
        Assert.Equal(new Vector3(820, 440, 0), Corners[0]);
        Assert.Equal(new Vector3(820, 540, 0), Corners[1]);
        Assert.Equal(new Vector3(1020, 540, 0), Corners[2]);
        Assert.Equal(new Vector3(1020, 440, 0), Corners[3]);
    }

    /// <summary>
    /// The uneven pivot shows up any mix-up of pivot and edge. Before the call the child spans -30
    /// to 70 across and -28 to 12 up, and the axis not named by the edge must keep those numbers.
    /// For Top with inset 5 and size 90 the parent's edge is at 150, so the child runs from 145
    /// down to 55.
    /// </summary>
    public static TheoryData<RectTransform.Edge, float, float, float, float, float, float> Insets => new()
    {
        // edge, inset, size -> world xMin, xMax, yMin, yMax of a 100 x 40 child (pivot 0.3, 0.7) of a 200 x 300 parent at 0
        { RectTransform.Edge.Top, 5, 90, -30, 70, 150 - 95, 150 - 5 },
        { RectTransform.Edge.Bottom, 10, 40, -30, 70, -150 + 10, -150 + 50 },
        { RectTransform.Edge.Left, 5, 60, -100 + 5, -100 + 65, -28, 12 },
        { RectTransform.Edge.Right, 0, 30, 100 - 30, 100, -28, 12 },
    };

    [Theory]
    [MemberData(nameof(Insets))]
    public void InsetPlacementMeasuresFromTheEdgeAndLeavesTheOtherAxis(RectTransform.Edge edge, float inset, float size, float xMin, float xMax, float yMin, float yMax)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(200, 300);
        var child = UiKit.NewRect("row", parent.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.3f, 0.7f), new(100, 40), Vector2.Zero);
        child.SetInsetAndSizeFromParentEdge(edge, inset, size);
        // World corners are compared, not anchors or offsets, so only the resulting rectangle
        // matters.
        child.GetWorldCorners(Corners);
        Assert.Equal(xMin, Corners[0].X, 3);
        Assert.Equal(xMax, Corners[2].X, 3);
        Assert.Equal(yMin, Corners[0].Y, 3);
        Assert.Equal(yMax, Corners[2].Y, 3);
    }

    [Fact]
    public void ResizingAParentMovesItsChildrenAndKeepsTheirAnchoredPositions()
    {
        using var host = new HeadlessHost();
        var root = Parent200x100();
        var middle = UiKit.NewRect("middle", root.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -20), Vector2.Zero);
        var leaf = UiKit.NewRect("leaf", middle.Transform, Vector2.One, Vector2.One, Vector2.One, new(10, 10), new(-2, -3));
        leaf.GetWorldCorners(Corners);
        // The middle is 20 smaller than the root on both axes, so its upper right corner is 10
        // inside; the leaf hangs a further 2 and 3 in from there.
        Assert.Equal(new Vector3(100 - 10 - 2, 50 - 10 - 3, 0), Corners[2]);

        // Only the root is resized, yet the leaf two levels down must follow through the stretched
        // middle.
        root.SizeDelta = new Vector2(400, 300);
        leaf.GetWorldCorners(Corners);
        Assert.Equal(new Vector3(200 - 10 - 2, 150 - 10 - 3, 0), Corners[2]);
        Assert.Equal(new Vector2(-2, -3), leaf.AnchoredPosition);
        Assert.Equal(new Vector2(380, 280), middle.Rect.size);
    }

    [Fact]
    public void AMovedTransformCarriesTheAnchoredPositionWithIt()
    {
        using var host = new HeadlessHost();
        var child = UiKit.NewRect("c", Parent200x100().Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(5, 5));
        // A tween or a drag writes the transform directly.
        child.Transform.LocalPosition = new Vector3(-50, 0, 7);
        // The anchor is the parent's lower left corner at (-100, -50), so the local position (-50,
        // 0) lies (50, 50) from it.
        Assert.Equal(new Vector2(50, 50), child.AnchoredPosition);
        Assert.Equal(7f, child.AnchoredPosition3D.Z);
        child.AnchoredPosition = Vector2.Zero;
        // Setting the two-dimensional position puts the pivot on the anchor and leaves the depth
        // of 7 alone.
        Assert.Equal(new Vector3(-100, -50, 7), child.Transform.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsTheAnchoredPositionUnlessTheWorldPoseIsKept()
    {
        using var host = new HeadlessHost();
        var a = Parent200x100();
        var b = new SceneObject("b").AddComponent<RectTransform>();
        b.SizeDelta = new Vector2(400, 400);
        b.Transform.LocalPosition = new Vector3(1000, 0, 0);
        var child = UiKit.NewRect("c", a.Transform, Vector2.One, Vector2.One, new(0.5f, 0.5f), new(10, 10), new(-5, -5));

        // Without keeping the world pose, the offset of (-5, -5) now counts from b's upper right
        // corner at (200, 200), giving 195 on both axes.
        child.Transform.SetParent(b.Transform, false);
        Assert.Equal(new Vector2(-5, -5), child.AnchoredPosition);
        Assert.Equal(new Vector3(195, 195, 0), child.Transform.LocalPosition);

        // Keeping the world pose leaves the child at (1195, 195), so the anchored position is
        // worked out anew from a's corner at (100, 50): (1095, 145).
        child.Transform.SetParent(a.Transform, true);
        Assert.Equal(new Vector3(1195, 195, 0), child.Transform.Position);
        Assert.Equal(new Vector2(1095, 145), child.AnchoredPosition);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAccountsForTheStretch()
    {
        using var host = new HeadlessHost();
        var child = UiKit.NewRect("c", Parent200x100().Transform, new(0.25f, 0), new(0.75f, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 20);
        // The anchors already span 100 x 100, so the delta holds only the difference: 150 - 100 =
        // 50 and 20 - 100 = -80.
        Assert.Equal(new Vector2(50, -80), child.SizeDelta);
        Assert.Equal(new Vector2(150, 20), child.Rect.size);
    }

    /// <summary>
    /// Compares field by field to three decimals, since comparing whole rectangles would leave no
    /// room for rounding.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}
