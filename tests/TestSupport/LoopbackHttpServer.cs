/*
 * Accepts loopback connections on a background task and answers each on a task of its own, so a
 * delayed answer does not hold up the next client. The constructor starts listening before it
 * returns, so Port and Url can be used at once. One cancellation source ends the accept loop,
 * pending reads and delays, either on Dispose or when its time runs out.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pravok.TestSupport;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for tests: answers every request with one canned response (optionally after a
/// delay), counts requests, and stops by itself after a bounded time.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    /// <summary>
    /// The 60 seconds run from construction, not from the last request.
    /// </summary>
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private readonly Task _loop;
    /// <summary>
    /// Raised by connection tasks running side by side, hence the interlocked add and the volatile
    /// read.
    /// </summary>
    private int _requests;

    public LoopbackHttpServer(Func<string, (int Status, IReadOnlyDictionary<string, string> Headers, string Body)> respond, TimeSpan? delay = null)
    {
        // Port 0 lets the system pick a free port, so parallel tests do not collide. The real
        // number is known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(() => Serve(respond, delay ?? TimeSpan.Zero));
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    public int RequestCount => Volatile.Read(ref _requests);

    public static LoopbackHttpServer WithHeaders(IReadOnlyDictionary<string, string> headers, int status = 200, string body = "ok", TimeSpan? delay = null) =>
        new(_ => (status, headers, body), delay);

    private async Task Serve(Func<string, (int, IReadOnlyDictionary<string, string>, string)> respond, TimeSpan delay)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[8192];
                        var request = new StringBuilder();
                        // A request may arrive in pieces, so reading goes on until the blank line
                        // that ends the headers. A client that closes before then is not counted.
                        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                        {
                            int n = await stream.ReadAsync(buffer, _stop.Token);
                            if (n == 0) return;
                            request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                        }
                        // Counted before the delay and the answer, so a request whose client gives
                        // up waiting still counts.
                        Interlocked.Increment(ref _requests);
                        var line = request.ToString().Split("\r\n")[0];
                        // "GET /time HTTP/1.1" gives "/time"; a line without a second word gives
                        // "/".
                        var path = line.Split(' ').Length > 1 ? line.Split(' ')[1] : "/";
                        if (delay > TimeSpan.Zero) await Task.Delay(delay, _stop.Token);
                        var (status, headers, body) = respond(path);
                        // Content-Length counts bytes, not characters: "é" is one character but
                        // two bytes.
                        var bodyBytes = Encoding.UTF8.GetBytes(body);
                        var head = new StringBuilder($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\n");
                        foreach (var (k, v) in headers) head.Append(k).Append(": ").Append(v).Append("\r\n");
                        head.Append("Content-Length: ").Append(bodyBytes.Length).Append("\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                        await stream.WriteAsync(bodyBytes, _stop.Token);
                    }
                    catch
                    {
                        // The test decides what a dropped connection means.
                    }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Waits at most two seconds for the accept loop, not for the connection tasks, and ignores
        // errors so that Dispose does not hide a test's own result.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch { }
        _stop.Dispose();
    }
}
