using Pravok.Engine;

/// <summary>Calls <see cref="OnUpdateFunction"/> every frame, for plain objects that need a frame step; survives scene loads.</summary>
public class UpdateForwarder : Component
{
    public Action? OnUpdateFunction;

    protected override void OnCreated() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void OnFrame() => OnUpdateFunction?.Invoke();
}
