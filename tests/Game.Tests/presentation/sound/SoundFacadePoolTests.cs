/*
 * Checks the pool of sound elements by itself, without a facade: the order in which elements are
 * handed out and returned, the takeover by priority when none is free, and the stepping of those
 * in use. GetFreeElement moves an element to the used list, LoadAudio starts a sound on it, and
 * ReturnToPool, passed in as a callback, brings it back. No facade steps the pool here, so after
 * the scope's frames a test calls UpdateUsedElements itself to have ended sounds noticed.
 */
using System.Numerics;

namespace Pravok.Game.Tests.Presentation.Sound;

public sealed class SoundFacadePoolTests : IDisposable
{
    private readonly SoundScope _scope = new();
    private readonly SoundSpawnBehaviourBase _createNew = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>Takes an element for a group of <paramref name="priority"/> and starts a long sound on it.</summary>
    private SoundFacadePooledElement? Take(SoundFacadePool pool, int priority, List<string>? completed = null, string? name = null)
    {
        var element = pool.GetFreeElement(priority);
        if (element is null) return null;
        var group = _scope.Group(name ?? "P" + priority, seconds: 30f, priority: priority);
        element.LoadAudio(group, 0f, pool.ReturnToPool, info => completed?.Add(info.soundGroupName), null, _createNew, Vector3.Zero, null, false, false);
        return element;
    }

    /// <summary>
    /// Each name ends with a line break, so an empty list leaves just its heading.
    /// </summary>
    private static string Report(IEnumerable<string> unused, IEnumerable<string> used) =>
        "Unused Elements\n" + string.Concat(unused.Select(n => n + "\n")) + "\n\nUsed Elements\n" + string.Concat(used.Select(n => n + "\n"));

    [Fact]
    public void AFreshPoolListsEveryElementAsUnusedAndHandsOutTheLastMadeFirst()
    {
        var pool = new SoundFacadePool(3, "Test");

        Assert.Equal(Report(new[] { "TestSFXPool0", "TestSFXPool1", "TestSFXPool2" }, Array.Empty<string>()), pool.ReportPools());
        Assert.Equal("TestSFXPool2", pool.GetFreeElement(0)!.SceneObject.Name);
        Assert.Equal("TestSFXPool1", pool.GetFreeElement(0)!.SceneObject.Name);
        // GetFreeElement alone makes an element used, even with no sound loaded. Unused ones are
        // taken from the end, and used ones are listed in the order taken.
        Assert.Equal(Report(new[] { "TestSFXPool0" }, new[] { "TestSFXPool2", "TestSFXPool1" }), pool.ReportPools());
    }

    [Fact]
    public void AnEmptyPoolGivesNothing()
    {
        var pool = new SoundFacadePool(0, "Empty");
        // Even a high priority gets nothing, as there is no used element to take over.
        Assert.Null(pool.GetFreeElement(100));
        Assert.Equal(Report(Array.Empty<string>(), Array.Empty<string>()), pool.ReportPools());
    }

    // A full pool gives up the used element of lowest priority strictly below the request's, the earliest of equals.
    [Theory]
    [InlineData(new[] { 5, 5 }, 5, -1)]
    [InlineData(new[] { 5, 5 }, 7, 0)]
    [InlineData(new[] { 3, 1, 1 }, 4, 1)]
    [InlineData(new[] { 3, 1, 1 }, 1, -1)]
    [InlineData(new[] { 0, 2, 1 }, 3, 0)]
    [InlineData(new[] { 2, 0, 0, 1 }, 1, 1)]
    [InlineData(new[] { 4, 6, 2 }, 5, 2)]
    public void AFullPoolTakesOverTheLowestPriorityBelowTheRequest(int[] usedPriorities, int request, int expectedIndex)
    {
        var pool = new SoundFacadePool(usedPriorities.Length, "Full");
        var completed = new List<string>();
        // The pool has as many elements as there are priorities, so filling it takes nothing over.
        // ToList makes the calls run once; a lazy query would take elements again at each pass.
        var used = usedPriorities.Select((p, i) => Take(pool, p, completed, "G" + i)!).ToList();

        var taken = pool.GetFreeElement(request);

        if (expectedIndex < 0)
        {
            Assert.Null(taken);
            Assert.All(used, e => Assert.True(e._pAudioSource!.IsPlaying));
            return;
        }
        Assert.Same(used[expectedIndex], taken);
        // The old sound is stopped by GetFreeElement itself, before the new one is loaded.
        Assert.False(taken!._pAudioSource!.IsPlaying);
        // It keeps its place in the used order.
        Assert.Equal(Report(Array.Empty<string>(), used.Select(e => e.SceneObject.Name)), pool.ReportPools());

        // The taken-over sound's caller is never told; the new one's is.
        taken.LoadAudio(_scope.Group("New", 0.25f, request), 0f, pool.ReturnToPool, info => completed.Add(info.soundGroupName), null, _createNew, Vector3.Zero, null, false, false);
        // Four frames are 1 s, enough for the 0.25 s sound to end but not for the 30 s ones.
        for (int i = 0; i < 4; i++)
        {
            _scope.Step();
            pool.UpdateUsedElements();
        }
        Assert.Equal(new[] { "New" }, completed);
    }

    [Fact]
    public void ReturningTheMiddleElementKeepsTheOthersInOrderAndHandsItOutNext()
    {
        var pool = new SoundFacadePool(4, "Mid");
        var a = Take(pool, 0)!;
        var b = Take(pool, 0)!;
        var c = Take(pool, 0)!;

        // Elements were handed out as 3, 2, 1, so b is number 2. It goes to the end of the unused
        // list, behind number 0, and is therefore the next to be taken.
        pool.ReturnToPool(b);

        Assert.Equal(Report(new[] { "MidSFXPool0", b.SceneObject.Name }, new[] { a.SceneObject.Name, c.SceneObject.Name }), pool.ReportPools());
        Assert.Same(b, pool.GetFreeElement(0));

        pool.ReturnToPool(b);
        // If a second return were accepted, b would be listed twice and could be handed to two
        // callers.
        pool.ReturnToPool(b); // no longer used: nothing changes
        Assert.Equal(Report(new[] { "MidSFXPool0", b.SceneObject.Name }, new[] { a.SceneObject.Name, c.SceneObject.Name }), pool.ReportPools());
    }

    [Fact]
    public void ElementsThatCompleteInOneStepLeaveTheRestToBeStepped()
    {
        var pool = new SoundFacadePool(3, "Step");
        var completed = new List<string>();
        foreach (var (name, seconds) in new[] { ("Short1", 0.25f), ("Long", 5f), ("Short2", 0.25f) })
        {
            var element = pool.GetFreeElement(0)!;
            element.LoadAudio(_scope.Group(name, seconds), 0f, pool.ReturnToPool, info => completed.Add(info.soundGroupName), null, _createNew, Vector3.Zero, null, false, false);
        }

        _scope.Step(2);
        // A single call has to complete both short sounds, though each completion takes its
        // element out of the used list while that list is being stepped. The long sound lies
        // between them to show that it is neither dropped nor completed.
        pool.UpdateUsedElements();

        Assert.Equal(new[] { "Short1", "Short2" }, completed);
        Assert.Equal("Long", pool.GetExistingElementByGroupName("Long")!._pSoundEffectInfo!.soundGroupName);
        Assert.Null(pool.GetExistingElementByGroupName("Short2"));
    }
}
