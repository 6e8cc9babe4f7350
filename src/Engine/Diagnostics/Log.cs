using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Pravok.Engine;

/// <summary>
/// The engine log: debug, info, warning, error and exception messages with an optional context object.
/// Subscribers to <see cref="MessageReceived"/> get message, stack trace and type on the main thread; messages
/// logged from another thread are queued and delivered in the next frame. A subscriber that throws is reported
/// to the console and the others still run.
/// </summary>
public static class Log
{
    /// <summary>Receives message, stack trace and type.</summary>
    public delegate void MessageHandler(string message, string stackTrace, LogType type);

    private static MessageHandler? s_handlers;
    private static readonly object s_pendingLock = new();
    private static readonly List<(string Message, string Trace, LogType Type)> s_pending = new();
    private static int s_mainThreadId = Environment.CurrentManagedThreadId;
    [ThreadStatic] private static int t_dispatchDepth;

    /// <summary>
    /// Least severe level written to the console; tests raise it to keep their output quiet, and Debug shows
    /// everything. Subscribers get every message whatever the level.
    /// </summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Info;

    /// <summary>Whether messages are written to the console at all.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Stack traces are captured for plain messages only while someone listens (they cost allocations).</summary>
    public static bool CaptureStackTraces { get; set; } = true;

    public static event MessageHandler? MessageReceived
    {
        add
        {
            MessageHandler? old, updated;
            do { old = s_handlers; updated = (MessageHandler?)Delegate.Combine(old, value); }
            while (Interlocked.CompareExchange(ref s_handlers, updated, old) != old);
        }
        remove
        {
            MessageHandler? old, updated;
            do { old = s_handlers; updated = (MessageHandler?)Delegate.Remove(old, value); }
            while (Interlocked.CompareExchange(ref s_handlers, updated, old) != old);
        }
    }

    // Not inlined: the caller's trace skips a fixed number of frames.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Debug(string message, object? context = null) => Write(LogType.Debug, message, context, null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(string message, object? context = null) => Write(LogType.Info, message, context, null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string message, object? context = null) => Write(LogType.Warning, message, context, null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string message, object? context = null) => Write(LogType.Error, message, context, null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, string message, object? context = null)
    {
        if (!condition) Write(LogType.Assert, message, context, null);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Exception(Exception exception, object? context = null) =>
        Write(LogType.Exception, exception.GetType().FullName + ": " + exception.Message, context, exception);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Write(LogType type, string message, object? context, Exception? exception)
    {
        message ??= string.Empty;
        // An exception that was never thrown has no trace of its own; the caller's is the next best.
        string trace = exception?.StackTrace
            ?? (s_handlers is not null && (CaptureStackTraces || exception is not null) ? CallerTrace() : string.Empty);

        // Debug has the highest number, so it shows only at the console level Debug.
        if (WriteToConsole && (type <= ConsoleLevel || type == LogType.Exception))
            WriteConsole(type, message, context, exception);

        if (s_handlers is null) return;
        if (Environment.CurrentManagedThreadId != s_mainThreadId)
        {
            lock (s_pendingLock) s_pending.Add((message, trace, type));
            return;
        }
        Dispatch(message, trace, type);
    }

    private static void Dispatch(string message, string trace, LogType type)
    {
        var handlers = s_handlers;
        if (handlers is null) return;
        if (t_dispatchDepth > 4) return; // a handler that keeps logging must not recurse without end
        t_dispatchDepth++;
        try
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try
                {
                    ((MessageHandler)d)(message, trace, type);
                }
                catch (Exception ex)
                {
                    Console.Error.WriteLine("[Log] A log subscriber threw: " + ex);
                }
            }
        }
        finally
        {
            t_dispatchDepth--;
        }
    }

    /// <summary>Delivers messages that were logged off the main thread; called once per frame.</summary>
    internal static void FlushPending()
    {
        if (s_pending.Count == 0) return;
        (string, string, LogType)[] items;
        lock (s_pendingLock)
        {
            items = s_pending.ToArray();
            s_pending.Clear();
        }
        foreach (var (m, t, ty) in items) Dispatch(m, t, ty);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CallerTrace()
    {
        var st = new StackTrace(3, true);
        var sb = new StringBuilder();
        foreach (var frame in st.GetFrames())
        {
            var method = frame.GetMethod();
            if (method is null) continue;
            sb.Append(method.DeclaringType?.FullName).Append(':').Append(method.Name);
            var file = frame.GetFileName();
            if (file is not null) sb.Append(" (at ").Append(Path.GetFileName(file)).Append(':').Append(frame.GetFileLineNumber()).Append(')');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static void WriteConsole(LogType type, string message, object? context, Exception? exception)
    {
        string prefix = type switch
        {
            LogType.Error => "error: ",
            LogType.Assert => "assert: ",
            LogType.Warning => "warning: ",
            LogType.Exception => "exception: ",
            LogType.Debug => "debug: ",
            _ => string.Empty,
        };
        string ctx = context is EngineObject eo && EngineObject.IsAlive(eo) ? $" [{eo.Name}]" : string.Empty;
        var writer = type is LogType.Info or LogType.Debug ? Console.Out : Console.Error;
        try
        {
            writer.WriteLine(prefix + message + ctx);
            if (exception is not null) writer.WriteLine(exception.StackTrace);
        }
        catch (IOException)
        {
            // The terminal is gone (it was closed, which also quits the game): the quit path must still run.
            WriteToConsole = false;
        }
    }

    /// <summary>Marks the calling thread as the main thread (the host does this at start).</summary>
    internal static void BindMainThread() => s_mainThreadId = Environment.CurrentManagedThreadId;

    // Handlers and console settings stay: a reset starts the engine over, not the process that listens to it.
    [StaticReset]
    internal static void ResetStatics() => BindMainThread();

    /// <summary>Drops every handler and any message still waiting for the main thread.</summary>
    internal static void ClearHandlers()
    {
        s_handlers = null;
        lock (s_pendingLock) s_pending.Clear();
    }
}
