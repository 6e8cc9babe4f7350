/*
 * Accepts loopback connections in a background loop and hands each to its own Answer task, which
 * reads one request, records it, asks the script for a reply and writes that out. The constructor
 * starts the loop, so Port and Url are usable as soon as it returns. The request queue and counter
 * are shared between those tasks and the test's thread, hence the concurrent types. One
 * cancellation token ends accepts, reads, writes and stalls alike.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pravok.TestSupport;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 for tests that need control over the wire: each request is answered by the
/// script with a <see cref="ScriptedReply"/> (header order, status, stalls, missing lengths), one connection per
/// request. It records every request and stops by itself after a bounded time, releasing anything it holds.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    /// <summary>
    /// The 60 seconds run from construction, however busy the server is.
    /// </summary>
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private readonly ConcurrentQueue<ScriptedRequest> _requests = new();
    private readonly Func<ScriptedRequest, ScriptedReply> _script;
    private readonly Task _loop;
    private int _count;

    public ScriptedHttpServer(Func<ScriptedRequest, ScriptedReply> script)
    {
        _script = script;
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(Serve);
    }

    /// <summary>Every request gets the same reply.</summary>
    public ScriptedHttpServer(ScriptedReply reply) : this(_ => reply) { }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    public int RequestCount => Volatile.Read(ref _count);

    /// <summary>The requests received so far, in arrival order.</summary>
    public IReadOnlyList<ScriptedRequest> Requests => _requests.ToArray();

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Not awaited, so a stalled reply does not hold up the next connection; the script may
            // therefore run for several requests at once.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var received = new List<byte>();
                var buffer = new byte[8192];
                int headerEnd;
                // The head may arrive in pieces, so reading goes on until the blank line is found;
                // a client that closes earlier is neither counted nor recorded.
                while ((headerEnd = IndexOfBlankLine(received)) < 0)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    received.AddRange(buffer.AsSpan(0, n).ToArray());
                }
                var head = Encoding.ASCII.GetString(received.GetRange(0, headerEnd).ToArray()).Split("\r\n");
                var parts = head[0].Split(' ');
                var headers = new List<KeyValuePair<string, string>>();
                foreach (var line in head.Skip(1))
                {
                    int colon = line.IndexOf(':', StringComparison.Ordinal);
                    if (colon > 0) headers.Add(new(line[..colon], line[(colon + 1)..].Trim()));
                }
                // A missing header yields a default pair with a null value, which fails to parse
                // and gives length 0.
                int length = int.TryParse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value, out var l) ? l : 0;
                // The last read may already hold part of the body: with headerEnd 40 and 50 bytes
                // received, skipping the 4 separator bytes leaves 6.
                var body = received.Skip(headerEnd + 4).ToList();
                while (body.Count < length)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    // A client that closes early still gets its short body passed to the script.
                    if (n == 0) break;
                    body.AddRange(buffer.AsSpan(0, n).ToArray());
                }
                // Increment returns the new count, so subtracting 1 makes the first Index 0.
                var request = new ScriptedRequest(Interlocked.Increment(ref _count) - 1, parts[0], parts.Length > 1 ? parts[1] : "/", headers, body.ToArray());
                _requests.Enqueue(request);

                var reply = _script(request);
                if (reply.Silent)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var text = new StringBuilder($"HTTP/1.1 {reply.Status} {(reply.Status < 400 ? "OK" : "Error")}\r\n");
                foreach (var (k, v) in reply.Headers) text.Append(k).Append(": ").Append(v).Append("\r\n");
                if (reply.SendContentLength) text.Append("Content-Length: ").Append(reply.Body.Length).Append("\r\n");
                text.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), _stop.Token);
                // With a 10-byte body, StallAfter 4 sends 4 bytes now and 6 after the release,
                // while Content-Length already says 10. A StallAfter of 50 is cut to 10, yet the
                // connection still waits.
                int first = Math.Min(reply.StallAfter ?? reply.Body.Length, reply.Body.Length);
                await stream.WriteAsync(reply.Body.AsMemory(0, first), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (reply.StallAfter is not null)
                {
                    // Without a Release this wait ends only by cancellation, so the rest of the
                    // body is never sent. Release.Wait blocks, so it runs on a pool thread.
                    if (reply.Release is null) await Task.Delay(Timeout.Infinite, _stop.Token);
                    else await Task.Run(() => reply.Release.Wait(_stop.Token), _stop.Token);
                    await stream.WriteAsync(reply.Body.AsMemory(first), _stop.Token);
                }
            }
            catch
            {
                // A client that hangs up, or the server stopping, ends the exchange; the test judges the outcome.
            }
        }
    }

    private static int IndexOfBlankLine(List<byte> bytes)
    {
        // Fewer than four bytes never enter the loop and give -1.
        for (int i = 0; i + 3 < bytes.Count; i++)
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept, so the loop can return within the wait below.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch { }
        _stop.Dispose();
    }
}
