using Pravok.Engine.Net;
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Net;

public class WebRequestTests
{
    private static WebRequest Run(HeadlessHost host, WebRequest request)
    {
        var task = request.Send();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(task.IsCompleted, "request did not complete");
        return task.Result;
    }

    [Fact]
    public void GetReturnsBodyAndHeadersByAnyCase()
    {
        using var host = new HeadlessHost();
        using var server = LoopbackHttpServer.WithHeaders(new Dictionary<string, string> { ["Date"] = "Sun, 27 Dec 2026 10:00:00 GMT" }, body: "hello");
        int completedThread = -1;
        var request = WebRequest.Get(server.Url);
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
        request.TimeoutSeconds = 0.3f;
        Run(host, request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void UnusableUrlsFailWithoutNetwork(string url)
    {
        using var host = new HeadlessHost();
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
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var request = Run(host, WebRequest.Get($"http://127.0.0.1:{port}/"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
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
            var ok = Run(host, WebRequest.Get(new Uri(path).AbsoluteUri));
            Assert.Equal(WebRequestResult.Success, ok.Result);
            Assert.Equal("local body", ok.Text);
            var missing = Run(host, WebRequest.Get(new Uri(path + ".missing").AbsoluteUri));
            Assert.Equal(WebRequestResult.DataProcessingError, missing.Result);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
