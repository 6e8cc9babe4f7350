using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pravok.Engine;

public partial class DownloadRequest
{
    private const int MAX_FILE_NAME_LENGTH = 200;
    private const string HEADER_INFO_SUFFIX = "_headerInfo.txt";

    private static readonly UTF8Encoding s_utf8NoBom = new(false);

    private static readonly string[] s_httpDateFormats =
    {
        "r",
        "ddd, d MMM yyyy H:m:s 'GMT'",
        "dddd, dd-MMM-yy HH:mm:ss 'GMT'",
        "ddd MMM d HH:mm:ss yyyy",
        "ddd, d MMM yyyy H:m:s zzz",
    };

    /// <summary>
    /// The cache file name of a URL: each of "://", ".", "/", "?", "&amp;", "=" in turn becomes "_", then any other
    /// character the file system forbids in a name does too. A name over 200 characters is cut and ends in "_" and
    /// the URL's SHA-256, so long URLs stay apart; an empty one is "_" and that hash.
    /// </summary>
    public static string GenerateFileNameFromURL(string url)
    {
        url ??= string.Empty;
        var name = url;
        foreach (var part in URL_FILENAME_PARTS_TO_REPLACE) name = name.Replace(part, URL_FILENAME_REPLACEMENT, StringComparison.Ordinal);
        var chars = name.ToCharArray();
        var forbidden = Path.GetInvalidFileNameChars();
        for (int i = 0; i < chars.Length; i++)
            if (Array.IndexOf(forbidden, chars[i]) >= 0 || (OperatingSystem.IsWindows() && chars[i] is ':' or '\\')) chars[i] = '_';
        name = new string(chars);
        if (name.Length > 0 && name.Length <= MAX_FILE_NAME_LENGTH) return name;
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));
        int keep = Math.Min(name.Length, MAX_FILE_NAME_LENGTH - hash.Length - 1);
        return name[..keep] + URL_FILENAME_REPLACEMENT + hash;
    }

    /// <summary>The header file beside a body file: the path without its extension, then "_headerInfo.txt".</summary>
    private static string makeLocalHeaderFilePath(string path)
    {
        int dot = path.LastIndexOf('.');
        int slash = path.LastIndexOfAny(new[] { '/', Path.DirectorySeparatorChar });
        if (dot > slash) path = path[..dot];
        return path + HEADER_INFO_SUFFIX;
    }

    private bool ReadsGivenFile() =>
        !doRemoteDownload && Uri.TryCreate(_requestURL, UriKind.Absolute, out var uri) && uri.IsFile;

    private void parseURL()
    {
        string url = _rawURL ?? string.Empty;
        _pOnParseUrl?.Invoke(ref url);
        url ??= string.Empty;
        if (url.Contains(ASSET_BUNDLE_DEFAULT_FILETYPE, StringComparison.Ordinal))
            url = url.Replace(ASSET_BUNDLE_DEFAULT_FILETYPE, ASSET_BUNDLE_MOBILE_FILETYPE, StringComparison.Ordinal);
        _requestURL = url;
        fileName = GenerateFileNameFromURL(url);

        _readsGivenFile = ReadsGivenFile();
        if (_readsGivenFile)
        {
            localFilePath = streamingFilePath = GivenFilePath(url);
        }
        else
        {
            if (!LiesDirectlyIn(_dataPath, fileName) || !LiesDirectlyIn(_streamingPath, fileName))
                fileName = URL_FILENAME_REPLACEMENT + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));
            localFilePath = _dataPath + fileName;
            streamingFilePath = _streamingPath + fileName;
        }
        _persistantHeaderInfoFilePath = makeLocalHeaderFilePath(localFilePath);
        _streamingHeaderInfoFilePath = makeLocalHeaderFilePath(streamingFilePath);

        string extension = Path.GetExtension(fileName).ToLowerInvariant();
        if (extension.Length > 1 && Array.IndexOf(IMAGE_FILE_EXTENSIONS, extension[1..]) >= 0) _assetTypeExpected = EDownloadAssetType.TEXTURE;
    }

    /// <summary>
    /// The file a file URL names. Callers build these by putting the scheme before a plain path, so "#", "%" or
    /// blanks in it are taken as they stand when such a file exists; otherwise the URL is read as escaped.
    /// </summary>
    private static string GivenFilePath(string url)
    {
        string escaped = new Uri(url).LocalPath;
        string literal = url["file://".Length..];
        if (literal.Length > 2 && literal[0] == '/' && literal[2] == ':') literal = literal[1..];
        return File.Exists(literal) || !File.Exists(escaped) ? literal : escaped;
    }

    private static bool LiesDirectlyIn(string folder, string name)
    {
        if (name.Length == 0 || name == "." || name == "..") return false;
        try
        {
            string root = Path.GetFullPath(folder.Length == 0 ? "." : folder);
            string parent = Path.GetDirectoryName(Path.GetFullPath(Path.Combine(root, name))) ?? string.Empty;
            return string.Equals(Path.TrimEndingDirectorySeparator(parent), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>A file URL the web request reads back as exactly this path, even with "%", "#" or blanks in it.</summary>
    private static string ToFileUrl(string path) =>
        FileHelper.AddLocalFileUrlScheme(path.Replace("%", "%25", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal)
            .Replace("?", "%3F", StringComparison.Ordinal).Replace(" ", "%20", StringComparison.Ordinal));

    private bool cacheDownload(byte[] data)
    {
        if (!doCacheDownload || _downloadLocation != DownloadLocation.REMOTE) return true;
        Log("Download complete. Writing download to file [" + localFilePath + "]");
        if (!EnsureDataFolder()) return false;
        try
        {
            WriteReplacing(localFilePath, data);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Pravok.Engine.Log.Error("Failed to write download [" + requestName + "] to file! Error [" + ex.Message + "]");
            return false;
        }
    }

    private bool cacheHeaderInfo()
    {
        if (!doCacheHeaderInfo || _downloadLocation != DownloadLocation.REMOTE) return true;
        var text = new StringBuilder("{");
        for (int i = 0; i < _responseHeaderOrder.Count; i++)
        {
            string name = _responseHeaderOrder[i];
            text.Append(NEW_LINE).Append(TAB).Append(QUOTE);
            AppendEscaped(text, name);
            text.Append(QUOTE).Append(':').Append(QUOTE);
            AppendEscaped(text, _responseHeaders[name]);
            text.Append(QUOTE);
            if (i < _responseHeaderOrder.Count - 1) text.Append(',');
        }
        text.Append(NEW_LINE).Append('}');
        Log("Header info save location [" + _persistantHeaderInfoFilePath + "]");
        if (!EnsureDataFolder()) return false;
        try
        {
            WriteReplacing(_persistantHeaderInfoFilePath, s_utf8NoBom.GetBytes(text.ToString()));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Pravok.Engine.Log.Error("Failed to write header info to file! Error [" + ex.Message + "]");
            return false;
        }
    }

    private bool EnsureDataFolder()
    {
        if (_dataPath.Length == 0 || Directory.Exists(_dataPath)) return true;
        Log("Directory [" + _dataPath + "] did not exist, attempting to Create.");
        try
        {
            Directory.CreateDirectory(_dataPath);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Pravok.Engine.Log.Error("Failed to Create directory, EXEPTION: " + ex.Message);
            return false;
        }
    }

    /// <summary>Writes a temporary file beside the target and renames it over, so a copy is whole or absent.</summary>
    private static void WriteReplacing(string path, byte[] data)
    {
        string temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            FileHelper.SafeDeleteFile(temporary);
            throw;
        }
    }

    /// <summary>JSON string escaping; a plain name or value is written as it is.</summary>
    private static void AppendEscaped(StringBuilder text, string value)
    {
        foreach (char c in value)
        {
            switch (c)
            {
                case QUOTE: text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case RETURN: text.Append("\\r"); break;
                case NEW_L: text.Append("\\n"); break;
                case TAB: text.Append("\\t"); break;
                default:
                    if (c < ' ') text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else text.Append(c);
                    break;
            }
        }
    }

    /// <summary>
    /// The JSON strings of a header file, in order; what lies between them (braces, colons, commas, line breaks) is
    /// skipped. An unterminated string at the end is dropped.
    /// </summary>
    private static List<string> ReadQuotedStrings(string text)
    {
        var strings = new List<string>();
        var current = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i++] != QUOTE) continue;
            current.Clear();
            bool closed = false;
            while (i < text.Length)
            {
                char c = text[i++];
                if (c == QUOTE)
                {
                    closed = true;
                    break;
                }
                if (c != '\\' || i >= text.Length)
                {
                    current.Append(c);
                    continue;
                }
                char e = text[i++];
                switch (e)
                {
                    case 'n': current.Append(NEW_L); break;
                    case 'r': current.Append(RETURN); break;
                    case 't': current.Append(TAB); break;
                    case 'b': current.Append('\b'); break;
                    case 'f': current.Append('\f'); break;
                    case 'u' when i + 4 <= text.Length && int.TryParse(text.AsSpan(i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code):
                        current.Append((char)code);
                        i += 4;
                        break;
                    default: current.Append(e); break;
                }
            }
            if (closed) strings.Add(current.ToString());
        }
        return strings;
    }

    /// <summary>
    /// Derives when the copy was made and how long it stays fresh, once the body has been accepted. The date is the
    /// Date header read as an HTTP date in UTC, never later than the body file's own time (a server clock far ahead
    /// must not keep a copy fresh for years); without the header it is the body file's time. A malformed date gives
    /// the earliest date, so the copy is stale.
    /// </summary>
    private void parseDownloadTime()
    {
        if (!_hasBeenAccepted) return;
        if (!_hasDLDateBeenSet)
        {
            DateTime? fileTime = BodyFileTimeUtc();
            if (_responseHeaders.TryGetValue(DATE_KEY, out var date))
                _downloadTime = ParseHttpDate(date) ?? DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
            else
                _downloadTime = fileTime ?? Time.Clock.UtcNow;
            if (fileTime is { } written && _downloadTime > written) _downloadTime = written;
            _hasDLDateBeenSet = true;
        }
        if (!_hasCacheTimeoutBeenSet)
        {
            if (_responseHeaders.TryGetValue(CACHE_CONTROL_KEY, out var cacheControl))
            {
                _cacheTimeout = ParseCacheTimeout(cacheControl);
            }
            else
            {
                _cacheTimeout = TimeSpan.Zero;
                doUseCacheTimeout = false;
            }
            _hasCacheTimeoutBeenSet = true;
        }
    }

    private DateTime? BodyFileTimeUtc()
    {
        string path = _downloadLocation == DownloadLocation.LOCAL_STREAMING ? streamingFilePath : localFilePath;
        try
        {
            return File.Exists(path) ? File.GetLastWriteTimeUtc(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static DateTime? ParseHttpDate(string value)
    {
        var text = value.Trim();
        const DateTimeStyles styles = DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        if (DateTime.TryParseExact(text, s_httpDateFormats, CultureInfo.InvariantCulture, styles, out var exact))
            return DateTime.SpecifyKind(exact, DateTimeKind.Utc);
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, styles, out var lenient)) return lenient.UtcDateTime;
        return null;
    }

    /// <summary>The last directive that says anything wins: max-age in seconds (0 counts as stale), no-cache or no-store stale.</summary>
    private static TimeSpan ParseCacheTimeout(string value)
    {
        var timeout = TimeSpan.FromSeconds(-1);
        foreach (var directive in value.Split(','))
        {
            if (directive.Contains(MAX_AGE_KEY, StringComparison.OrdinalIgnoreCase))
            {
                var parts = directive.Split('=');
                if (parts.Length != 2) continue;
                // Ages past the 32-bit range are taken as the largest, as caches are told to.
                string number = parts[1].Trim();
                long seconds;
                if (long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
                    seconds = Math.Clamp(parsed, int.MinValue, int.MaxValue);
                else
                    seconds = number.Length > 0 && number.All(char.IsAsciiDigit) ? int.MaxValue : 0;
                timeout = TimeSpan.FromSeconds(seconds == 0 ? -1 : seconds);
            }
            else if (directive.Contains("no-cache", StringComparison.OrdinalIgnoreCase) || directive.Contains("no-store", StringComparison.OrdinalIgnoreCase))
            {
                timeout = TimeSpan.FromSeconds(-1);
            }
        }
        return timeout;
    }

    private static DateTime SaturatingAdd(DateTime time, TimeSpan span)
    {
        if (span > TimeSpan.Zero && time > DateTime.MaxValue - span) return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        if (span < TimeSpan.Zero && time < DateTime.MinValue - span) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        return time + span;
    }
}
