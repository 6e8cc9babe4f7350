using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.Gameplay;

/// <summary>
/// A clean engine with one scene and no registered content, a save facade on a memory back end whose disk can be
/// reopened, zeroed currency and an English number format. Sounds and haptics asked for are recorded in order.
/// Player and camera statics start empty.
/// </summary>
internal sealed class GameplayScope : IDisposable
{
    private readonly SaveDataScope _save;

    /// <summary>With <paramref name="disk"/>, the store starts with what an earlier run saved.</summary>
    public GameplayScope(IDictionary<string, object>? disk = null)
    {
        EngineRuntime.Reset(clearContent: true);
        Backend = new MemoryBackend(disk: disk);
        _save = new SaveDataScope(Backend);
        SaveDataScope.SetCulture("en-US");
        SceneManager.CreateScene("Gameplay");
        RecordFeedback();
    }

    private void RecordFeedback()
    {
        GameFeedback.PlaySound = (id, pos) => Feedback.Add(pos is { } p ? $"sound {id} at {p.X:0.##},{p.Y:0.##},{p.Z:0.##}" : $"sound {id}");
        GameFeedback.PlaySoundFollowing = (id, t) => Feedback.Add($"sound {id} following {t.Name}");
        GameFeedback.Haptic = type => Feedback.Add($"haptic {type}");
    }

    public MemoryBackend Backend { get; private set; }

    public HeadlessHost Host => _save.Host;

    public List<string> Feedback { get; } = new();

    public IEnumerable<string> Warnings => _save.Warnings;

    public IEnumerable<string> Errors => _save.Errors;

    public IEnumerable<string> InfoMessages => _save.Messages.Where(m => m.Type == LogType.Info).Select(m => m.Message);

    /// <summary>Saves the global group, then starts over as after a restart on what reached the disk: the scene's
    /// objects are gone and the statics cleared.</summary>
    public void SaveAndRestart()
    {
        SaveDataFacade.Save();
        foreach (var obj in ObjectRegistry.FindAll<SceneObject>())
            if (!obj.IsTemplate && obj.Transform.Parent is null) EngineObject.DestroyImmediate(obj);
        Backend = Backend.ReopenFromDisk();
        SaveDataScope.Reopen(Backend);
        RecordFeedback();
    }

    /// <summary>A data-asset registry holding <paramref name="assets"/>, as the boot scene has.</summary>
    public static KelvorScriptableObjectReference Register(params DataAsset[] assets)
    {
        var registry = new SceneObject("Registry").AddComponent<KelvorScriptableObjectReference>();
        registry._scriptableObjects = assets;
        return registry;
    }

    public void Dispose()
    {
        _save.Dispose();
        EngineRuntime.Reset(clearContent: true);
    }
}
