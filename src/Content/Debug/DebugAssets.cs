using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Debug;

/// <summary>What the developer tools load by name: the flat-colour shader of the debug shapes and the floating-text template.</summary>
public static class DebugAssets
{
    public const string DrawShaderName = "DebugDrawShader";

    public static void RegisterAll()
    {
        string path = Shader.ResourceFolder + DrawShaderName;
        if (!Resources.Contains(path)) Resources.Register(path, new Shader(DrawShaderName, passCount: 1));
        // A template destroyed by an engine reset is made again.
        if (!Resources.Load<SceneObject>(DebugFloatingTextPool.PREFAB_NAME))
            Resources.Register(DebugFloatingTextPool.PREFAB_NAME, FloatingTextTemplate.Build());
    }
}
