/*
 * Checks that the shared download queue starts requests from the frame loop, holds back those over
 * its limit and reports each end by id. Requests come from the fixture, whose counters tell when
 * one has ended, and frames are stepped by hand, so a queued request does not start before the
 * next step.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Services.Downloads;

public sealed class GlobalDownloadQueueTests : IDisposable
{
    private readonly DownloadFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TwoDownloadsRunOneAfterTheOtherThroughTheFrames()
    {
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("x"));
        var queue = GlobalDownloadQueue._pInstance!;
        var first = _f.Make<DownloadRequest_RemoteOnly>(server.Url + "1");
        var second = _f.Make<DownloadRequest_RemoteOnly>(server.Url + "2");
        var ended = new List<int>();
        queue._pOnDownloadEnded += ended.Add;
        int idFirst = queue.Download(first);
        int idSecond = queue.Download(second);

        // One frame starts the first download only; with the limit as it stands, the second waits
        // for it to end.
        _f.Scope.Step();
        Assert.Equal((DownloadStatus.DOWNLOADING, DownloadStatus.NOT_DOWNLOADING), (first._pCurrentStatus, second._pCurrentStatus));
        _f.StepUntil(() => _f.Successes == 1);
        Assert.Equal(DownloadStatus.NOT_DOWNLOADING, second._pCurrentStatus);
        _f.StepUntil(() => _f.Successes == 2);
        Assert.Equal(new[] { idFirst, idSecond }, ended);
        Assert.Equal(new[] { "/1", "/2" }, server.Requests.Select(r => r.Path));
        Assert.True(queue.IsAllDownloadsEnded());
    }

    [Fact]
    public void AFailedDownloadEndsItsActionToo()
    {
        var queue = GlobalDownloadQueue._pInstance!;
        var missing = _f.Make<DownloadRequest_LocalOnly>("http://example.invalid/missing");
        queue.Download(missing);
        _f.StepUntil(() => _f.Failures == 1);
        Assert.True(queue.IsAllDownloadsEnded());
    }

    [Fact]
    public void ALaterInstanceHandsOverItsLimitAndIsDestroyed()
    {
        var queue = GlobalDownloadQueue._pInstance!;
        var newcomer = new SceneObject("Second queue");
        // Kept inactive so that the limit is set before the component wakes and hands it over.
        newcomer.SetActive(false);
        newcomer.AddComponent<GlobalDownloadQueue>()._maxConcurrentDownloads = -1;
        newcomer.SetActive(true);
        _f.Scope.Step();

        Assert.Same(queue, GlobalDownloadQueue._pInstance);
        Assert.Equal(-1, queue._maxConcurrentDownloads);
        // A destroyed object converts to false, although the reference itself is not null.
        Assert.False(newcomer);
        var requests = Enumerable.Range(0, 3).Select(i => _f.Make<DownloadRequest_LocalOnly>("http://example.invalid/" + i)).ToArray();
        foreach (var r in requests) queue.Download(r);
        _f.Scope.Step();
        // A limit of -1 holds nothing back, so all three requests leave the waiting state in the
        // same frame.
        Assert.All(requests, r => Assert.NotEqual(DownloadStatus.NOT_DOWNLOADING, r._pCurrentStatus));
    }
}
