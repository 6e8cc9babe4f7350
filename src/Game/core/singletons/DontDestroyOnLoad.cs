using Pravok.Engine;

/// <summary>Keeps its scene object alive across scene loads.</summary>
public class DontDestroyOnLoad : Component
{
    protected override void OnCreated() => SceneObject.DontDestroyOnLoad(SceneObject);
}
