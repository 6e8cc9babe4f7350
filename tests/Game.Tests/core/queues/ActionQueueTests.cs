/*
 * Checks how an ActionQueue orders, limits, ends, cancels and removes its actions. MakeQueue
 * writes the started, ended and all-ended events to _trace, where recorded actions also write
 * their names, so one list shows how events and actions interleave. DoActions starts waiting
 * actions: a synchronous one ends when its delegate returns, while one added with isAsyncAction
 * stays active until OnActionComplete or a cancel. Log messages are gathered in _logs through a
 * static event.
 */
using KelvorEngine;
using Pravok.Engine;
using static KelvorEngine.ActionQueue;

namespace Pravok.Game.Tests.Core.Queues;

public sealed class ActionQueueTests : IDisposable
{
    private readonly List<string> _trace = new();
    private readonly List<(LogType Type, string Message)> _logs = new();

    public ActionQueueTests()
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
    }

    /// <summary>
    /// The event is static, so a handler left on it would keep this instance alive and go on
    /// collecting the messages of later tests.
    /// </summary>
    public void Dispose() => Log.MessageReceived -= OnLog;

    private void OnLog(string message, string stackTrace, LogType type) => _logs.Add((type, message));

    private ActionQueue MakeQueue(EActionRemovePolicy policy = EActionRemovePolicy.ON_ALL_ENDED)
    {
        var queue = new ActionQueue("Requests");
        queue.SetActionRemovePolicy(policy);
        queue._pOnActionStarted += id => _trace.Add("started " + id);
        queue._pOnActionEnded += id => _trace.Add("ended " + id);
        queue._pOnAllActionsEnded += () => _trace.Add("all ended");
        return queue;
    }

    private Action Record(string name) => () => _trace.Add(name);

    [Fact]
    public void SynchronousActionsRunInOrderAndTheQueueEmptiesAfterTheLast()
    {
        var queue = MakeQueue();
        int a = queue.AddAction(Record("A"));
        int b = queue.AddAction(Record("B"));
        int c = queue.AddAction(Record("C"));

        queue.DoActions();

        Assert.Equal(new[]
        {
            $"started {a}", "A", $"ended {a}", $"started {b}", "B", $"ended {b}", $"started {c}", "C", $"ended {c}", "all ended",
        }, _trace);
        Assert.Equal(0, queue._pTotalCount);
        Assert.True(queue._pIsAllActionsEnded);
    }

    [Fact]
    public void LimitCountsTheActionsAlreadyActive()
    {
        var queue = MakeQueue();
        int a = queue.AddAction(Record("A"), isAsyncAction: true);
        queue.DoActions(1);
        queue.AddAction(Record("C"));
        // B is added after C, but NEXT puts it ahead of the waiting actions, so it gets the first
        // free slot.
        queue.AddAction(Record("B"), start: EActionStart.NEXT);
        _trace.Clear();

        // The limit is a ceiling on active actions, not a number to add: A still holds the only
        // slot, so nothing starts until it completes.
        queue.DoActions(1);
        Assert.Empty(_trace);
        Assert.Equal(1, queue._pActiveCount);

        queue.OnActionComplete(a);
        _trace.Clear();
        queue.DoActions(1);

        Assert.Contains("B", _trace);
        Assert.DoesNotContain("C", _trace);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void LimitAppliesToSynchronousActionsToo(int maxActions, int expectedRuns)
    {
        var queue = MakeQueue();
        int runs = 0;
        for (int i = 0; i < 4; i++) queue.AddAction(() => runs++);

        // Each synchronous action has ended before the next could start, so the active count alone
        // would never reach the limit. The limit must also count what this call has started: with
        // 2, two of the four run.
        queue.DoActions(maxActions);

        Assert.Equal(expectedRuns, runs);
    }

    [Fact]
    public void PredicateIsAskedBeforeEachStart()
    {
        var queue = MakeQueue();
        int runs = 0;
        for (int i = 0; i < 5; i++) queue.AddAction(() => runs++);
        int asked = 0;

        // Answers yes twice and no the third time, and the first no ends the call: two actions
        // run, and the predicate is not asked for the remaining ones.
        queue.DoActions(() => ++asked <= 2);

        Assert.Equal(2, runs);
        Assert.Equal(3, asked);
    }

    [Fact]
    public void TimeBudgetStopsStartingOnceSpent()
    {
        var queue = MakeQueue();
        float clock = 10f;
        int runs = 0;
        for (int i = 0; i < 5; i++) queue.AddAction(() => { runs++; clock += 0.25f; });

        // The clock moves 0.25 per action. At 0, 0.25 and 0.5 elapsed the budget of 0.6 still
        // allows a start, and at 0.75 it does not. The check comes before a start, so the last
        // action may overrun the budget.
        queue.DoActions(0.6f, () => clock);

        Assert.Equal(3, runs);
    }

    [Fact]
    public void NowRunsTheActionInsideAddAfterTheAddedCallback()
    {
        var queue = MakeQueue(EActionRemovePolicy.UNMANAGED);
        queue.AddAction(Record("waiting"));
        int reported = -1;

        int id = queue.AddAction(() => _trace.Add("now"), onActionAdded: added =>
        {
            reported = added;
            _trace.Add("added");
        }, start: EActionStart.NOW);

        Assert.Equal(id, reported);
        // NOW runs the action without DoActions and ahead of the one already waiting. The added
        // callback comes first, so a caller can store the id before the action runs, while
        // AddAction has yet to return.
        Assert.Equal(new[] { "added", $"started {id}", "now", $"ended {id}" }, _trace);
        Assert.False(queue._pIsEmpty);
    }

    [Fact]
    public void CancelledActiveActionEndsAndItsLateCompletionIsIgnoredSilently()
    {
        var queue = MakeQueue(EActionRemovePolicy.UNMANAGED);
        int a = queue.AddAction(Record("A"), isAsyncAction: true);
        queue.DoActions();
        _trace.Clear();

        queue.CancelAction(a);
        // The work behind a cancelled action may still report back, so this completion and the
        // second cancel must add neither an event nor a log entry.
        queue.OnActionComplete(a);
        queue.CancelAction(a);

        Assert.Equal(new[] { $"ended {a}", "all ended" }, _trace);
        Assert.Empty(_logs);
    }

    [Fact]
    public void EndedActionsEndOnlyOnce()
    {
        var queue = MakeQueue(EActionRemovePolicy.UNMANAGED);
        int done = queue.AddAction(Record("done"));
        int selfCancelling = -1;
        // The lambda reads the variable when it runs, in DoActions, by which time the id has been
        // assigned. With NOW it would run inside AddAction and still see -1.
        selfCancelling = queue.AddAction(() => queue.CancelAction(selfCancelling));
        queue.DoActions();

        queue.CancelAction(done);

        Assert.Equal(1, _trace.Count(t => t == $"ended {done}"));
        // The action is cancelled while it runs and then returns normally, two ways to end that
        // must give a single ended event.
        Assert.Equal(1, _trace.Count(t => t == $"ended {selfCancelling}"));
        Assert.Equal(1, _trace.Count(t => t == "all ended"));
    }

    [Fact]
    public void OneEndedRemovalKeepsTheNextWaitingActionNext()
    {
        var queue = MakeQueue(EActionRemovePolicy.ON_ONE_ENDED);
        int a = queue.AddAction(Record("A"), isAsyncAction: true);
        queue.AddAction(Record("B"));
        queue.DoActions(1);
        Assert.Equal(2, queue._pTotalCount);

        // Completing A removes its entry from in front of B at once. The queue's notion of the
        // next action has to follow that shift, or the next DoActions would miss B.
        queue.OnActionComplete(a);
        Assert.Equal(1, queue._pTotalCount);
        _trace.Clear();
        queue.DoActions(1);

        Assert.Contains("B", _trace);
        Assert.Equal(0, queue._pTotalCount);
    }

    [Fact]
    public void CancellingTheLastWaitingActionUnderOneEndedLetsTheActiveOneEndTheQueue()
    {
        var queue = MakeQueue(EActionRemovePolicy.ON_ONE_ENDED);
        int a = queue.AddAction(Record("A"), isAsyncAction: true);
        int b = queue.AddAction(Record("B"));
        queue.DoActions(1);
        _trace.Clear();

        queue.CancelAction(b);
        queue.OnActionComplete(a);

        // The cancelled B is no longer waited for, so the end of A is the end of the queue.
        Assert.Equal(new[] { $"ended {b}", $"ended {a}", "all ended" }, _trace);
    }

    [Fact]
    public void CancelledWaitingActionUnderAllEndedHoldsTheAllEndedEventUntilItIsSkipped()
    {
        var queue = MakeQueue();
        int a = queue.AddAction(Record("A"), isAsyncAction: true);
        int b = queue.AddAction(Record("B"));
        queue.DoActions(1);
        _trace.Clear();

        queue.CancelAction(b);
        queue.OnActionComplete(a);
        queue.DoActions();

        // The trace has no "all ended", and both entries are still counted, although
        // _pIsAllActionsEnded is true. After such a cancel the property and the event do not tell
        // the same story.
        Assert.Equal(new[] { $"ended {b}", $"ended {a}" }, _trace);
        Assert.True(queue._pIsAllActionsEnded);
        Assert.Equal(2, queue._pTotalCount);
    }

    [Theory]
    [InlineData(EActionRemovePolicy.ON_ALL_ENDED, EActionStart.LAST)]
    [InlineData(EActionRemovePolicy.ON_ALL_ENDED, EActionStart.NOW)]
    [InlineData(EActionRemovePolicy.ON_ONE_ENDED, EActionStart.LAST)]
    [InlineData(EActionRemovePolicy.UNMANAGED, EActionStart.NEXT)]
    public void AnActionAddedFromTheAllEndedListenerRuns(EActionRemovePolicy policy, EActionStart start)
    {
        var queue = MakeQueue(policy);
        int asyncId = -1;
        bool added = false;
        queue._pOnAllActionsEnded += () =>
        {
            // The follow-up raises the same event when it ends, so without this flag the listener
            // would add another action then.
            if (added) return;
            added = true;
            asyncId = queue.AddAction(Record("follow-up"), isAsyncAction: true, start: start);
        };
        queue.AddAction(Record("first"));
        queue.DoActions();

        // No second DoActions is made: the follow-up has to run within the first call or, with
        // NOW, inside AddAction. Clearing up after the first all-ended event must not take the new
        // action with it.
        Assert.Equal(new[] { "first", "follow-up" }, _trace.Where(t => !t.StartsWith("started", StringComparison.Ordinal) && !t.StartsWith("ended", StringComparison.Ordinal) && t != "all ended"));
        Assert.Equal(1, queue._pActiveCount);
        Assert.False(queue._pIsAllActionsEnded);
        queue.OnActionComplete(asyncId);
        Assert.True(queue._pIsAllActionsEnded);
        Assert.Equal(2, _trace.Count(t => t == "all ended"));
        Assert.DoesNotContain(_logs, l => l.Type is LogType.Warning or LogType.Error);
    }

    [Fact]
    public void GroupsAreCancelledAndTestedTogether()
    {
        var queue = MakeQueue(EActionRemovePolicy.UNMANAGED);
        var group = new object();
        queue.AddAction(Record("A"), isAsyncAction: true, groupId: group);
        queue.AddAction(Record("B"), groupId: group);
        queue.AddAction(Record("C"), groupId: "other");
        queue.DoActions(1);
        Assert.False(queue.IsAllActionsEnded(group));
        // A group with no actions counts as ended, so a caller need not know whether anything was
        // ever added for it.
        Assert.True(queue.IsAllActionsEnded("unknown"));

        // Ends the active A and the waiting B in one call. C belongs to another group and still
        // runs in the DoActions that follows.
        queue.CancelActions(group);
        queue.DoActions();

        Assert.True(queue.IsAllActionsEnded(group));
        Assert.Equal(new[] { "A", "C" }, _trace.Where(t => t.Length == 1));
        Assert.True(queue.IsAllActionsEnded(null));
    }

    [Fact]
    public void BadCompletionReportsAreLogged()
    {
        var queue = new ActionQueue("Requests");
        queue.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        int waiting = queue.AddAction(() => { });

        // Completing an action that has not started is an error, while an id the queue does not
        // hold gives only a warning. Neither throws.
        queue.OnActionComplete(waiting);
        queue.OnActionComplete(123456789);

        Assert.Equal(new[]
        {
            (LogType.Error, "[ActionQueue:Requests] Unexpected action state: WAITING"),
            (LogType.Warning, "[ActionQueue:Requests] Failed to find action 123456789"),
        }, _logs);
    }

    [Fact]
    public void IdsKeepIncreasingAcrossQueuesAndResets()
    {
        var first = new ActionQueue();
        var second = new ActionQueue();
        int a = first.AddAction(() => { });
        int b = second.AddAction(() => { });
        first.Reset();
        // The numbering is shared by the queues and survives Reset, so a late report for an old id
        // cannot hit an action added afterwards.
        int c = first.AddAction(() => { });

        Assert.True(a >= 0);
        Assert.True(b > a);
        Assert.True(c > b);
        // A null action is refused with -1, which cannot be mistaken for an id because ids start
        // at zero or above.
        Assert.Equal(-1, first.AddAction(null));
    }
}
