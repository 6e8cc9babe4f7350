using Pravok.Engine;

namespace Pravok.Content.Scenes;

/// <summary>A scene with nothing in it: what clearing the scene loads in place of the current one.</summary>
public static class EmptyScene
{
    public const string Name = DefaultSceneLoader.EMPTY_SCENE_NAME;

    public static void Build(Scene scene)
    {
    }
}
