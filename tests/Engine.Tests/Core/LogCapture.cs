/*
 * Swaps the engine's global log settings for quiet ones and listens to its message event from
 * construction until Dispose, which unsubscribes and puts the saved settings back, so a test holds
 * it in a using statement.
 */
namespace Pravok.Engine.Tests.Core;

/// <summary>Collects what the engine logs while it lives, and keeps the console quiet meanwhile.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _consoleWas;
    private readonly bool _tracesWere;

    public LogCapture()
    {
        // Read before the assignments below overwrite them; Dispose restores these values, not
        // fixed defaults.
        _consoleWas = Log.WriteToConsole;
        _tracesWere = Log.CaptureStackTraces;
        Log.WriteToConsole = false;
        Log.CaptureStackTraces = false;
        Log.MessageReceived += OnMessage;
    }

    public List<(string Message, string StackTrace, LogType Type)> Entries { get; } = new();

    public IEnumerable<string> Of(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    private void OnMessage(string message, string stackTrace, LogType type) => Entries.Add((message, stackTrace, type));

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.WriteToConsole = _consoleWas;
        Log.CaptureStackTraces = _tracesWere;
    }
}
