using System.Text;

namespace KelvorEngine;

/// <summary>
/// Builds a URL part by part: scheme, then authority (optional), then path segments, then query pairs. A part
/// appended out of that order throws and leaves the URL as it was.
/// </summary>
public class UrlBuilder
{
    public const string LOG_TAG = "[UrlBuilder] ";

    public enum EPart
    {
        NULL = 0,
        SCHEME = 1,
        AUTH = 2,
        PATH = 3,
        QUERY = 4,
    }

    private readonly StringBuilder _sb = new();
    private EPart _lastPart = EPart.NULL;

    public UrlBuilder() { }

    public UrlBuilder(string url)
    {
        SetUrl(url);
    }

    /// <summary>Starts again from <paramref name="url"/>, carrying on from the part it ends in.</summary>
    public UrlBuilder SetUrl(string url)
    {
        Reset();
        _sb.Append(url);
        _lastPart = GetLastPart(url ?? string.Empty);
        return this;
    }

    public UrlBuilder Reset()
    {
        _sb.Clear();
        _lastPart = EPart.NULL;
        return this;
    }

    public UrlBuilder AppendScheme(string scheme)
    {
        Require(_lastPart == EPart.NULL);
        _sb.Append(scheme).Append(':');
        _lastPart = EPart.SCHEME;
        return this;
    }

    public UrlBuilder AppendAuthority(string host, string? user = null, int port = -1)
    {
        Require(_lastPart == EPart.SCHEME);
        _sb.Append("//");
        if (!string.IsNullOrEmpty(user)) _sb.Append(user).Append('@');
        _sb.Append(host);
        if (port >= 0) _sb.Append(':').Append(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _lastPart = EPart.AUTH;
        return this;
    }

    /// <summary>Adds "/" unless the path starts with one; an empty path adds just the "/".</summary>
    public UrlBuilder AppendPath(string path)
    {
        Require(_lastPart is EPart.SCHEME or EPart.AUTH or EPart.PATH);
        path ??= string.Empty;
        if (!path.StartsWith('/')) _sb.Append('/');
        _sb.Append(path);
        _lastPart = EPart.PATH;
        return this;
    }

    public UrlBuilder AppendQuery(string key, string value, bool doUrlEncode = true)
    {
        Require(_lastPart is EPart.PATH or EPart.QUERY);
        _sb.Append(_lastPart == EPart.PATH ? '?' : '&');
        _sb.Append(doUrlEncode ? UrlEncode(key) : key).Append('=').Append(doUrlEncode ? UrlEncode(value) : value);
        _lastPart = EPart.QUERY;
        return this;
    }

    public override string ToString() => _sb.ToString();

    private void Require(bool allowed)
    {
        if (!allowed) throw new InvalidOperationException("Invalid call. _lastPart = " + _lastPart);
    }

    private static EPart GetLastPart(string url)
    {
        if (url.Contains('?', StringComparison.Ordinal)) return EPart.QUERY;
        int slash = url.LastIndexOf('/');
        if (slash < 0) return url.Contains(':', StringComparison.Ordinal) ? EPart.SCHEME : EPart.NULL;
        if (slash <= 1) throw new FormatException("Invalid slash placement: " + slash);
        return url[slash - 1] == '/' ? EPart.AUTH : EPart.PATH;
    }

    /// <summary>UTF-8 percent escaping of everything but unreserved characters.</summary>
    private static string UrlEncode(string text) => Uri.EscapeDataString(text ?? string.Empty);
}
