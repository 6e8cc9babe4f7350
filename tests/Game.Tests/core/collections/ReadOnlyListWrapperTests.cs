/*
 * Checks the wrapper as a live, read-only view: reads pass through to a list given directly or
 * through a function, and calls that would change the list throw. The mutator test takes its calls
 * and expected messages from a table, so a further mutator needs only a new row.
 */
using KelvorEngine;

namespace Pravok.Game.Tests.Collections;

public class ReadOnlyListWrapperTests
{
    [Fact]
    public void ReadsForwardToTheWrappedList()
    {
        var source = new List<string> { "a", "b" };
        var view = new ReadOnlyListWrapper<string>(source);
        Assert.True(view.IsReadOnly);
        Assert.Equal(2, view.Count);
        Assert.Equal("b", view[1]);
        Assert.Equal(1, view.IndexOf("b"));
        bool containsA = view.Contains("a"), containsZ = view.Contains("z");
        Assert.True(containsA);
        Assert.False(containsZ);
        var copy = new string[3];
        // Copying starts at index 1, so slot 0 keeps its null.
        view.CopyTo(copy, 1);
        Assert.Equal(new[] { null, "a", "b" }, copy);
        Assert.Equal(source, view.ToList());
        // Added after wrapping: a count of 3 shows that the view holds no snapshot.
        source.Add("c");
        Assert.Equal(3, view.Count);
    }

    [Fact]
    public void AFunctionViewFollowsWhateverListItReturns()
    {
        var first = new List<int> { 1 };
        var second = new List<int> { 7, 8 };
        IList<int> current = first;
        // The lambda captures the variable, not the list in it, so assigning current later
        // redirects the view.
        var view = new ReadOnlyListWrapper<int>(() => current);
        Assert.Equal(new[] { 1 }, view);
        current = second;
        Assert.Equal(new[] { 7, 8 }, view);
        Assert.Equal(8, view[1]);
    }

    public static TheoryData<Action<ReadOnlyListWrapper<int>>, string> Mutators => new()
    {
        { v => v[0] = 5, "Cannot set item in readonly list" },
        { v => v.Add(5), "Cannot add item in readonly list" },
        { v => v.Clear(), "Cannot clear items in readonly list" },
        { v => v.Insert(0, 5), "Cannot insert item in readonly list" },
        { v => v.Remove(1), "Cannot remove item in readonly list" },
        { v => v.RemoveAt(0), "Cannot remove item in readonly list" },
    };

    [Theory]
    [MemberData(nameof(Mutators))]
    public void MutatorsThrowAndLeaveTheListAlone(Action<ReadOnlyListWrapper<int>> mutate, string message)
    {
        var source = new List<int> { 1, 2 };
        var view = new ReadOnlyListWrapper<int>(source);
        // Throws accepts only this exact exception type, not a derived one.
        Assert.Equal(message, Assert.Throws<NotImplementedException>(() => mutate(view)).Message);
        Assert.Equal(new[] { 1, 2 }, source);
    }
}
