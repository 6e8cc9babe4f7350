using System.Globalization;
using Pravok.Engine;

namespace Pravok.TestSupport;

/// <summary>
/// The one set-up and tear-down of a test: a clean engine (every registered static reset, content cleared unless
/// asked to keep it), a headless host on a manual clock with the given frame length, optionally an empty scene, the
/// log captured with console output off, and the culture put back afterwards. Disposing resets the engine again, so
/// nothing a test left behind reaches the next one.
/// </summary>
public sealed class TestScope : IDisposable
{
    private readonly List<(LogType Type, string Message)> _logs = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly bool _writeToConsole = Log.WriteToConsole;
    private readonly bool _clearContent;
    private readonly Scene? _scene;

    public TestScope(float frameDelta = 1f / 60f, string? scene = "Test", bool clearContent = true, bool emptyPreferences = false, DateTime? startUtc = null)
    {
        _clearContent = clearContent;
        EngineRuntime.Reset(clearContent);
        Host = new HeadlessHost(frameDelta, resetEngine: false, startUtc: startUtc);
        if (emptyPreferences) PreferenceStore.DeleteAll();
        if (scene is not null) _scene = SceneManager.CreateScene(scene);
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
    }

    public HeadlessHost Host { get; }

    /// <summary>The scene made at the start, if one was asked for.</summary>
    public Scene Scene => _scene ?? throw new InvalidOperationException("This scope was made without a scene.");

    public IReadOnlyList<(LogType Type, string Message)> Logs => _logs;

    public IEnumerable<string> Errors => _logs.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => _logs.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    public void Step(int frames = 1) => Host.Step(frames);

    public int CountLogs(LogType type, string message) => _logs.Count(l => l.Type == type && l.Message == message);

    public int CountLogsStartingWith(LogType type, string prefix) => _logs.Count(l => l.Type == type && l.Message.StartsWith(prefix, StringComparison.Ordinal));

    public int CountLogs(LogType type) => _logs.Count(l => l.Type == type);

    public static void SetCulture(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    private void OnLog(string message, string stackTrace, LogType type) => _logs.Add((type, message));

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = _writeToConsole;
        CultureInfo.CurrentCulture = _culture;
        Host.Dispose();
        EngineRuntime.Reset(_clearContent);
    }
}
