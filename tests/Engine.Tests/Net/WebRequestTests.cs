/*
 * Checks web requests from sending to result against loopback servers and local files. A transfer
 * runs in the background, but its completion is handed back while the host steps frames, so Run
 * sends a request and keeps stepping until its task is done. WaitFor, in contrast, watches a
 * transfer without stepping. The tests cover how outcomes map to result values, how headers and
 * progress are reported, and how download handlers decode a body or fail the request.
 */
using System.Text;
using Pravok.Engine.Net;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Net;

public class WebRequestTests
{
    private static WebRequest Run(HeadlessHost host, WebRequest request)
    {
        // The task cannot be waited on directly: completion needs frames from this same thread, so
        // blocking here would hang. Once StepUntil has passed, reading Result returns at once.
        var task = request.Send();
        StepUntil(host, () => task.IsCompleted);
        return task.Result;
    }

    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        // The limit is 10 seconds of real time, not game time, because the network does not follow
        // the host's clock.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline)
        {
            host.Step();
            // The short sleep leaves the background transfer time to run between frames.
            Thread.Sleep(2);
        }
        // The condition is read once more after the loop, so a request that finishes right at the
        // deadline still passes.
        Assert.True(done(), "request did not complete");
    }

    /// <summary>Waits for the transfer without stepping frames, so nothing is handed back meanwhile.</summary>
    private static void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.True(condition(), "the bytes did not arrive in time");
    }

    [Fact]
    public void GetReturnsBodyAndHeadersByAnyCase()
    {
        using var host = new HeadlessHost();
        using var server = LoopbackHttpServer.WithHeaders(new Dictionary<string, string> { ["Date"] = "Sun, 27 Dec 2026 10:00:00 GMT" }, body: "hello");
        // No managed thread has the id -1, so the last assert also fails if Completed is never
        // raised.
        int completedThread = -1;
        var request = WebRequest.Get(server.Url);
        // The handler is attached before sending, so it cannot miss the event.
        request.Completed += _ => completedThread = Environment.CurrentManagedThreadId;
        Run(host, request);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello", request.Text);
        Assert.Equal("Sun, 27 Dec 2026 10:00:00 GMT", request.GetResponseHeader("date"));
        Assert.Equal("Sun, 27 Dec 2026 10:00:00 GMT", request.GetResponseHeader("DATE"));
        Assert.Null(request.GetResponseHeader("x-missing"));
        Assert.Equal(Environment.CurrentManagedThreadId, completedThread);
    }

    [Fact]
    public void HttpErrorStatusIsAProtocolErrorWithText()
    {
        using var host = new HeadlessHost();
        using var server = LoopbackHttpServer.WithHeaders(new Dictionary<string, string>(), status: 503, body: "busy");
        var request = Run(host, WebRequest.Get(server.Url));
        // The exchange itself worked, but a 503 status is still a failure; it is kept apart from
        // ConnectionError, where no usable answer came.
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(503, request.ResponseCode);
        Assert.Contains("503", request.Error);
    }

    [Fact]
    public void ALateServerTimesOut()
    {
        using var host = new HeadlessHost();
        using var server = LoopbackHttpServer.WithHeaders(new Dictionary<string, string>(), delay: TimeSpan.FromSeconds(5));
        var request = WebRequest.Get(server.Url);
        // The limit of 0.3 seconds is far below the server's delay of 5, which in turn is below
        // the 10 seconds that StepUntil allows.
        request.TimeoutSeconds = 0.3f;
        Run(host, request);
        // A timeout shares its result value with other connection failures, so the error text is
        // what tells them apart.
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void UnusableUrlsFailWithoutNetwork(string url)
    {
        using var host = new HeadlessHost();
        // One address cannot be parsed and the other has a scheme that requests do not serve. Both
        // must come back as a finished request with an error, not as an exception from Get or
        // Send.
        var request = Run(host, WebRequest.Get(url));
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void RefusedConnectionIsAConnectionError()
    {
        using var host = new HeadlessHost();
        // Take a free port, then close it so nothing listens there.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        // Asking for port 0 lets the system choose, so the real number can be read only after
        // Start.
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var request = Run(host, WebRequest.Get($"http://127.0.0.1:{port}/"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // With no response there is no status, and the code stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void LocalFilesAreRead()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(Path.GetTempPath(), "pravok-web-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, "local body");
        try
        {
            // Uri turns the platform's path into a file address, escaping whatever characters need
            // it.
            var ok = Run(host, WebRequest.Get(new Uri(path).AbsoluteUri));
            Assert.Equal(WebRequestResult.Success, ok.Result);
            Assert.Equal("local body", ok.Text);
            var missing = Run(host, WebRequest.Get(new Uri(path + ".missing").AbsoluteUri));
            // A missing file counts as a processing error, not a connection error, as no
            // connection is involved.
            Assert.Equal(WebRequestResult.DataProcessingError, missing.Result);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void HeadersKeepTheOrderReceivedAndTheFirstOfARepeatedName()
    {
        using var host = new HeadlessHost();
        // Eight headers are sent, two of them the same name in different case. Seven remain, and
        // the server's own two make the nine names expected below.
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("x",
            ("X-Zulu", "1"), ("Content-Type", "text/plain"), ("Date", "Mon, 01 Jan 2024 10:00:00 GMT"),
            ("Cache-Control", "max-age=3600, public, must-revalidate"), ("x-alpha", "first"), ("X-Alpha", "second"),
            ("Last-Modified", "Sun, 31 Dec 2023 10:00:00 GMT"), ("X-Mid", "m")));
        var request = Run(host, WebRequest.Get(server.Url));

        Assert.Equal(WebRequestResult.Success, request.Result);
        // Names are lowered before comparing, so the check is about order and not about the case
        // in which they are kept.
        var names = request.ResponseHeaderList.Select(h => h.Key.ToLowerInvariant()).ToArray();
        // The server adds its length and connection lines last.
        Assert.Equal(new[] { "x-zulu", "content-type", "date", "cache-control", "x-alpha", "last-modified", "x-mid", "content-length", "connection" }, names);
        Assert.Equal("first", request.GetResponseHeader("X-ALPHA"));
        // Commas inside one value must not split it into several headers.
        Assert.Equal("max-age=3600, public, must-revalidate", request.GetResponseHeader("cache-control"));
        Assert.Equal(request.ResponseHeaderList.Count, request.ResponseHeaders.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ProgressMovesAsBytesArriveAndIsOneWhenDone(bool sendLength)
    {
        using var host = new HeadlessHost();
        // Using variables are disposed in reverse order, so the server goes before the event it
        // waits on.
        using var release = new ManualResetEventSlim();
        // The cast wraps after 255, giving a repeating run of 256 values in which lost or
        // misplaced bytes would usually show.
        var body = Enumerable.Range(0, 4000).Select(i => (byte)i).ToArray();
        // The server sends 2000 of the 4000 bytes and then holds the rest until the event is set.
        using var server = new ScriptedHttpServer(ScriptedReply.Bytes(200, body) with { SendContentLength = sendLength, StallAfter = 2000, Release = release });
        var request = WebRequest.Get(server.Url);
        // Read before sending: once sent, the first bytes may already be in by the next line.
        Assert.Equal(0f, request.Progress);
        var task = request.Send();

        // No frame is stepped here, so the byte count and progress must move with the transfer
        // itself.
        WaitFor(() => request.BytesReceived == 2000);
        float half = request.Progress;
        // Without a length the total is unknown, and progress need only lie strictly between 0 and
        // 1. With one it is 2000 / 4000 = 0.5.
        Assert.InRange(half, 0.0001f, 0.9999f);
        if (sendLength) Assert.Equal(0.5f, half, 3);
        // Half a body must not count as done, even though bytes are already readable as progress.
        Assert.False(request.IsDone);

        release.Set();
        StepUntil(host, () => task.IsCompleted);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(body, request.Data);
    }

    [Fact]
    public void ARawPostSendsTheUtf8BodyWithItsContentType()
    {
        using var host = new HeadlessHost();
        using var server = new ScriptedHttpServer(ScriptedReply.Ok("done"));
        // The ë takes two bytes in UTF-8 and the ✓ three, so a body sent in another encoding would
        // not match.
        var request = WebRequest.PostText(server.Url + "submit", "{\"name\":\"Zoë ✓\"}", "application/json");
        request.SetRequestHeader("X-Token", "abc");
        Run(host, request);

        // Single also proves that the post reached the server exactly once.
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/submit"), (seen.Method, seen.Path));
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("abc", seen.Header("X-Token"));
        Assert.Equal(Encoding.UTF8.GetBytes("{\"name\":\"Zoë ✓\"}"), seen.Body);
        Assert.Equal("done", request.Text);
    }

    [Fact]
    public void AnAbortStopsAStalledTransfer()
    {
        using var host = new HeadlessHost();
        // The reply stops after 10 of its 1000 bytes and no release event is given, so it will not
        // finish by itself.
        using var server = new ScriptedHttpServer(ScriptedReply.Ok(new string('a', 1000)) with { StallAfter = 10 });
        var request = WebRequest.Get(server.Url);
        // With no time limit, the abort is what has to end the request, and a timeout cannot pass
        // for it.
        request.TimeoutSeconds = float.PositiveInfinity;
        var task = request.Send();
        // Waiting for the first bytes makes sure the abort lands in the middle of the body and not
        // before the connection.
        WaitFor(() => request.BytesReceived == 10);

        request.Abort();
        StepUntil(host, () => task.IsCompleted);
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.True(request.IsDone);
    }

    [Fact]
    public void ATextureHandlerDecodesAPngIntoATexture()
    {
        using var host = new HeadlessHost();
        // Red encodes the column and green the row, so each pixel tells where it came from in the
        // file.
        var png = PngWriter.Rgba(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255));
        using var server = new ScriptedHttpServer(ScriptedReply.Bytes(200, png, ("Content-Type", "image/png")));
        var handler = new DownloadHandlerTexture();
        var request = WebRequest.Get(server.Url);
        request.DownloadHandler = handler;
        Assert.False(handler.IsDone);
        Run(host, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.True(handler.IsDone);
        var texture = Assert.IsType<Texture2D>(handler.Texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // The file's top row is the texture's row 1.
        Assert.Equal(Color.FromBytes(200, 0, 7, 255), texture.GetPixel(2, 1));
        // Texture rows count from the bottom, so (0, 0) is the file's second row: column 0 gives
        // red 0 and row 1 gives green 200.
        Assert.Equal(Color.FromBytes(0, 200, 7, 255), texture.GetPixel(0, 0));
        // Decoding does not use up the raw bytes; the handler still offers the file as it was
        // received.
        Assert.Equal(png, handler.Data);
    }

    /// <summary>
    /// Each row creates its own handler, because a handler holds the state of one download.
    /// </summary>
    public static TheoryData<string, DownloadHandler, byte[]> UnusableBodies() => new()
    {
        { "texture from text", new DownloadHandlerTexture(), "<html>not an image</html>"u8.ToArray() },
        { "bundle from text", new DownloadHandlerSceneBundle(), "not a bundle"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnusableBodies))]
    public void ABodyTheHandlerCannotUseFailsTheRequest(string why, DownloadHandler handler, byte[] body)
    {
        using var host = new HeadlessHost();
        using var server = new ScriptedHttpServer(ScriptedReply.Bytes(200, body));
        var request = WebRequest.Get(server.Url);
        request.DownloadHandler = handler;
        Run(host, request);

        // The transfer succeeded with status 200, yet the request fails because its handler could
        // not decode the body. The status stays readable beside the error.
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error), why);
        // A handler that failed must still report itself done, or code that waits on it would
        // never go on.
        Assert.True(handler.IsDone);
        Assert.Equal(200, request.ResponseCode);
    }

    [Fact]
    public void AnErrorStatusKeepsItsCodeAndBodyWithoutDecoding()
    {
        using var host = new HeadlessHost();
        using var server = new ScriptedHttpServer(ScriptedReply.Bytes(404, "missing"u8.ToArray()));
        var handler = new DownloadHandlerTexture();
        var request = WebRequest.Get(server.Url);
        request.DownloadHandler = handler;
        Run(host, request);

        // The status decides before the handler decodes, so this is a ProtocolError and not the
        // DataProcessingError that text in a texture handler gives under status 200.
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error);
        Assert.Null(handler.Texture);
        // The error page remains readable as text although no texture was made from it.
        Assert.Equal("missing", handler.Text);
    }

    [Fact]
    public void ALocalFileReportsItsFullLengthAsProgressAndFeedsItsHandler()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var path = folder["pic.png"];
        File.WriteAllBytes(path, PngWriter.Rgba(8, 8, (_, _) => (1, 2, 3, 4)));
        var handler = new DownloadHandlerTexture();
        var request = WebRequest.Get(new Uri(path).AbsoluteUri);
        request.DownloadHandler = handler;
        Run(host, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        // No server announces a length here, so progress has to reach 1 from the file's own size.
        Assert.Equal(1f, request.Progress);
        Assert.Equal((8, 8), (handler.Texture!.Width, handler.Texture.Height));
    }
}
