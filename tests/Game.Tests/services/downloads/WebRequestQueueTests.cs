/*
 * Drives WebRequestQueue by hand and checks when requests start. Queued requests start only in
 * Update, and a FakeWebRequest counts its sends and ends only when the test calls End. The
 * constructor writes the queue's events into one list, so their order across event kinds can be
 * compared. xUnit creates a new instance for each test, so queue, list and scope start fresh.
 */
using KelvorEngine;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.Downloads;

public sealed class WebRequestQueueTests : IDisposable
{
    private readonly TestScope _scope = new();
    private readonly WebRequestQueue _queue = new("Test");
    private readonly List<string> _events = new();

    /// <summary>
    /// Subscribed before any request is queued, so these handlers run ahead of those a test adds
    /// itself.
    /// </summary>
    public WebRequestQueueTests()
    {
        _queue._pOnRequestSent += id => _events.Add("sent " + id);
        _queue._pOnResponseReceived += id => _events.Add("received " + id);
        _queue._pOnAllResponsesReceived += () => _events.Add("all");
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void OneRequestAtATimeTheNextOnTheStepAfterTheResult()
    {
        var a = new FakeWebRequest();
        var b = new FakeWebRequest();
        int idA = _queue.SendRequest(a);
        int idB = _queue.SendRequest(b);
        Assert.Equal((0, 0), (a.Sends, b.Sends));

        // The second step shows that the running request keeps its slot: without a call to
        // SetMaxConcurrentDownloads, one runs at a time.
        _queue.Update();
        _queue.Update();
        Assert.Equal((1, 0), (a.Sends, b.Sends));
        a.End();
        // The end of a request frees the slot but doesn't start the next one; that waits for
        // Update.
        Assert.Equal(0, b.Sends);
        _queue.Update();
        Assert.Equal(1, b.Sends);
        b.End();
        // "all" comes once, after b. It isn't raised when a ends, because b is still waiting.
        Assert.Equal(new[] { "sent " + idA, "received " + idA, "sent " + idB, "received " + idB, "all" }, _events);
        Assert.True(_queue.IsAllResponsesReceived());
    }

    [Fact]
    public void NowStartsAtOnceWhilePausedAndBusy()
    {
        var running = new FakeWebRequest();
        _queue.SendRequest(running);
        _queue.Update();
        _queue.PauseRequests(true, this);
        var urgent = new FakeWebRequest();
        // No Update follows, so the send happens inside this call, past both the pause and the
        // occupied slot.
        _queue.SendRequestNow(urgent);
        Assert.Equal((1, 1), (running.Sends, urgent.Sends));
    }

    [Fact]
    public void ThePauseHoldsUntilEveryRequesterHasWithdrawn()
    {
        var first = new object();
        var second = new object();
        var request = new FakeWebRequest();
        _queue.PauseRequests(true, first);
        _queue.PauseRequests(true, second);
        _queue.SendRequest(request);
        // Pauses are held per requester, so this withdraws only the first one and the second still
        // blocks the queue.
        _queue.PauseRequests(false, first);
        _queue.Update();
        Assert.Equal(0, request.Sends);
        _queue.PauseRequests(false, second);
        _queue.Update();
        Assert.Equal(1, request.Sends);
    }

    /// <summary>
    /// A limit of -1 means no limit, so all three start in one step.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void TheLimitBoundsHowManyStartInOneStep(int limit, int started)
    {
        _queue.SetMaxConcurrentDownloads(limit);
        var requests = Enumerable.Range(0, 3).Select(_ => new FakeWebRequest()).ToArray();
        foreach (var r in requests) _queue.SendRequest(r);
        _queue.Update();
        Assert.Equal(started, requests.Sum(r => r.Sends));
    }

    [Fact]
    public void NextGoesBeforeTheWaitingOnes()
    {
        var a = new FakeWebRequest();
        var b = new FakeWebRequest();
        var c = new FakeWebRequest();
        // Without a limit all three start in the same step, so the first event shows the order of
        // the queue and not of free slots.
        _queue.SetMaxConcurrentDownloads(-1);
        _queue.SendRequest(a);
        _queue.SendRequest(b);
        int idC = _queue.SendRequestNext(c);
        _queue.Update();
        Assert.Equal("sent " + idC, _events[0]);
    }

    [Fact]
    public void CancellingEmptiesTheQueueButASentRequestRunsOnToItsEnd()
    {
        var sent = new FakeWebRequest();
        var waiting = new FakeWebRequest();
        _queue.SendRequest(sent);
        _queue.SendRequest(waiting);
        _queue.Update();
        _queue.CancelRequests();
        _queue.Update();
        Assert.Equal((1, 0), (sent.Sends, waiting.Sends));
        // Cancelling forgets the sent request as well, so the queue counts as finished although
        // that request hasn't ended.
        Assert.True(_queue.IsAllResponsesReceived());

        sent.End();
        // The late end finds no entry left in the queue, which gives a warning and no exception.
        Assert.Equal(1, _scope.CountLogsStartingWith(LogType.Warning, "[ActionQueue:Test] Failed to find action"));
    }

    [Fact]
    public void CancellingAGroupLeavesTheOthers()
    {
        var group = new object();
        var inGroup = new FakeWebRequest();
        var other = new FakeWebRequest();
        _queue.SetMaxConcurrentDownloads(-1);
        _queue.SendRequest(inGroup, group);
        _queue.SendRequest(other);
        _queue.CancelRequests(group);
        Assert.True(_queue.IsAllResponsesReceived(group));
        _queue.Update();
        Assert.Equal((0, 1), (inGroup.Sends, other.Sends));
        // Without a group the question covers the whole queue, where the other request is still
        // running.
        Assert.False(_queue.IsAllResponsesReceived());
    }

    [Fact]
    public void ARequestQueuedWhenAllHaveEndedIsSent()
    {
        var first = new FakeWebRequest();
        var followUp = new FakeWebRequest();
        _queue._pOnAllResponsesReceived += () =>
        {
            // The constructor's handler has already added "all" when this runs, so the count is 1
            // on the first round. The guard keeps later rounds from queueing the request again.
            if (followUp.Sends == 0 && _events.Count(e => e == "all") == 1) _queue.SendRequest(followUp);
        };
        _queue.SendRequest(first);
        _queue.Update();
        first.End();
        _queue.Update();
        Assert.Equal(1, followUp.Sends);
    }
}
