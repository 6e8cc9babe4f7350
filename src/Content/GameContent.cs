using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content;

/// <summary>
/// The authored content and the first scene. Until the scene catalogue and the real world arrive, the boot scene
/// is a small lit yard of primitive shapes that shows the drawing works end to end.
/// </summary>
public static class GameContent
{
    public const string BootSceneName = "Boot";

    /// <summary>Registers the authored content (nothing yet: the boot scene is built directly).</summary>
    public static void RegisterAll() { }

    /// <summary>Builds the boot scene and makes it the active scene.</summary>
    public static Scene BuildBootScene()
    {
        var scene = SceneManager.CreateScene(BootSceneName);

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearColor = new Color(0.53f, 0.77f, 0.93f);
        camera.FieldOfView = 45f;
        camera.Transform.Position = new Vector3(0, 14, -11);
        camera.Transform.LookAt(Vector3.Zero);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = VectorMath.Euler(50, -30, 0);
        sun.Intensity = 0.9f;

        AddShape("Ground", PrimitiveMeshes.Plane(), new Color(0.87f, 0.78f, 0.56f), new Vector3(0, 0, 0), new Vector3(2, 1, 2));
        AddShape("Box", PrimitiveMeshes.Box(), new Color(0.9f, 0.12f, 0.12f), new Vector3(-4, 0.75f, 1), new Vector3(1.5f));
        AddShape("Sphere", PrimitiveMeshes.Sphere(), new Color(0.12f, 0.35f, 0.95f), new Vector3(-2, 0.75f, -1.5f), new Vector3(1.5f));
        AddShape("Cylinder", PrimitiveMeshes.Cylinder(), new Color(0.1f, 0.75f, 0.2f), new Vector3(0, 1, 1.5f), Vector3.One);
        AddShape("Capsule", PrimitiveMeshes.Capsule(), new Color(1f, 0.65f, 0.05f), new Vector3(2, 1, -1.5f), Vector3.One);
        AddShape("Rock", PrimitiveMeshes.Rock(seed: 7), new Color(0.7f, 0.2f, 0.85f), new Vector3(4, 0.45f, 1), new Vector3(2f));

        new SceneObject("Frame Rate").AddComponent<FrameRateDisplay>();
        return scene;
    }

    private static void AddShape(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
    }
}
