/*
 * Tests a scrolling list that gives pooled views only to the elements near the viewport, mostly on
 * both axes. Nearly all tests build the list through PooledListFixture, then scroll with ScrollTo,
 * change the element count with SetCount, or resize ListRect and step the scope so that the list
 * takes in the new size. They compare f.Shown, the indices that hold a view, and f.Calls, the
 * ordered log of init and uninit entries. With the usual 90-unit elements and 10-unit gaps,
 * element i starts 100 * i along the content, so a kept range can be worked out from the offset by
 * hand.
 */
using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.UI;
using static Pravok.Game.Tests.Presentation.Lists.PooledListFixture;

namespace Pravok.Game.Tests.Presentation.Lists;

public sealed class ScrollingPooledListTests
{
    /// <summary>
    /// The rows fit floor(viewport / (size + spacing)) + 1 + 2 * allocPadding. 500 / 100 gives 5,
    /// plus 1 for an element cut by the edge, plus 2 for padding, so 8. A viewport of 499 with a
    /// padding of 2 gives 4 + 1 + 4 = 9, and one of 40, shorter than an element, still gives 0 + 1
    /// + 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(true, 500f, 90f, 10f, 1, 8)]
    [InlineData(false, 500f, 90f, 10f, 1, 8)]
    [InlineData(true, 500f, 90f, 10f, 0, 6)]
    [InlineData(true, 450f, 90f, 10f, 1, 7)]
    [InlineData(true, 499f, 100f, 0f, 2, 9)]
    [InlineData(false, 40f, 90f, 10f, 1, 3)]
    public void KeepsAViewPerElementInSightPlusThePaddingOnEachSide(bool vertical, float viewport, float size, float spacing, int allocPadding, int expected)
    {
        // The pool is larger than any expected count, so the viewport and the padding alone decide
        // the result.
        using var f = new PooledListFixture(new Settings { Vertical = vertical, Viewport = viewport, ElementSize = size, Spacing = spacing, AllocPadding = allocPadding, PoolSize = 20 });
        f.Scope.Step();

        Assert.Equal(expected, f.List._activeElementCountTarget);
        // At offset 0 nothing lies before element 0, yet the range is not cut short: it starts at
        // 0 and still runs for the full target.
        Assert.Equal(Range(0, expected - 1), f.Shown);
        Assert.Equal(expected, f.VisibleViews);
        Assert.Equal(Range(0, expected - 1).Select(i => "init " + i), f.Calls);
    }

    /// <summary>
    /// The range starts at floor(offset / 100) - 1, held within the elements, and runs for 8.
    /// Offset 250 gives 2 - 1 = 1, so 1..8; offset 1500 gives 14..21, cut to 14..19 because there
    /// are 20 elements. Far past the end the last element stays, and a negative offset acts like 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0, 7)]
    [InlineData(true, 250f, 1, 8)]
    [InlineData(false, 250f, 1, 8)]
    [InlineData(true, 99f, 0, 7)]
    [InlineData(true, 1500f, 14, 19)]
    [InlineData(false, 1500f, 14, 19)]
    [InlineData(true, 5000f, 19, 19)]
    [InlineData(true, -300f, 0, 7)]
    [InlineData(false, -300f, 0, 7)]
    public void ScrollingMovesTheKeptRange(bool vertical, float offset, int first, int last)
    {
        using var f = new PooledListFixture(new Settings { Vertical = vertical });
        f.Scope.Step();
        // Drops the entries of the first fill, so the log checked below holds only what the scroll
        // caused.
        f.Calls.Clear();

        f.ScrollTo(offset);

        Assert.Equal(first, f.List._activeElementFirst);
        Assert.Equal(Range(first, last), f.Shown);
        Assert.Equal(last - first + 1, f.VisibleViews);
        // Only the elements that left or entered the range heard of it.
        var before = Range(0, 7);
        // Leaving elements give up their views before entering ones ask for them, each group in
        // ascending order. For offset 250 the range goes from 0..7 to 1..8, so the log is "uninit
        // 0" and then "init 8".
        var expected = before.Except(Range(first, last)).Select(i => "uninit " + i)
            .Concat(Range(first, last).Except(before).Select(i => "init " + i));
        Assert.Equal(expected, f.Calls);
    }

    /// <summary>
    /// The pool holds exactly the 8 views the range needs, so an element can enter only if one that
    /// left has already returned its view.
    /// </summary>
    [Fact]
    public void ScrollingAllTheWayAndBackRecyclesTheSameViews()
    {
        using var f = new PooledListFixture(new Settings { Count = 200, PoolSize = 8 });
        var views = f.Content.Transform.Children.Select(t => t.SceneObject).ToHashSet();
        Assert.Equal(8, views.Count);

        // Steps of 37 and 53 are shorter than one element, so the range moves by at most one index
        // at a time. Neither loop lands exactly on its end, hence the explicit ScrollTo after
        // each.
        for (float offset = 0; offset <= 19500; offset += 37) f.ScrollTo(offset);
        f.ScrollTo(19500f);
        // 19500 / 100 - 1 gives 194, and the 8 indices from there are cut at the last element,
        // 199.
        Assert.Equal(Range(194, 199), f.Shown);
        for (float offset = 19500; offset >= 0; offset -= 53) f.ScrollTo(offset);
        f.ScrollTo(0);

        Assert.Equal(Range(0, 7), f.Shown);
        Assert.Equal(views, f.Content.Transform.Children.Select(t => t.SceneObject).ToHashSet());
        // A view is renamed for the element it now shows, so a recycled view with an old name
        // would mean its init was skipped.
        Assert.All(f.List._activeElementUIs!, e => Assert.Equal("Row " + e._idx, e._go!.Name));
        Assert.Empty(f.Scope.Errors);
        Assert.Empty(f.Scope.Warnings);
    }

    /// <summary>
    /// Length is start + end + count * size + (count - 1) * spacing: 5 + 5 + 1800 + 190 = 2000 for
    /// 20 elements. No gap follows the last element, so a single one is 90 long, and with none only
    /// the padding is left.
    /// </summary>
    [Theory]
    [InlineData(true, 20, 5f, 5f, 90f, 10f, 2000f)]
    [InlineData(false, 20, 5f, 5f, 90f, 10f, 2000f)]
    [InlineData(true, 1, 0f, 0f, 90f, 10f, 90f)]
    [InlineData(true, 3, 2f, 8f, 40f, 0f, 130f)]
    [InlineData(false, 0, 5f, 5f, 90f, 10f, 10f)]
    [InlineData(true, 0, 0f, 0f, 90f, 10f, 0f)]
    public void TheContentIsAsLongAsTheElementsWithTheirGapsAndPadding(bool vertical, int count, float start, float end, float size, float spacing, float expected)
    {
        // The arguments are left, right, top and bottom, so the pair along the scroll axis comes
        // last for a vertical list and first for a horizontal one.
        var padding = vertical ? new ScrollingPooledListBase.Padding(0f, 0f, start, end) : new ScrollingPooledListBase.Padding(start, end, 0f, 0f);
        using var f = new PooledListFixture(new Settings { Vertical = vertical, Count = count, ElementSize = size, Spacing = spacing, Padding = padding });
        Assert.Equal(expected, f.ContentLength, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachViewSitsAtItsPlaceInsideThePadding(bool vertical)
    {
        // Four different values, so that two swapped sides cannot cancel out.
        var padding = new ScrollingPooledListBase.Padding(7f, 11f, 5f, 3f);
        using var f = new PooledListFixture(new Settings { Vertical = vertical, Padding = padding });
        f.ScrollTo(250f);
        var corners = new Vector3[4];
        // Corner 0 is the bottom left and corner 2 the top right, which together give the bounds
        // of the rectangle.
        f.Content.GetWorldCorners(corners);
        Vector2 contentMin = new(corners[0].X, corners[0].Y), contentMax = new(corners[2].X, corners[2].Y);

        foreach (var entry in f.List._activeElementUIs!)
        {
            entry._go!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            Vector2 min = new(corners[0].X, corners[0].Y), max = new(corners[2].X, corners[2].Y);
            // Size plus spacing is 100. A vertical list counts this down from the top edge, a
            // horizontal one rightwards from the left edge; across the axis a view fills the
            // content less its padding.
            float along = 100f * entry._idx;
            if (vertical)
            {
                Assert.Equal(contentMax.Y - 5f - along, max.Y, 3);
                Assert.Equal(90f, max.Y - min.Y, 3);
                Assert.Equal(contentMin.X + 7f, min.X, 3);
                Assert.Equal(contentMax.X - 11f, max.X, 3);
            }
            else
            {
                Assert.Equal(contentMin.X + 7f + along, min.X, 3);
                Assert.Equal(90f, max.X - min.X, 3);
                Assert.Equal(contentMin.Y + 3f, min.Y, 3);
                Assert.Equal(contentMax.Y - 5f, max.Y, 3);
            }
        }
    }

    /// <summary>
    /// The offset stays put while the range is worked out again for the new count. At 1500 the
    /// range starts at 14: 40 elements allow 14..21, 15 leave only 14..14, and none gives the empty
    /// range 0..-1.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 20, 30, 0, 7, 3000f)]
    [InlineData(true, 0f, 20, 4, 0, 3, 400f)]
    [InlineData(false, 0f, 20, 4, 0, 3, 400f)]
    [InlineData(true, 1500f, 20, 40, 14, 21, 4000f)]
    [InlineData(true, 1500f, 20, 15, 14, 14, 1500f)]
    [InlineData(false, 1500f, 20, 15, 14, 14, 1500f)]
    [InlineData(true, 1500f, 20, 0, 0, -1, 0f)]
    [InlineData(true, 0f, 0, 3, 0, 2, 300f)]
    public void ChangingTheCountKeepsTheRangeWithinTheElements(bool vertical, float offset, int count, int newCount, int first, int last, float length)
    {
        using var f = new PooledListFixture(new Settings { Vertical = vertical, Count = count, Spacing = 10f, ElementSize = 90f });
        // Without this the scroll view would pull content that has become too short back into
        // place, and the offset under test would be lost.
        f.List._pScrollRect!.Movement = ScrollRect.MovementType.Unrestricted;
        f.ScrollTo(offset);
        var before = f.Shown;
        f.Calls.Clear();

        f.SetCount(newCount);

        Assert.Equal(Range(first, last), f.Shown);
        Assert.Equal(last - first + 1, f.VisibleViews);
        // The length column counts a gap after every element, so the last one is taken off: 30
        // elements give 3000 - 10 = 2990. With no elements there is no gap to take off.
        Assert.Equal(newCount == 0 ? 0f : length - 10f, f.ContentLength, 3);
        var expected = before.Except(Range(first, last)).Select(i => "uninit " + i)
            .Concat(Range(first, last).Except(before).Select(i => "init " + i));
        Assert.Equal(expected, f.Calls);
    }

    [Fact]
    public void AfterTheCountShrinksTheScrollViewBringsTheContentBackAndTheViewsFollow()
    {
        using var f = new PooledListFixture();
        f.ScrollTo(1500f);
        f.SetCount(5);
        // Right after the change the offset is still 1500, so the start of 14 is held to the last
        // index, 4.
        Assert.Equal(new[] { 4 }, f.Shown);

        // Gives the scroll view time to ease back. Five elements are 490 long, less than the 500
        // viewport, so the content can only rest at offset 0, where all five are in range.
        f.Scope.Step(120);

        Assert.Equal(0f, f.Content.AnchoredPosition.Y, 2);
        Assert.Equal(Range(0, 4), f.Shown);
    }

    [Theory]
    [InlineData(true, 0f, 0)]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 300f, 1)]
    [InlineData(false, 300f, 1)]
    [InlineData(true, -300f, 0)]
    public void AnOwnerWithNoElementsGetsNoViewAndIsNeverAskedForANegativeIndex(bool vertical, float offset, int firstOfTwo)
    {
        using var f = new PooledListFixture(new Settings { Vertical = vertical, Count = 0 });
        f.List._pScrollRect!.Movement = ScrollRect.MovementType.Unrestricted;
        f.ScrollTo(offset);
        f.Scope.Step(10);
        f.SetCount(0);

        Assert.Empty(f.Shown);
        Assert.Equal(0, f.VisibleViews);
        Assert.Empty(f.Calls);
        // With a count of 0 the highest index would be -1; the start must stay at 0 so that
        // elements added later are found.
        Assert.Equal(0, f.List._activeElementFirst);

        // Scrolled past the end, two elements show only the last one.
        f.SetCount(2);
        // Offset 300 would start the range at 3 - 1 = 2, which is held to 1, the last of two
        // elements. At 0 or below both elements appear.
        Assert.Equal(Range(firstOfTwo, 1).Select(i => "init " + i), f.Calls);
    }

    [Fact]
    public void AnExhaustedPoolLeavesTheRestOfTheRangeWithoutViewsUntilSomeComeBack()
    {
        using var f = new PooledListFixture(new Settings { PoolSize = 5 });
        // The target comes from the viewport and not from the pool, so it stays 8 although only 5
        // views exist. The lowest indices are served first.
        Assert.Equal(8, f.List._activeElementCountTarget);
        Assert.Equal(Range(0, 4), f.Shown);
        Assert.Empty(f.Scope.Errors);

        // Range 3..10: three views come back and go to the next three elements.
        f.ScrollTo(400f);
        Assert.Equal(Range(3, 7), f.Shown);

        // Range 0..7: nothing leaves, so nothing is free for 0..2.
        f.ScrollTo(0f);
        Assert.Equal(Range(3, 7), f.Shown);

        // A shorter viewport keeps 0..5: 6 and 7 come back and 0 and 1 get them.
        f.ListRect.SizeDelta = new Vector2(300f, 300f);
        // The list takes in the new size during a step, not at the moment SizeDelta is set.
        f.Scope.Step();
        Assert.Equal(6, f.List._activeElementCountTarget);
        Assert.Equal(new[] { 0, 1, 3, 4, 5 }, f.Shown);
    }

    /// <summary>
    /// Elements without a view need not be at the ends of the range. Filling has to look at every
    /// index in it, not just at those that entered with the last move.
    /// </summary>
    [Fact]
    public void ViewsThatComeBackFillTheHoleADryPoolLeftInsideTheRange()
    {
        using var f = new PooledListFixture(new Settings { PoolSize = 6 });
        f.ScrollTo(500f); // 4..11 kept: 4..9 shown
        Assert.Equal(Range(4, 9), f.Shown);
        f.ScrollTo(200f); // 1..8 kept: 9 comes back and goes to 1; 2 and 3 wait
        Assert.Equal(new[] { 1, 4, 5, 6, 7, 8 }, f.Shown);

        // A shorter viewport keeps 1..6, which frees 7 and 8 for the two elements in the hole.
        f.ListRect.SizeDelta = new Vector2(300f, 300f);
        f.Scope.Step();

        Assert.Equal(Range(1, 6), f.Shown);
        // Earlier scrolls are still in the log, so only its last four entries belong to the
        // resize.
        Assert.Equal(new[] { "uninit 7", "uninit 8", "init 2", "init 3" }, f.Calls.TakeLast(4));
    }

    [Fact]
    public void AGrowingViewportGetsMoreViews()
    {
        using var f = new PooledListFixture(new Settings { Viewport = 300f });
        Assert.Equal(Range(0, 5), f.Shown);

        f.ListRect.SizeDelta = new Vector2(300f, 700f);
        f.Scope.Step();

        // 700 / 100 + 1 + 2 gives 10; the 6 views already in place keep their elements.
        Assert.Equal(10, f.List._activeElementCountTarget);
        Assert.Equal(Range(0, 9), f.Shown);
    }

    /// <summary>
    /// What the list's owner reference can point to; only the first two lead to an Owner.
    /// </summary>
    public enum OwnerRef { OwnerObject, OwnerComponent, NoOwnerComponent, ObjectWithoutOwner, Nothing }

    [Theory]
    [InlineData(OwnerRef.OwnerObject, true)]
    [InlineData(OwnerRef.OwnerComponent, true)]
    [InlineData(OwnerRef.NoOwnerComponent, false)]
    [InlineData(OwnerRef.ObjectWithoutOwner, false)]
    [InlineData(OwnerRef.Nothing, false)]
    public void TheOwnerIsTheReferencedComponentOrTheOneOnTheReferencedObject(OwnerRef reference, bool owned)
    {
        // The Bystander sits on the same object as a real Owner, yet the list takes no owner from
        // it: a referenced component must itself be the owner, and only a referenced object is
        // searched.
        using var f = new PooledListFixture(ownerRef: obj => reference switch
        {
            OwnerRef.OwnerObject => obj,
            OwnerRef.OwnerComponent => obj.GetComponent<Owner>(),
            OwnerRef.NoOwnerComponent => obj.AddComponent<Bystander>(),
            OwnerRef.ObjectWithoutOwner => new SceneObject("Stranger"),
            _ => null,
        });
        f.ScrollTo(250f);
        f.ScrollTo(600f);

        if (owned)
        {
            Assert.Same(f.OwnerComponent, f.List._ownerInt);
            Assert.Equal(Range(5, 12), f.Shown);
            // 20 * 90 + 19 * 10, with no padding.
            Assert.Equal(1990f, f.ContentLength, 3);
        }
        else
        {
            // Without an owner the list has no elements: no views, no content length, and nothing goes wrong.
            Assert.Null(f.List._ownerInt);
            Assert.Empty(f.Shown);
            Assert.Equal(0, f.VisibleViews);
            Assert.Equal(0, f.List._activeElementFirst);
            Assert.Equal(0f, f.ContentLength);
            Assert.Empty(f.Scope.Errors);
        }
    }

    [Fact]
    public void AnOwnerDestroyedLaterLeavesTheViewsAlone()
    {
        using var f = new PooledListFixture();
        EngineObject.DestroyImmediate(f.OwnerComponent);
        f.ScrollTo(600f);
        f.SetCount(3);

        Assert.Equal(Range(0, 7), f.Shown);
        // Once the owner is gone the list neither moves its range nor releases views, so the log
        // still holds just the first fill.
        Assert.Equal(Range(0, 7).Select(i => "init " + i), f.Calls);
        Assert.Empty(f.Scope.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BuildsItsScrollViewContentAndPoolWhenNoneAreGiven(bool vertical)
    {
        using var f = new PooledListFixture(new Settings { Vertical = vertical, PoolSize = 10 });
        var list = f.List;
        var scrollObj = list.Transform.Find("ScrollRect")!.SceneObject;
        var scroll = list._pScrollRect!;

        Assert.Same(scrollObj, scroll.SceneObject);
        Assert.Same(list._scrollRectTrans, scroll.Viewport);
        Assert.Same(list._contentTrans, scroll.Content);
        Assert.Equal((!vertical, vertical), (scroll.Horizontal, scroll.Vertical));
        Assert.NotNull(scrollObj.GetComponent<RectMask>());
        Assert.Equal("Content", f.Content.SceneObject.Name);
        Assert.Same(scrollObj.Transform, f.Content.Transform.Parent);
        Assert.Equal(0f, f.Content.SceneObject.GetComponent<Image>()!.Color.a);
        // The pivot lies on the edge where element 0 starts, top or left, so a change of length
        // moves only the far end.
        Assert.Equal(vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f), f.Content.Pivot);

        var pool = list._listElementUIPool!;
        Assert.Equal("ElementPool", pool.SceneObject.Name);
        Assert.Same(list.Transform, pool.Transform.Parent);
        Assert.True(pool._pIsInitialised);
        Assert.Equal(10, pool._pPoolSize);
        var views = f.Content.Transform.Children.Select(t => t.SceneObject).Where(o => o.Name != "Content").ToList();
        Assert.Equal(10, views.Count);
        // All 10 pooled views live under the content, but just the 8 in range are shown. The other
        // two still have the name "Element" because no row has used them.
        Assert.Equal(8, views.Count(IsShownView));
        Assert.Equal(2, views.Count(v => v.Name == "Element"));

        // The viewport covers the list's own rectangle.
        Assert.Equal(f.ListRect.Rect.size, list._scrollRectTrans!.Rect.size);
    }

    [Fact]
    public void UsesTheScrollViewContentAndPoolItIsGiven()
    {
        using var scope = new Pravok.TestSupport.TestScope();
        var template = SceneObject.CreateTemplate("Row");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(50f, 40f);

        var obj = new SceneObject("List");
        // The object stays inactive until every field is set, so the list wakes with its
        // references in place and has no reason to build its own.
        obj.SetActive(false);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 200f);
        var viewport = new SceneObject("Viewport").AddComponent<RectTransform>();
        viewport.Transform.SetParent(obj.Transform, false);
        viewport.SizeDelta = new Vector2(200f, 200f);
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        var content = new SceneObject("Rows").AddComponent<RectTransform>();
        content.Transform.SetParent(viewport.Transform, false);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        var pool = new SceneObject("Rows Pool").AddComponent<PrefabPool>();
        pool._prefabs = new PrefabPool.PrefabInfo?[] { new() { _prefab = template, _count = 9 } };
        pool._instanceContainerOverride = content.Transform;

        var owner = new SceneObject("Owner").AddComponent<Owner>();
        owner.Count = 50;
        var list = obj.AddComponent<VerticalScrollingPooledList>();
        list._owner = owner;
        list._listElementUIPrefab = template;
        list._scrollRectTrans = viewport;
        list._contentTrans = content;
        list._scrollRect = scroll;
        list._listElementUIPool = pool;
        obj.SetActive(true);
        scope.Step();

        // The viewport is still the only child, so no second scroll view or pool was built. The
        // list does fill in what the test left out: the scroll view's viewport and content, and
        // the mask.
        Assert.Single(obj.Transform.Children);
        Assert.Same(viewport, scroll.Viewport);
        Assert.Same(content, scroll.Content);
        Assert.NotNull(viewport.SceneObject.GetComponent<RectMask>());
        Assert.True(pool._pIsInitialised);
        // 50 rows of 40 with no gaps. A viewport of 200 then needs 200 / 40 + 1 = 6 views, with no
        // padding by default.
        Assert.Equal(2000f, content.Rect.height, 3);
        Assert.Equal(Range(0, 5), list._activeElementUIs!.Select(e => e._idx).Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AViewWithACanvasIsShownAndHiddenByItsCanvas(bool elementCanvas)
    {
        using var f = new PooledListFixture(new Settings { ElementCanvas = elementCanvas, PoolSize = 10 });
        var views = f.Content.Transform.Children.Select(t => t.SceneObject).ToList();
        // Matches by object rather than by active state, since a free view with a canvas stays
        // active.
        var shown = views.Where(v => f.List._activeElementUIs!.Any(e => e._go == v)).ToList();
        var free = views.Except(shown).ToList();

        Assert.Equal(8, shown.Count);
        Assert.All(shown, v => Assert.True(v.ActiveSelf));
        if (elementCanvas)
        {
            Assert.All(shown, v => Assert.True(v.GetComponent<Canvas>()!.Enabled));
            Assert.All(free, v => Assert.False(v.GetComponent<Canvas>()!.Enabled));
        }
        else
        {
            Assert.All(free, v => Assert.False(v.ActiveSelf));
        }

        // A view that goes back stays where it is and is hidden the same way.
        f.ScrollTo(300f);
        // The range is now 2..9, so rows 0 and 1 have gone back. A returned view keeps its old
        // name until it is used again, which is how it is found here.
        var back = shown.First(v => v.Name == "Row 0");
        Assert.Same(f.Content.Transform, back.Transform.Parent);
        Assert.False(IsShownView(back));
        if (elementCanvas) Assert.True(back.ActiveSelf);
    }
}
