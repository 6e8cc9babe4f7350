using System.Collections;
using KelvorEngine;
using Pravok.Engine;

/// <summary>
/// The latest log lines in a fixed pool of line records, oldest first, with a pause switch, a filter and events
/// for lines added and removed. When the pool is full the oldest line makes way. The owner connects
/// <see cref="OnLog"/> to the engine's log messages.
/// </summary>
public class LogData : IEnumerable<LogData.ILine>
{
    public delegate bool DLineFilter(string message, string stackTrace, LogType logType);

    /// <summary>What a line offers its readers.</summary>
    public interface ILine
    {
        string _pFullMessage { get; }

        string _pStackTrace { get; }

        LogType _pLogType { get; }

        string _pPartMessage { get; }
    }

    /// <summary>A reusable line record that carries its own pool node.</summary>
    public sealed class Line : ILine, IObjectPoolFFItem<Line>
    {
        internal string _fullMessage = string.Empty;
        internal string _stackTrace = string.Empty;
        internal LogType _logType;
        internal string _partMessage = string.Empty;
        private readonly LinkedListNode<Line?> _listNode;

        public Line() => _listNode = new LinkedListNode<Line?>(this);

        public string _pFullMessage => _fullMessage;

        public string _pStackTrace => _stackTrace;

        public LogType _pLogType => _logType;

        public string _pPartMessage => _partMessage;

        public LinkedListNode<Line?> _pObjectPoolListNode => _listNode;
    }

    private readonly ObjectPoolFF<Line> _lines;
    private readonly int _partMessageLength;
    private bool _isLoggingPaused;
    private DLineFilter? _lineFilter;

    public LogData(int poolSize, int partMessageLength)
    {
        _partMessageLength = partMessageLength;
        _lines = new ObjectPoolFF<Line>(Math.Max(0, poolSize), static () => new Line(), null);
    }

    public event Action<ILine>? _pOnLineAdded;

    public event Action<ILine>? _pOnLineRemoved;

    public bool _pIsLoggingPaused
    {
        get => _isLoggingPaused;
        set => _isLoggingPaused = value;
    }

    public DLineFilter? _pLineFilter
    {
        set => _lineFilter = value;
    }

    /// <summary>The newest line, or null when there is none.</summary>
    public ILine? _pLastLine => _lines.ActiveList.Last?.Value;

    public void OnLog(string message, string stackTrace, LogType logType)
    {
        if (_isLoggingPaused) return;
        if (_lineFilter is not null && !_lineFilter(message, stackTrace, logType)) return;
        AddLine(message ?? string.Empty, stackTrace ?? string.Empty, logType);
    }

    /// <summary>Announces every line's removal, oldest first, then frees them all.</summary>
    public void Reset()
    {
        for (var node = _lines.ActiveList.First; node is not null; node = node.Next)
            if (node.Value is not null) _pOnLineRemoved?.Invoke(node.Value);
        _lines.FreeAll();
    }

    public IEnumerator<ILine> GetEnumerator()
    {
        for (var node = _lines.ActiveList.First; node is not null; node = node.Next)
            if (node.Value is not null) yield return node.Value;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void AddLine(string message, string stackTrace, LogType logType)
    {
        var line = _lines.Allocate();
        if (line is null)
        {
            var oldest = _lines.ActiveList.First?.Value;
            if (oldest is null) return; // a pool without records keeps nothing
            _lines.Free(oldest);
            line = _lines.Allocate();
            if (line is null) return;
            _pOnLineRemoved?.Invoke(line); // still holding the line it is about to lose
        }
        line._fullMessage = message;
        line._stackTrace = stackTrace;
        line._logType = logType;
        line._partMessage = message.Length > _partMessageLength ? message[..Math.Max(0, _partMessageLength)] : message;
        _pOnLineAdded?.Invoke(line);
    }
}
