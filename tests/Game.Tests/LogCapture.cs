/*
 * Subscribes to the static log event on construction and stores each message with its type;
 * Dispose must run, or the event keeps this instance alive and recording.
 */
using Pravok.Engine;

namespace Pravok.Game.Tests;

/// <summary>Records what the engine log receives while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(string Message, LogType Type)> Messages = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    private void OnMessage(string message, string stackTrace, LogType type) => Messages.Add((message, type));

    public bool Has(LogType type, string message) => Messages.Contains((message, type));

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
