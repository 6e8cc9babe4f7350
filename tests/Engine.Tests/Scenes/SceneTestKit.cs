namespace Pravok.Engine.Tests.Scenes;

/// <summary>A clean engine with an empty scene catalogue, a shared call log and captured error messages.</summary>
internal sealed class SceneTestKit : IDisposable
{
    public static readonly List<string> Calls = new();

    private readonly Log.MessageHandler _onLog;

    public SceneTestKit()
    {
        EngineRuntime.Reset(clearContent: true);
        Host = new HeadlessHost(resetEngine: false);
        Calls.Clear();
        _onLog = (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) Errors.Add(message);
        };
        Log.MessageReceived += _onLog;
    }

    public HeadlessHost Host { get; }

    public List<string> Errors { get; } = new();

    /// <summary>Registers a scene whose builder makes one root per name, each carrying a <see cref="SceneRecorder"/>.</summary>
    public static int RegisterFlat(string scene, params string[] objects) =>
        SceneCatalogue.Register(scene, _ =>
        {
            foreach (var name in objects) new SceneObject(name).AddComponent<SceneRecorder>();
        });

    public void Dispose()
    {
        Log.MessageReceived -= _onLog;
        Host.Dispose();
    }
}
