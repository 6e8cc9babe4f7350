/*
 * Checks that _pOnEvent handlers run at every firing, that _pOnNextEvent handlers run at one
 * firing only, and that both receive the arguments.
 */
using KelvorEngine;

namespace Pravok.Game.Tests.Core.Coordination;

public sealed class AutoEventTests
{
    [Fact]
    public void NextOnlySubscriberRunsOnceAndOneAddedDuringTheCallRunsAtTheFollowingFiring()
    {
        var calls = new List<string>();
        var ev = new AutoEvent();
        ev._pOnEvent += () => calls.Add("always");
        ev._pOnNextEvent += () =>
        {
            calls.Add("next");
            // Subscribed while the event is firing: it must wait for the second firing, then drop
            // out before the third.
            ev._pOnNextEvent += () => calls.Add("added");
        };

        ev.OnEvent();
        Assert.Equal(new[] { "always", "next" }, calls);
        ev.OnEvent();
        Assert.Equal(new[] { "always", "next", "always", "added" }, calls);
        ev.OnEvent();
        Assert.Equal(new[] { "always", "next", "always", "added", "always" }, calls);
    }

    [Fact]
    public void ArgumentsReachBothLists()
    {
        var seen = new List<string>();
        var ev = new AutoEvent<int, string>();
        ev._pOnEvent += (n, s) => seen.Add("p" + n + s);
        ev._pOnNextEvent += (n, s) => seen.Add("n" + n + s);
        // Kept in a variable because -= needs an equal delegate; a second lambda with the same
        // text would not match.
        Action<int, string> removed = (n, s) => seen.Add("removed");
        ev._pOnEvent += removed;
        ev._pOnEvent -= removed;

        ev.OnEvent(1, "x");
        ev.OnEvent(2, "y");

        Assert.Equal(new[] { "p1x", "n1x", "p2y" }, seen);
    }

    [Fact]
    public void SubscribingFromManyThreadsLosesNone()
    {
        var ev = new AutoEvent<int>();
        int total = 0;
        // Each handler adds the fired 1, so the total counts the subscriptions that survived; an
        // update lost between threads would lower it.
        Parallel.For(0, 200, _ => ev._pOnEvent += n => Interlocked.Add(ref total, n));

        ev.OnEvent(1);

        Assert.Equal(200, total);
    }
}
