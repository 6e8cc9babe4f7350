using System.Text;
using Pravok.Engine;

/// <summary>
/// Mirrors every engine log message into "MotraLog.txt" in the data folder, so the log of a run can be read
/// after it. The file is recreated when the component is created and written with CR LF line ends; it is flushed
/// after every frame, on an exception and when the app comes back, and closed when the app quits or the
/// component goes. A file that cannot be created or written ends the mirror with one warning.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The file is closed when the app quits or the component is destroyed.")]
public class DebugLogSerializer : Component
{
    private const string FileName = "MotraLog.txt";

    private static string s_logFilePath = string.Empty;

    private readonly byte[] _newLineBytes = Encoding.UTF8.GetBytes("\r\n");
    private FileStream? _logFileStream;
    private bool _subscribed;
    private bool _finalised;

    /// <summary>Full path of the mirror file; empty until a component has been created.</summary>
    public static string _sLogFilePath => s_logFilePath;

    [StaticReset]
    internal static void ResetStatics() => s_logFilePath = string.Empty;

    protected override void OnCreated()
    {
        s_logFilePath = AppFolders.PersistentDataPath + "/" + FileName;
        Log.Info("[DebugLogSerializer] Log file path: " + s_logFilePath);
        Log.MessageReceived += OnLogMessage;
        _subscribed = true;
        try
        {
            _logFileStream = new FileStream(s_logFilePath, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop("cannot be created", e);
        }
    }

    protected override void OnAfterUpdates() => Flush();

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        WriteEntry("Application was paused!", string.Empty);
        Flush();
    }

    protected override void OnApplicationQuit() => Finalise("quit");

    protected override void OnDestroyed()
    {
        Finalise("destroyed");
        Unsubscribe();
    }

    private void OnLogMessage(string message, string stackTrace, LogType type)
    {
        if (_logFileStream is null) return;
        WriteEntry(message, stackTrace);
        if (type != LogType.Exception) return;
        WriteEntry("Exception detected! Flushing log file!", string.Empty);
        Flush();
    }

    /// <summary>The text, then the trace's second line when it has one, each ended, then an empty line.</summary>
    private void WriteEntry(string message, string stackTrace)
    {
        if (_logFileStream is null) return;
        try
        {
            WriteText(message);
            _logFileStream.Write(_newLineBytes);
            var second = SecondLine(stackTrace);
            if (second.Length > 0)
            {
                WriteText(second);
                _logFileStream.Write(_newLineBytes);
            }
            _logFileStream.Write(_newLineBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop("cannot be written", e);
        }
    }

    // A message of several lines keeps the file's CR LF ends throughout.
    private void WriteText(ReadOnlySpan<char> text)
    {
        while (text.Length > 0)
        {
            int lf = text.IndexOf('\n');
            var line = lf < 0 ? text : text[..lf];
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            WriteUtf8(line);
            if (lf < 0) return;
            _logFileStream!.Write(_newLineBytes);
            text = text[(lf + 1)..];
        }
    }

    private void WriteUtf8(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return;
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> bytes = max <= 1024 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(text, bytes);
        _logFileStream!.Write(bytes[..n]);
    }

    /// <summary>The part between the trace's first and second line feeds (or its end); empty for one line.</summary>
    internal static ReadOnlySpan<char> SecondLine(string stackTrace)
    {
        if (string.IsNullOrEmpty(stackTrace)) return default;
        int first = stackTrace.IndexOf('\n');
        if (first < 0) return default;
        var rest = stackTrace.AsSpan(first + 1);
        int second = rest.IndexOf('\n');
        var line = second < 0 ? rest : rest[..second];
        return line.Length > 0 && line[^1] == '\r' ? line[..^1] : line;
    }

    private void Flush()
    {
        if (_logFileStream is null) return;
        try
        {
            _logFileStream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop("cannot be written", e);
        }
    }

    private void Finalise(string occasion)
    {
        if (_finalised || _logFileStream is null) return;
        WriteEntry("External Message Handler destroyed [" + occasion + "]", string.Empty);
        Flush();
        Close();
        _finalised = true;
    }

    /// <summary>Ends the mirror; the listener goes before the warning, so the warning cannot come back here.</summary>
    private void Stop(string what, Exception e)
    {
        Unsubscribe();
        Close();
        Log.Warning("[DebugLogSerializer] The log file \"" + s_logFilePath + "\" " + what + "; the log is not mirrored: " + e.Message);
    }

    private void Close()
    {
        var stream = _logFileStream;
        _logFileStream = null;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Whatever did not reach the disk is lost with the handle; there is nowhere left to report it.
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        Log.MessageReceived -= OnLogMessage;
        _subscribed = false;
    }
}
