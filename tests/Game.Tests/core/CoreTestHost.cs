using KelvorEngine;
using Pravok.Engine;

namespace Pravok.Game.Tests.Core;

/// <summary>
/// A clean engine with one empty scene, the framework's statics cleared and the log captured. Tests that define
/// their own singleton types clear those themselves.
/// </summary>
internal sealed class CoreTestHost : IDisposable
{
    private readonly List<(LogType Type, string Message)> _logs = new();

    public CoreTestHost()
    {
        EngineRuntime.Reset(clearContent: true);
        Host = new HeadlessHost(1f / 60f, resetEngine: false);
        Scene = SceneManager.CreateScene("Test");
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public IReadOnlyList<(LogType Type, string Message)> Logs => _logs;

    public void Step(int frames = 1) => Host.Step(frames);

    public int CountLogs(LogType type, string message) => _logs.Count(l => l.Type == type && l.Message == message);

    public int CountLogsStartingWith(LogType type, string prefix) => _logs.Count(l => l.Type == type && l.Message.StartsWith(prefix, StringComparison.Ordinal));

    public int CountLogs(LogType type) => _logs.Count(l => l.Type == type);

    private void OnLog(string message, string stackTrace, LogType type) => _logs.Add((type, message));

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Host.Dispose();
        EngineRuntime.Reset(clearContent: true);
    }
}
