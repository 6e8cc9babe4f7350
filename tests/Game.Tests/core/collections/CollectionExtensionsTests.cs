/*
 * Pins down the list extensions for copying, searching, random draws, resizing and array building,
 * including their results on empty, null and negative input. Each test builds its own lists, but
 * tests that depend on particular or repeated draws first seed RandomSource.Shared, which is
 * shared state. Interface-typed variables and static-form calls decide which overload runs,
 * because List<T>, arrays and LINQ have members with the same names; changing a variable's type
 * can silently test something else.
 */
using System.Collections;
using KelvorEngine;
using Pravok.Engine;

namespace Pravok.Game.Tests.Collections;

public class CollectionExtensionsTests
{
    [Fact]
    public void FindAllWithoutAPredicateCopiesEveryElementIntoANewList()
    {
        var source = new List<int> { 3, 1, 2 };
        var copy = CollectionExtensions.FindAll(source);
        Assert.Equal(source, copy);
        Assert.NotSame(source, copy);

        // Typed as IReadOnlyList so that the call is checked through that interface too, not only
        // on a List.
        IReadOnlyList<int> readOnly = new ReadOnlyListWrapper<int>(source);
        var readOnlyCopy = readOnly.FindAll();
        Assert.Equal(source, readOnlyCopy);
        Assert.NotSame(source, readOnlyCopy);
    }

    [Fact]
    public void FindAllKeepsMatchesInOrder()
    {
        IList<int> source = new[] { 5, 2, 8, 1, 6 };
        Assert.Equal(new[] { 5, 8, 6 }, source.FindAll(x => x > 4));
        IReadOnlyList<int> readOnly = new ReadOnlyListWrapper<int>(new List<int> { 5, 2, 8 });
        Assert.Equal(new[] { 2 }, readOnly.FindAll(x => x < 4));
    }

    [Fact]
    public void IndexOfAndContainsOverAReadOnlyList()
    {
        IReadOnlyList<string> list = new ReadOnlyListWrapper<string>(new List<string> { "a", "b", "a" });
        // "a" stands at 0 and 2, and the first position is the one returned; a missing element
        // gives -1.
        Assert.Equal(0, CollectionExtensions.IndexOf(list, "a"));
        Assert.Equal(1, CollectionExtensions.IndexOf(list, "b"));
        Assert.Equal(-1, CollectionExtensions.IndexOf(list, "z"));
        Assert.True(CollectionExtensions.Contains(list, "b"));
        Assert.False(CollectionExtensions.Contains(list, "z"));
    }

    [Fact]
    public void FirstAndLastGiveTheDefaultWhenEmpty()
    {
        IList<string> empty = new List<string>();
        // LINQ's First and Last throw on an empty sequence, so a null here also shows that the
        // extensions were called.
        Assert.Null(empty.First());
        Assert.Null(empty.Last());
        IList<string> list = new List<string> { "x", "y", "z" };
        Assert.Equal("x", list.First());
        Assert.Equal("z", list.Last());
    }

    [Fact]
    public void GetRandomOfAnEmptyListIsTheDefault()
    {
        // Covers the plain, the removing and the excluding form; the default of string is null.
        Assert.Null(new List<string>().GetRandom());
        Assert.Null(new List<string>().GetRandom(true));
        Assert.Null(new List<string>().GetRandom("a"));
    }

    [Fact]
    public void GetRandomDrawsEveryIndexFromTheSharedSource()
    {
        RandomSource.Shared.Seed(11);
        var list = new List<int> { 0, 1, 2, 3 };
        var seen = new HashSet<int>();
        // Elements equal their indices, so the set shows which indices were drawn. In 200 draws
        // from four, a missing one means it cannot be reached rather than bad luck, and the seed
        // makes the outcome repeatable.
        for (int i = 0; i < 200; i++) seen.Add(list.GetRandom());
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, seen);

        // The same seed gives the same draws.
        RandomSource.Shared.Seed(5);
        // ToArray makes the draws happen now. Left lazy, they would run during the comparison,
        // after the second seeding, and prove nothing.
        var first = Enumerable.Range(0, 10).Select(_ => list.GetRandom()).ToArray();
        RandomSource.Shared.Seed(5);
        var second = Enumerable.Range(0, 10).Select(_ => list.GetRandom()).ToArray();
        Assert.Equal(first, second);
    }

    [Fact]
    public void GetRandomWithRemoveTakesTheElementOut()
    {
        var single = new List<string> { "only" };
        Assert.Equal("only", single.GetRandom(true));
        Assert.Empty(single);

        RandomSource.Shared.Seed(3);
        var list = new List<int> { 1, 2, 3 };
        // The elements are distinct, so the drawn value being absent afterwards proves that this
        // very element was removed.
        int drawn = list.GetRandom(true);
        Assert.Equal(2, list.Count);
        Assert.DoesNotContain(drawn, list);

        var kept = new List<int> { 9 };
        Assert.Equal(9, kept.GetRandom(false));
        Assert.Single(kept);
    }

    [Fact]
    public void GetRandomExcludingNeverReturnsTheExcludedElement()
    {
        RandomSource.Shared.Seed(7);
        // Excluding the only element leaves nothing to draw, which gives the default as an empty
        // list does.
        Assert.Null(new List<string> { "a" }.GetRandom("a"));
        // With one of two elements excluded, "b" is the only valid answer whatever the draw.
        for (int i = 0; i < 20; i++) Assert.Equal("b", new List<string> { "a", "b" }.GetRandom("a"));

        var three = new List<string> { "a", "b", "c" };
        var seen = new HashSet<string?>();
        // The excluded element is in the middle, so this also shows that the elements on both
        // sides of it stay reachable.
        for (int i = 0; i < 200; i++) seen.Add(three.GetRandom("b"));
        Assert.Equal(new HashSet<string?> { "a", "c" }, seen);

        // Not in the list: any element may come back.
        var any = new HashSet<string?>();
        for (int i = 0; i < 200; i++) any.Add(three.GetRandom("z"));
        Assert.Equal(new HashSet<string?> { "a", "b", "c" }, any);
    }

    /// <summary>
    /// Source, then target: the rows make the target shrink, grow from empty, keep its length, and
    /// become empty.
    /// </summary>
    public static TheoryData<int[], int[]> CloneCases => new()
    {
        { new[] { 1, 2 }, new[] { 7, 8, 9 } },
        { new[] { 1, 2, 3 }, Array.Empty<int>() },
        { new[] { 4, 5 }, new[] { 6, 7 } },
        { Array.Empty<int>(), new[] { 1 } },
    };

    [Theory]
    [MemberData(nameof(CloneCases))]
    public void CloneToMakesTheTargetACopyInPlace(int[] source, int[] target)
    {
        // Copied into a List because the target must be able to change length, which an array
        // cannot.
        var typedTarget = new List<int>(target);
        source.CloneTo(typedTarget);
        Assert.Equal(source, typedTarget);

        // An ArrayList goes through the untyped IList form, where the elements are boxed; Cast
        // unboxes them for the comparison.
        IList untypedTarget = new ArrayList(target);
        source.CloneTo(untypedTarget);
        Assert.Equal(source, untypedTarget.Cast<int>());
    }

    [Fact]
    public void CloneToANullTargetDoesNothing()
    {
        IList<int> source = new List<int> { 1 };
        // Null is accepted by the generic form here and, through the cast to IList, by the untyped
        // one.
        source.CloneTo(null);
        ((IList)source).CloneTo(null);
        Assert.Equal(new[] { 1 }, source);
    }

    [Fact]
    public void ForEachRereadsTheCountAndIgnoresAnAbsentAction()
    {
#pragma warning disable CA1859 // typed as the interface so the extension runs, not List<T>.ForEach
        IList<int> list = new List<int> { 1, 2 };
#pragma warning restore CA1859
        list.ForEach(null);
        var visited = new List<int>();
        // The list grows while it is walked: 1 adds 3, 2 adds 4, 3 adds 5, and 4 and 5 add
        // nothing, so the walk ends after five elements. A foreach over the List would throw on
        // the first addition.
        list.ForEach(x =>
        {
            visited.Add(x);
            if (x < 4) list.Add(x + 2);
        });
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, visited);
    }

    [Fact]
    public void RemoveTakesOutTheFirstOccurrenceOfEachItem()
    {
        IList<string> list = new List<string> { "a", "b", "a", "c" };
        // Each listed item removes one match: the first "a" goes, "z" is absent and skipped, "c"
        // goes, and the second "a" stays.
        list.Remove(new List<string> { "a", "z", "c" });
        Assert.Equal(new[] { "b", "a" }, list);
    }

    [Fact]
    public void SafeClearAcceptsNull()
    {
        List<int>? none = null;
        // Calling on null is possible because an extension is a static method that receives the
        // list as an argument.
        none.SafeClear();
        var list = new List<int> { 1 };
        list.SafeClear();
        Assert.Empty(list);
    }

    [Fact]
    public void SetCountAtLeastAppendsTheSameValueAndReportsIndices()
    {
        var value = new object();
        var list = new List<object> { "first" };
        var pre = new List<int>();
        var added = new List<int>();
        // Growing from one entry to three reports the new indices 1 and 2 to both callbacks. Both
        // new slots hold the same reference, not copies of it.
        list.SetCountAtLeast(3, value, pre.Add, added.Add);
        Assert.Equal(new[] { 1, 2 }, pre);
        Assert.Equal(new[] { 1, 2 }, added);
        Assert.Same(value, list[1]);
        Assert.Same(value, list[2]);

        // A list is already longer than any negative minimum, so this is accepted and changes
        // nothing; SetCountAtMost and SetCount throw on a negative count.
        list.SetCountAtLeast(-4, value);
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void SetCountAtMostRemovesFromTheEndAndReportsIndices()
    {
        var list = new List<int> { 10, 11, 12 };
        var pre = new List<int>();
        var removed = new List<int>();
        // Entries leave from the end, so the indices come in descending order: 2, then 1.
        list.SetCountAtMost(1, pre.Add, removed.Add);
        Assert.Equal(new[] { 2, 1 }, pre);
        Assert.Equal(new[] { 2, 1 }, removed);
        Assert.Equal(new[] { 10 }, list);
        // A limit above the current count removes nothing and adds nothing.
        list.SetCountAtMost(5);
        Assert.Single(list);
    }

    [Fact]
    public void SetCountGrowsAndShrinks()
    {
        var list = new List<int> { 1 };
        list.SetCount(3, 0);
        Assert.Equal(new[] { 1, 0, 0 }, list);
        list.SetCount(0, 0);
        Assert.Empty(list);
    }

    [Fact]
    public void CountOperationsRefuseANullList()
    {
        IList? none = null;
        // The exact message tells the extension's own check from a null dereference raised by the
        // runtime.
        Assert.Equal("list is null", Assert.Throws<NullReferenceException>(() => none!.SetCountAtLeast(1, null)).Message);
        Assert.Equal("list is null", Assert.Throws<NullReferenceException>(() => none!.SetCount(1, null)).Message);
        // The list is tested before the count.
        Assert.Equal("list is null", Assert.Throws<NullReferenceException>(() => none!.SetCountAtMost(-1)).Message);
        Assert.Equal("list is null", Assert.Throws<NullReferenceException>(() => none!.SetCount(-1, null)).Message);
    }

    [Fact]
    public void CountOperationsRefuseANegativeCountAndChangeNothing()
    {
        var list = new List<int> { 1, 2 };
        var calls = 0;
        // All four callbacks raise the same counter, so the zero at the end proves that the count
        // is refused before any of them runs.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => list.SetCount(-1, 0, _ => calls++, _ => calls++, _ => calls++, _ => calls++));
        Assert.Equal("count", ex.ParamName);
        Assert.Equal(-1, ex.ActualValue);
        // Only the start is compared, because the exception appends the parameter name and actual
        // value to its message.
        Assert.StartsWith("expected non-negative value", ex.Message, StringComparison.Ordinal);

        var atMost = Assert.Throws<ArgumentOutOfRangeException>(() => list.SetCountAtMost(-2, _ => calls++));
        Assert.Equal("countAtMost", atMost.ParamName);
        Assert.Equal(-2, atMost.ActualValue);
        Assert.StartsWith("expected non-negative value", atMost.Message, StringComparison.Ordinal);

        Assert.Equal(new[] { 1, 2 }, list);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ArrayBuildersMakeNewArrays()
    {
        var one = Array.Empty<int>().Push(4);
        Assert.Equal(new[] { 4 }, one);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { 1, 2 }.Push(3));

        IList<int> empty = Array.Empty<int>();
        Assert.Empty(empty.Concat(Array.Empty<int>()));
        Assert.Empty(empty.Add(Array.Empty<int>()));

        IList<int> list = new List<int> { 1, 2 };
        Assert.Equal(new[] { 1, 2, 3, 4 }, list.Concat(new List<int> { 3, 4 }));
        // Given an array, Add is the extension that returns a new array; IList<int>.Add takes a
        // single int and returns nothing. The next assertion shows that the source list was not
        // extended.
        Assert.Equal(new[] { 1, 2, 5 }, list.Add(new[] { 5 }));
        Assert.Equal(new[] { 1, 2 }, list);
    }
}
