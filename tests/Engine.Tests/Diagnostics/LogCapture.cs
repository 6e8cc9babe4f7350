/*
 * Subscribes to the static Log on construction and stores each message with the id of the thread
 * that delivered it. Disposal unsubscribes, puts the console switch back and clears the handlers
 * again, so a using block keeps one test's subscribers from reaching the next.
 */
namespace Pravok.Engine.Tests.Diagnostics;

/// <summary>Records every log message from a clean log, with console output off, until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _console;

    public LogCapture()
    {
        Log.ClearHandlers();
        // Read before the switch is turned off, because Dispose puts this value back.
        _console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.MessageReceived += OnMessage;
    }

    public List<Message> Messages { get; } = new();

    public IEnumerable<Message> OfType(LogType type) => Messages.Where(m => m.Type == type);

    private void OnMessage(string message, string stackTrace, LogType type) =>
        Messages.Add(new Message(message, stackTrace, type, Environment.CurrentManagedThreadId));

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.WriteToConsole = _console;
        Log.ClearHandlers();
    }

    public sealed record Message(string Text, string StackTrace, LogType Type, int ThreadId);
}
