using System.Globalization;
using Pravok.Engine;

/// <summary>
/// Typed log entries kept in one preallocated ring of chars, the oldest dropped to make room. An entry is its type
/// char, its length as two chars (high 16 bits first), the optional "@time: " stamp and the message; an 'N' end
/// marker always follows the newest entry. Entries are written and read in place, wrapping at the end.
/// </summary>
public class LogBuffer
{
    public const char LOG_TYPE_MESSAGE = 'M';
    public const char LOG_TYPE_WARNING = 'W';
    public const char LOG_TYPE_ERROR = 'E';
    public const char LOG_TYPE_NULL = 'N';
    public const string TIME_STAMP_BEGIN = "@";
    public const string TIME_STAMP_END = ": ";

    /// <summary>Base-2 logarithm of the ring's size in chars.</summary>
    public enum EBufferSize
    {
        ZERO = 0,
        TEST = 5,
        _1K = 10,
        _2K = 11,
        _4K = 12,
        _8K = 13,
        _16K = 14,
        _32K = 15,
        _64K = 16,
        _128K = 17,
        _256K = 18,
        _512K = 19,
        _1M = 20,
        _2M = 21,
        _4M = 22,
        _8M = 23,
        _16M = 24,
        _32M = 25,
        _64M = 26,
        _128M = 27,
        _256M = 28,
        _512M = 29,
    }

    private const int HeaderChars = 3;

    private readonly char[] _buffer;
    private readonly int _idxModMask;
    private readonly bool _isShowTimeStamp;
    private int _firstEntryPos;
    private int _nextEntryPos;
    private int _dropCount;

    public LogBuffer(EBufferSize bufferSize, bool isShowTimeStamp)
    {
        _buffer = new char[GetBufferSizeInChars(bufferSize)];
        _idxModMask = _buffer.Length - 1;
        _isShowTimeStamp = isShowTimeStamp;
        Clear();
    }

    /// <summary>Entries dropped to make room since the last clear.</summary>
    public int _pDropCount => _dropCount;

    public static int GetBufferSizeInChars(EBufferSize bufferSize) => 1 << (int)bufferSize;

    public void Log(string message, object? context = null) => Add(LOG_TYPE_MESSAGE, message);

    public void LogWarning(string message, object? context = null) => Add(LOG_TYPE_WARNING, message);

    public void LogError(string message, object? context = null) => Add(LOG_TYPE_ERROR, message);

    /// <summary>Hands each entry's text, oldest first, to the callback of its type; a missing callback skips it.</summary>
    public void ForEachEntry(Action<string>? onMessage, Action<string>? onWarning, Action<string>? onError)
    {
        int pos = _firstEntryPos;
        while (true)
        {
            char type = At(pos);
            var callback = type switch
            {
                LOG_TYPE_MESSAGE => onMessage,
                LOG_TYPE_WARNING => onWarning,
                LOG_TYPE_ERROR => onError,
                _ => null,
            };
            if (type is not (LOG_TYPE_MESSAGE or LOG_TYPE_WARNING or LOG_TYPE_ERROR)) return;
            int length = LengthAt(pos);
            callback?.Invoke(ReadText(pos + HeaderChars, length));
            pos += HeaderChars + length;
        }
    }

    /// <summary>Writes every entry to the engine log at its own level, with an optional prefix.</summary>
    public void DumpToMotraLog(string? logPrefix, bool isClearLog)
    {
        string prefix = logPrefix ?? string.Empty;
        ForEachEntry(
            text => Pravok.Engine.Log.Info(prefix + text),
            text => Pravok.Engine.Log.Warning(prefix + text),
            text => Pravok.Engine.Log.Error(prefix + text));
        if (isClearLog) Clear();
    }

    public void Clear()
    {
        _firstEntryPos = 0;
        _nextEntryPos = 0;
        _dropCount = 0;
        _buffer[0] = LOG_TYPE_NULL;
    }

    private void Add(char type, string? message)
    {
        message ??= string.Empty;
        string? time = _isShowTimeStamp ? Time.RealtimeSinceStartup.ToString(CultureInfo.CurrentCulture) : null;
        int length = message.Length;
        if (time is not null) length += TIME_STAMP_BEGIN.Length + time.Length + TIME_STAMP_END.Length;
        int size = _buffer.Length;
        if (size < length + HeaderChars + 1)
        {
            Pravok.Engine.Log.Error("[LogBuffer] message too long");
            return;
        }

        while (_nextEntryPos + length + HeaderChars + 1 - _firstEntryPos > size)
        {
            char oldest = At(_firstEntryPos);
            _firstEntryPos += oldest is LOG_TYPE_MESSAGE or LOG_TYPE_WARNING or LOG_TYPE_ERROR
                ? HeaderChars + LengthAt(_firstEntryPos)
                : 1;
            _dropCount++;
        }

        int pos = _nextEntryPos;
        Put(pos++, type);
        Put(pos++, (char)((uint)length >> 16));
        Put(pos++, (char)(length & 0xFFFF));
        if (time is not null)
        {
            pos = PutText(pos, TIME_STAMP_BEGIN);
            pos = PutText(pos, time);
            pos = PutText(pos, TIME_STAMP_END);
        }
        pos = PutText(pos, message);
        Put(pos, LOG_TYPE_NULL);

        _firstEntryPos &= _idxModMask;
        _nextEntryPos = pos & _idxModMask;
        if (_nextEntryPos < _firstEntryPos) _nextEntryPos += size;
    }

    private char At(int pos) => _buffer[pos & _idxModMask];

    private void Put(int pos, char c) => _buffer[pos & _idxModMask] = c;

    private int LengthAt(int pos) => (At(pos + 1) << 16) | At(pos + 2);

    private int PutText(int pos, string text)
    {
        foreach (char c in text) Put(pos++, c);
        return pos;
    }

    private string ReadText(int pos, int length)
    {
        int start = pos & _idxModMask;
        if (start + length <= _buffer.Length) return new string(_buffer, start, length);
        return string.Create(length, (this, start), static (span, state) =>
        {
            var (buffer, from) = state;
            for (int i = 0; i < span.Length; i++) span[i] = buffer.At(from + i);
        });
    }
}
