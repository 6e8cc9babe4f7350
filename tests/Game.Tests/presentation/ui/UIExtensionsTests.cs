/*
 * Checks the scroll view helpers that centre an item, turn a distance into a normalised scroll
 * distance and give a rectangle's bounds in another object's space. List builds a viewport, its
 * content and one item for either axis, where 1 is vertical and 0 horizontal, and each test steps
 * one frame before it measures. Vertical positions run from 1 at the top to 0 at the bottom,
 * horizontal ones from 0 at the left to 1 at the right, so the expected values differ between the
 * axes.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Ui;

public class UIExtensionsTests
{
    /// <summary>A 200 x 300 viewport at (100, 100) with a list of <paramref name="length"/> along the axis, anchored at
    /// its top (vertical) or left (horizontal), and one 50-long item whose centre lies <paramref name="itemAt"/> in.</summary>
    private static (ScrollRect Scroll, RectTransform Item) List(int axis, float length, float itemAt, bool withViewport = true)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = Rect("viewport", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 300), new Vector2(100, 100));
        // The content stretches over the viewport's other axis, so its size there is 0 and it
        // comes out 200 wide or 300 high. Y points up, which is why the vertical item is placed at
        // minus itemAt from the top.
        var content = axis == 1
            ? Rect("content", view.Transform, new(0, 1), Vector2.One, new(0.5f, 1), new(0, length), Vector2.Zero)
            : Rect("content", view.Transform, Vector2.Zero, new(0, 1), new(0, 0.5f), new(length, 0), Vector2.Zero);
        var item = axis == 1
            ? Rect("item", content.Transform, new(0, 1), Vector2.One, new(0.5f, 0.5f), new(0, 50), new(0, -itemAt))
            : Rect("item", content.Transform, Vector2.Zero, new(0, 1), new(0.5f, 0.5f), new(50, 0), new(itemAt, 0));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        if (withViewport) scroll.Viewport = view;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Inertia = false;
        return (scroll, item);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static float Position(ScrollRect scroll, int axis) => axis == 1 ? scroll.VerticalNormalizedPosition : scroll.HorizontalNormalizedPosition;

    /// <summary>
    /// The list is 1000 long, so 700 is hidden vertically and 800 horizontally. For an item at 400
    /// the view must start at 400 - 150 = 250, which gives 1 - 250 / 700 = 0.642857; at 600 across
    /// it is (600 - 100) / 800 = 0.625. An item at 25 would need a start of -125, so the position
    /// stops at the top, 1.
    /// </summary>
    [Theory]
    // axis, item centre from the list's start, the position before and after centring it
    [InlineData(1, 500, 0.5f, 0.5f)]
    [InlineData(1, 400, 0.5f, 0.642857f)]
    [InlineData(1, 25, 0.5f, 1f)]
    [InlineData(1, 975, 0.5f, 0f)]
    [InlineData(0, 500, 0.5f, 0.5f)] // 1000 wide, 800 hidden: at 0.5 the view shows 400 to 600
    [InlineData(0, 600, 0.5f, 0.625f)]
    [InlineData(0, 10, 0.5f, 0f)]
    [InlineData(0, 990, 0.5f, 1f)]
    public void CentringMovesTheTargetToTheMiddleOfTheViewportOrAsFarAsTheListGoes(int axis, float itemAt, float before, float after)
    {
        using var scope = new TestScope();
        var (scroll, item) = List(axis, 1000, itemAt);
        scope.Step();
        if (axis == 1) scroll.VerticalNormalizedPosition = before;
        else scroll.HorizontalNormalizedPosition = before;

        if (axis == 1) scroll.ScrollToCenterVertical(item);
        else scroll.ScrollToCenterHorizontal(item);

        Assert.Equal(after, Position(scroll, axis), 4);
        // At either end the item cannot reach the middle, so its centre is compared only in
        // between. The viewport's pivot is its bottom left corner, which makes the middle 150 up
        // or 100 across.
        if (after is > 0f and < 1f)
        {
            var centre = item.TransformBoundsTo(scroll.Viewport!.SceneObject).center;
            Assert.Equal(axis == 1 ? 150f : 100f, axis == 1 ? centre.Y : centre.X, 2);
        }
    }

    /// <summary>
    /// The divisor is the content's length less the view's: 350 / (1000 - 300) = 0.5, and the sign
    /// of the distance is kept. When nothing is hidden the result must be 0 even for an infinite
    /// distance, as dividing by zero would give infinity or NaN.
    /// </summary>
    [Theory]
    // axis, list length, distance, normalised distance
    [InlineData(1, 1000, 350, 0.5f)]
    [InlineData(1, 1000, -70, -0.1f)]
    [InlineData(1, 300, 50, 0f)]  // fits exactly
    [InlineData(1, 200, 50, 0f)]  // shorter than the view
    [InlineData(1, 200, float.PositiveInfinity, 0f)]
    [InlineData(0, 1000, 400, 0.5f)]
    [InlineData(0, 150, -10, 0f)]
    public void DistancesAreFractionsOfWhatDoesNotFit(int axis, float length, float distance, float expected)
    {
        using var scope = new TestScope();
        var (scroll, _) = List(axis, length, 0);
        scope.Step();
        float normalized = scroll.NormalizeScrollDistance(axis, distance);
        Assert.True(float.IsFinite(normalized));
        Assert.Equal(expected, normalized, 4);
    }

    [Fact]
    public void AListThatFitsIsNeverScrolledToNaN()
    {
        using var scope = new TestScope();
        // Content and view are both 300 high, so the hidden length is 0 and a plain division could
        // put NaN into the scroll position.
        var (scroll, item) = List(1, 300, 100);
        scope.Step();
        scroll.ScrollToCenterVertical(item);
        Assert.False(float.IsNaN(scroll.VerticalNormalizedPosition));
        Assert.Equal(0f, scroll.NormalizeScrollDistance(0, 30)); // the content is as wide as the view
    }

    [Fact]
    public void WithoutAViewportOrContentTheScrollViewsOwnRectangleCounts()
    {
        using var scope = new TestScope();
        var (scroll, item) = List(1, 1000, 400, withViewport: false);
        scope.Step();
        // The scroll view sits on the 200 x 300 viewport object, so falling back to its own
        // rectangle gives the same 350 / 700.
        Assert.Equal(0.5f, scroll.NormalizeScrollDistance(1, 350), 4);
        scroll.Content = null;
        Assert.Equal(0f, scroll.NormalizeScrollDistance(1, 350));
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), item.TransformBoundsTo(null));
    }

    [Fact]
    public void BoundsAreTakenInTheTargetsOwnSpace()
    {
        using var scope = new TestScope();
        var (scroll, item) = List(1, 1000, 500);
        scope.Step();
        var inView = item.TransformBoundsTo(scroll.Viewport!.SceneObject);
        // At the top of the list: its top at the view's top (300), the item 500 below.
        Assert.Equal(new Vector3(0, -225, 0), inView.min);
        Assert.Equal(new Vector3(200, -175, 0), inView.max);
        // The item's pivot is its centre, so in its own space the 200 x 50 rectangle starts at
        // (-100, -25).
        var inItself = item.TransformBoundsTo(item.SceneObject);
        Assert.Equal(new Vector3(-100, -25, 0), inItself.min);
    }
}
