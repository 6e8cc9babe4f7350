/*
 * Checks that HorizontalLayoutGroup places children left to right inside its padding. Row builds a
 * padded group with two children of different size and pivot, the layout runs either by a direct
 * LayoutChildren call or through a host frame, and Corner reads the result back. Corner removes
 * the pivot from the answer, so the expected numbers are plain lower-left corners in the row's
 * space.
 */
using System.Numerics;
using Pravok.Engine.UI;

namespace Pravok.Engine.Tests.UI;

public class HorizontalLayoutGroupTests
{
    // A 200 x 100 row padded (left 10, bottom 5, right 20, top 15), so children go in x -90..80, y -45..35;
    // a 30 x 20 child turning about its centre and a 50 x 40 one hanging from its top-left corner, 6 apart.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -90f, 15f, -54f, -5f)]
    [InlineData(TextAnchor.MiddleCenter, -48f, -15f, -12f, -25f)]
    [InlineData(TextAnchor.LowerRight, -6f, -45f, 30f, -45f)]
    [InlineData(TextAnchor.MiddleLeft, -90f, -15f, -54f, -25f)]
    [InlineData(TextAnchor.UpperRight, -6f, 15f, 30f, -5f)]
    public void ChildrenGoSideBySideAtTheirOwnSizesAlignedInThePaddedRectangle(TextAnchor alignment, float ax, float ay, float bx, float by)
    {
        using var host = new HeadlessHost();
        var (row, a, b) = Row(alignment);

        // With MiddleCenter the children take 30 + 6 + 50 = 86 of the 170 free units, so they
        // start at -90 + 42 = -48. Vertically each is centred on -5 by its own height: -5 - 10 =
        // -15 and -5 - 20 = -25.
        row.LayoutChildren();

        Assert.Equal((ax, ay), Corner(a));
        Assert.Equal((bx, by), Corner(b));
        Assert.Equal(new Vector2(30, 20), a.Rect.size);
        Assert.Equal(new Vector2(50, 40), b.Rect.size);
    }

    [Fact]
    public void InactiveChildrenAndChildrenOnTheirWayOutTakeNoRoom()
    {
        using var host = new HeadlessHost();
        var (row, a, b) = Row(TextAnchor.UpperLeft);
        var hidden = Child(row, "hidden", new Vector2(40, 10), new Vector2(0.5f, 0.5f));
        hidden.SceneObject.SetActive(false);
        var leaving = Child(row, "leaving", new Vector2(40, 10), new Vector2(0.5f, 0.5f));
        var last = Child(row, "last", new Vector2(10, 10), new Vector2(0.5f, 0.5f));
        // The layout runs with no frame in between, so an object marked for destruction must
        // already be passed over. Counting either 40 wide child would push "last" 46 to the right.
        EngineObject.Destroy(leaving.SceneObject);

        row.LayoutChildren();

        Assert.Equal(-90f + 30 + 6 + 50 + 6, Corner(last).X);
    }

    [Fact]
    public void TheRowIsLaidOutAgainAfterTheUpdatesOfEveryFrame()
    {
        using var host = new HeadlessHost();
        var (row, a, b) = Row(TextAnchor.UpperLeft);
        host.Step();
        Assert.Equal(-54f, Corner(b).X);

        a.SizeDelta = new Vector2(60, 20);
        // Nothing calls LayoutChildren here; the frame does. The first child is 30 wider, so the
        // second moves from -54 to -24.
        host.Step();

        Assert.Equal(-24f, Corner(b).X);
        var local = b.Transform.LocalPosition;
        Assert.Equal(new Vector2(local.X, local.Y), b.AnchoredPosition); // its anchor point is the row's centre
    }

    [Fact]
    public void AnEmptyRowDoesNothing()
    {
        using var host = new HeadlessHost();
        // Has no children, and the direct call and the frame's own layout must both cope with
        // that.
        var row = new SceneObject("row").AddComponent<HorizontalLayoutGroup>();
        row.LayoutChildren();
        host.Step();
        Assert.Equal(Vector3.Zero, row.Transform.LocalPosition);
    }

    private static (HorizontalLayoutGroup Row, RectTransform A, RectTransform B) Row(TextAnchor alignment)
    {
        var obj = new SceneObject("row");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        var row = obj.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = alignment;
        row.Spacing = 6f;
        // Order is left, bottom, right, top.
        row.Padding = new Vector4(10, 5, 20, 15);
        var a = Child(row, "a", new Vector2(30, 20), new Vector2(0.5f, 0.5f));
        var b = Child(row, "b", new Vector2(50, 40), new Vector2(0f, 1f));
        return (row, a, b);
    }

    /// <summary>
    /// Starts at (300, 300), outside the row, so a child the layout failed to move cannot pass by
    /// chance.
    /// </summary>
    private static RectTransform Child(HorizontalLayoutGroup row, string name, Vector2 size, Vector2 pivot) =>
        UiKit.NewRect(name, row.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pivot, size, new Vector2(300, 300));

    /// <summary>The lower-left corner in the row's space.</summary>
    private static (float X, float Y) Corner(RectTransform child)
    {
        // The local position is where the pivot sits, and the rectangle's minimum is measured from
        // it. The second child hangs from its top: 35 - 40 = -5. Rounding lets the tuples be
        // compared exactly.
        var p = child.Transform.LocalPosition;
        var r = child.Rect;
        return (MathF.Round(p.X + r.xMin, 3), MathF.Round(p.Y + r.yMin, 3));
    }
}
