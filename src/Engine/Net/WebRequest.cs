using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Pravok.Engine.Net;

/// <summary>
/// One HTTP GET, form POST or raw-body POST, or a local-file read, over a shared <see cref="HttpClient"/>. The
/// transfer runs off the main thread; its results (body, status, headers, the handler's product) are handed back
/// through the main thread's context, so they become visible (and <see cref="Completed"/> fires) in the frame after
/// they arrive. Only <see cref="Progress"/> is live, so a per-frame poll sees bytes as they come. Certificates are
/// validated as usual.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private const int ChunkSize = 16 * 1024;

    // Progress of a body of unknown length: received / (received + this), so it moves with every byte yet stays below 1.
    private const double UnknownLengthScale = 256 * 1024;

    private static readonly HttpRequestOptionsKey<List<string>> s_headerOrderKey = new("Pravok.HeaderOrder");
    private static readonly Lazy<HttpClient> s_client = new(CreateClient);

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<KeyValuePair<string, string>> _responseHeaderList = new();
    private readonly IReadOnlyList<KeyValuePair<string, string>>? _form;
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private CancellationTokenSource? _cancel;
    private DownloadHandler? _handler;
    private bool _sent;
    private volatile bool _aborted;
    private long _received;
    private long _expected = -1;

    private WebRequest(string url, string method, IReadOnlyList<KeyValuePair<string, string>>? form, byte[]? body = null, string? contentType = null)
    {
        Url = url ?? string.Empty;
        Method = method;
        _form = form;
        _body = body;
        _contentType = contentType;
    }

    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A POST of url-encoded form fields, in the given order.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(url, "POST", new List<KeyValuePair<string, string>>(fields));

    /// <summary>A POST whose body is the UTF-8 bytes of <paramref name="body"/>, sent with the given content type.</summary>
    public static WebRequest PostText(string url, string body, string contentType) =>
        new(url, "POST", null, Encoding.UTF8.GetBytes(body ?? string.Empty), string.IsNullOrEmpty(contentType) ? "text/plain" : contentType);

    public string Url { get; }

    public string Method { get; }

    /// <summary>
    /// Seconds before the request gives up with a connection error; 0 or less means 30, positive infinity means no
    /// limit (for callers that watch for stalls themselves).
    /// </summary>
    public float TimeoutSeconds { get; set; } = 30f;

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>A readable reason when the request failed, else null.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status (200 for a local file read), 0 when there was no response.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The body; the handler's bytes when there is a handler.</summary>
    public byte[] Data { get; private set; } = Array.Empty<byte>();

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Data);

    /// <summary>
    /// 0 to 1 as the body arrives: the share of the announced length, or for a body of unknown length a figure that
    /// grows with every byte and stays below 1; 1 once done. Read live, from any thread.
    /// </summary>
    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            long received = Interlocked.Read(ref _received);
            long expected = Interlocked.Read(ref _expected);
            if (expected > 0) return (float)Math.Min(0.999999, (double)received / expected);
            return (float)(received / (received + UnknownLengthScale));
        }
    }

    /// <summary>Body bytes received so far.</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>
    /// What the body is made into; null keeps it as <see cref="Data"/>. May be replaced until the body has
    /// arrived; the handler in place then is the one that gets it.
    /// </summary>
    public DownloadHandler? DownloadHandler
    {
        get => Volatile.Read(ref _handler);
        set => Volatile.Write(ref _handler, value);
    }

    /// <summary>Raised on the main thread once the request is done (success or not).</summary>
    public event Action<WebRequest>? Completed;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _requestHeaders[name] = value ?? string.Empty;
    }

    /// <summary>A raw response header value by case-insensitive name; null when absent. Of a repeated header the first value is kept.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    /// <summary>The response headers by case-insensitive name, the first value of a repeated name.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>
    /// The response headers in the order they were received, each name once (its first value), with the names as the
    /// HTTP client spells them. Raw values: a list such as a cache-control value stays as the server wrote it.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> ResponseHeaderList => _responseHeaderList;

    /// <summary>Starts the request. Returns a task that completes on the main thread with this request.</summary>
    public Task<WebRequest> Send()
    {
        if (_sent) throw new InvalidOperationException("A web request can be sent once.");
        _sent = true;
        var context = EngineRuntime.Loop.SyncContext;
        var tcs = new TaskCompletionSource<WebRequest>();
        _cancel = float.IsPositiveInfinity(TimeoutSeconds)
            ? new CancellationTokenSource()
            : new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds > 0f ? TimeoutSeconds : 30f));
        if (_aborted) _cancel.Cancel();
        var token = _cancel.Token;
        _ = Task.Run(async () =>
        {
            var outcome = await RunAsync(token).ConfigureAwait(false);
            context.Post(_ => Finish(outcome, tcs), null);
        });
        return tcs.Task;
    }

    /// <summary>Gives up on the request: the transfer stops at once and the request ends as aborted in the next frame.</summary>
    public void Abort()
    {
        if (IsDone) return;
        _aborted = true;
        try { _cancel?.Cancel(); } catch (ObjectDisposedException) { }
    }

    private sealed record Outcome(WebRequestResult Result, string? Error, long Code, byte[] Data,
        List<KeyValuePair<string, string>> Headers, DownloadHandler? Handler);

    private async Task<Outcome> RunAsync(CancellationToken token)
    {
        var headers = new List<KeyValuePair<string, string>>();
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
            return Fail(WebRequestResult.DataProcessingError, $"Invalid URL '{Url}'", 0, headers);

        if (uri.IsFile)
        {
            try
            {
                await using var file = new FileStream(uri.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
                Interlocked.Exchange(ref _expected, file.Length);
                var bytes = await ReadAll(file, token).ConfigureAwait(false);
                return Body(WebRequestResult.Success, null, 200, bytes, headers);
            }
            catch (OperationCanceledException)
            {
                return Cancelled(headers);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail(WebRequestResult.DataProcessingError, $"Cannot read '{uri.LocalPath}': {ex.Message}", 0, headers);
            }
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return Fail(WebRequestResult.DataProcessingError, $"Unsupported URL scheme '{uri.Scheme}'", 0, headers);

        try
        {
            using var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
            var order = new List<string>();
            message.Options.Set(s_headerOrderKey, order);
            if (_form is not null) message.Content = new FormUrlEncodedContent(_form);
            else if (_body is not null)
            {
                message.Content = new ByteArrayContent(_body);
                message.Content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
            }
            foreach (var (name, value) in _requestHeaders)
            {
                if (message.Headers.TryAddWithoutValidation(name, value)) continue;
                message.Content?.Headers.Remove(name);
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }

            using var response = await s_client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            CollectHeaders(response, order, headers);
            Interlocked.Exchange(ref _expected, response.Content.Headers.ContentLength ?? -1);
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var body = await ReadAll(stream, token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return Body(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", code, body, headers);
            return Body(WebRequestResult.Success, null, code, body, headers);
        }
        catch (OperationCanceledException)
        {
            return Cancelled(headers);
        }
        catch (HttpRequestException ex)
        {
            return Fail(WebRequestResult.ConnectionError, ex.Message, ex.StatusCode is HttpStatusCode s ? (long)s : 0, headers);
        }
        catch (IOException ex)
        {
            // The connection broke while the body was arriving.
            return Fail(WebRequestResult.ConnectionError, ex.Message, 0, headers);
        }
        catch (Exception ex)
        {
            return Fail(WebRequestResult.DataProcessingError, ex.Message, 0, headers);
        }
    }

    private async Task<byte[]> ReadAll(Stream stream, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[ChunkSize];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref _received, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The client files headers in two collections (message and content) and parses some values, so neither the
    /// order nor the raw text survives on its own: the order comes from the client's per-header callback, the raw
    /// values from the collections' unvalidated view.
    /// </summary>
    private static void CollectHeaders(HttpResponseMessage response, List<string> order, List<KeyValuePair<string, string>> headers)
    {
        var raw = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var spelling = new List<string>();
        void Take(HttpHeadersNonValidated source)
        {
            foreach (var (name, values) in source)
            {
                if (raw.ContainsKey(name)) continue;
                foreach (var value in values)
                {
                    raw[name] = value;
                    spelling.Add(name);
                    break;
                }
            }
        }
        Take(response.Headers.NonValidated);
        Take(response.Content.Headers.NonValidated);

        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        List<string> names;
        lock (order) names = new List<string>(order);
        foreach (var name in names)
            if (raw.TryGetValue(name, out var value) && seen.Add(name)) headers.Add(new(Spelled(spelling, name), value));
        // Anything the callback did not report keeps the collections' order, after the rest.
        foreach (var name in spelling)
            if (seen.Add(name)) headers.Add(new(name, raw[name]));
    }

    private static string Spelled(List<string> spelling, string name)
    {
        foreach (var s in spelling)
            if (string.Equals(s, name, StringComparison.OrdinalIgnoreCase)) return s;
        return name;
    }

    private Outcome Body(WebRequestResult result, string? error, long code, byte[] data, List<KeyValuePair<string, string>> headers)
    {
        var handler = DownloadHandler;
        if (handler is not null)
        {
            string? handlerError = handler.RunPrepare(data, result == WebRequestResult.Success);
            if (handlerError is not null && result == WebRequestResult.Success)
                return new Outcome(WebRequestResult.DataProcessingError, handlerError, code, data, headers, handler);
        }
        return new Outcome(result, error, code, data, headers, handler);
    }

    private static Outcome Fail(WebRequestResult result, string error, long code, List<KeyValuePair<string, string>> headers) =>
        new(result, error, code, Array.Empty<byte>(), headers, null);

    private Outcome Cancelled(List<KeyValuePair<string, string>> headers) => _aborted
        ? Fail(WebRequestResult.Aborted, "Request aborted", 0, headers)
        : Fail(WebRequestResult.ConnectionError, $"Request timeout after {TimeoutSeconds} s", 0, headers);

    private void Finish(Outcome outcome, TaskCompletionSource<WebRequest> tcs)
    {
        Result = outcome.Result;
        Error = outcome.Error;
        ResponseCode = outcome.Code;
        Data = outcome.Data;
        foreach (var (k, v) in outcome.Headers)
        {
            if (!_responseHeaders.TryAdd(k, v)) continue;
            _responseHeaderList.Add(new(k, v));
        }
        if (outcome.Handler is not null)
        {
            outcome.Handler.RunComplete(Result == WebRequestResult.Success);
            if (outcome.Handler.Error is not null && Result == WebRequestResult.Success)
            {
                Result = WebRequestResult.DataProcessingError;
                Error = outcome.Handler.Error;
            }
        }
        IsDone = true;
        _cancel?.Dispose();
        _cancel = null;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        tcs.TrySetResult(this);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Called once per header line as it is parsed: the one place the received order can be seen.
            ResponseHeaderEncodingSelector = (name, request) =>
            {
                if (request.Options.TryGetValue(s_headerOrderKey, out var order))
                    lock (order) order.Add(name);
                return null;
            },
        };
        // Per-request timeouts are ours; the client's own stays out of the way.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public void Dispose()
    {
        Abort();
    }
}
