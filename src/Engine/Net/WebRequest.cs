using System.Net;
using System.Text;

namespace Pravok.Engine.Net;

/// <summary>
/// One HTTP GET or form POST, or a local-file read, over a shared <see cref="HttpClient"/>. The request runs off the
/// main thread; its results are handed back through the main thread's context, so they become visible (and
/// <see cref="Completed"/> fires) in the frame after they arrive. Certificates are validated as usual.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly Lazy<HttpClient> s_client = new(CreateClient);

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly IReadOnlyList<KeyValuePair<string, string>>? _form;
    private CancellationTokenSource? _cancel;
    private bool _sent;

    private WebRequest(string url, string method, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        Url = url ?? string.Empty;
        Method = method;
        _form = form;
    }

    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A POST of url-encoded form fields, in the given order.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(url, "POST", new List<KeyValuePair<string, string>>(fields));

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds before the request gives up with a connection error; 0 or less means 30.</summary>
    public float TimeoutSeconds { get; set; } = 30f;

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>A readable reason when the request failed, else null.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status (200 for a local file read), 0 when there was no response.</summary>
    public long ResponseCode { get; private set; }

    public byte[] Data { get; private set; } = Array.Empty<byte>();

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Data);

    /// <summary>Raised on the main thread once the request is done (success or not).</summary>
    public event Action<WebRequest>? Completed;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _requestHeaders[name] = value ?? string.Empty;
    }

    /// <summary>A raw response header value by case-insensitive name; null when absent. Repeated headers are joined by ", ".</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    /// <summary>Starts the request. Returns a task that completes on the main thread with this request.</summary>
    public Task<WebRequest> Send()
    {
        if (_sent) throw new InvalidOperationException("A web request can be sent once.");
        _sent = true;
        var context = EngineRuntime.Loop.SyncContext;
        var tcs = new TaskCompletionSource<WebRequest>();
        _cancel = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds > 0f ? TimeoutSeconds : 30f));
        var token = _cancel.Token;
        _ = Task.Run(async () =>
        {
            var outcome = await RunAsync(token).ConfigureAwait(false);
            context.Post(_ => Finish(outcome, tcs), null);
        });
        return tcs.Task;
    }

    /// <summary>Gives up on the request; it ends as aborted in the next frame.</summary>
    public void Abort()
    {
        if (IsDone) return;
        try { _cancel?.Cancel(); } catch (ObjectDisposedException) { }
        _aborted = true;
    }

    private volatile bool _aborted;

    private sealed record Outcome(WebRequestResult Result, string? Error, long Code, byte[] Data, Dictionary<string, string> Headers);

    private async Task<Outcome> RunAsync(CancellationToken token)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
            return new Outcome(WebRequestResult.DataProcessingError, $"Invalid URL '{Url}'", 0, Array.Empty<byte>(), headers);

        if (uri.IsFile)
        {
            try
            {
                var bytes = await File.ReadAllBytesAsync(uri.LocalPath, token).ConfigureAwait(false);
                return new Outcome(WebRequestResult.Success, null, 200, bytes, headers);
            }
            catch (OperationCanceledException)
            {
                return Cancelled(headers);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return new Outcome(WebRequestResult.DataProcessingError, $"Cannot read '{uri.LocalPath}': {ex.Message}", 0, Array.Empty<byte>(), headers);
            }
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return new Outcome(WebRequestResult.DataProcessingError, $"Unsupported URL scheme '{uri.Scheme}'", 0, Array.Empty<byte>(), headers);

        try
        {
            using var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
            if (_form is not null) message.Content = new FormUrlEncodedContent(_form);
            foreach (var (name, value) in _requestHeaders)
                if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);

            using var response = await s_client.Value.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            var body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return new Outcome(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", code, body, headers);
            return new Outcome(WebRequestResult.Success, null, code, body, headers);
        }
        catch (OperationCanceledException)
        {
            return Cancelled(headers);
        }
        catch (HttpRequestException ex)
        {
            return new Outcome(WebRequestResult.ConnectionError, ex.Message, ex.StatusCode is HttpStatusCode s ? (long)s : 0, Array.Empty<byte>(), headers);
        }
        catch (Exception ex)
        {
            return new Outcome(WebRequestResult.DataProcessingError, ex.Message, 0, Array.Empty<byte>(), headers);
        }
    }

    private Outcome Cancelled(Dictionary<string, string> headers) => _aborted
        ? new Outcome(WebRequestResult.Aborted, "Request aborted", 0, Array.Empty<byte>(), headers)
        : new Outcome(WebRequestResult.ConnectionError, $"Request timeout after {TimeoutSeconds} s", 0, Array.Empty<byte>(), headers);

    private void Finish(Outcome outcome, TaskCompletionSource<WebRequest> tcs)
    {
        Result = outcome.Result;
        Error = outcome.Error;
        ResponseCode = outcome.Code;
        Data = outcome.Data;
        foreach (var (k, v) in outcome.Headers) _responseHeaders[k] = v;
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
        };
        // Per-request timeouts are ours; the client's own stays out of the way.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public void Dispose()
    {
        Abort();
    }
}
