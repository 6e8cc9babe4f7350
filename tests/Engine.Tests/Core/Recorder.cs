namespace Pravok.Engine.Tests.Core;

/// <summary>Writes every lifecycle handler it receives to one shared list, as "object.handler".</summary>
public class Recorder : Component
{
    public static readonly List<string> Calls = new();

    /// <summary>Run inside the created handler, for cases that act there (it runs inside AddComponent).</summary>
    public static Action<Recorder>? WhenCreated { get; set; }

    public static void Reset()
    {
        Calls.Clear();
        WhenCreated = null;
    }

    private void Note(string handler) => Calls.Add(SceneObject.Name + "." + handler);

    protected internal override void OnCreated()
    {
        Note("created");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnBeforeFirstFrame() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterUpdates() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");
}
