/*
 * Checks that CameraDepthTextureMode hands its mode to the camera on the same object, both when
 * that object is created from a template and when the property is set, and that it keeps its value
 * without errors where there is no camera.
 */
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Ui;

public class CameraDepthTextureModeTests
{
    [Fact]
    public void TheCameraOnItsObjectTakesTheModeWhenCreatedAndWhenItChanges()
    {
        using var scope = new TestScope();
        var template = new SceneObject("Template");
        template.AddComponent<Camera>();
        // AddComponent has already created the component when this field is assigned, and a field
        // assignment runs no code, so the template's own camera stays at None.
        template.AddComponent<CameraDepthTextureMode>()._depthTextureMode = DepthTextureMode.Depth;
        Assert.Equal(DepthTextureMode.None, template.GetComponent<Camera>()!.DepthTextureMode);

        var copy = EngineObject.Instantiate(template);
        var camera = copy.GetComponent<Camera>()!;
        Assert.Equal(DepthTextureMode.Depth, camera.DepthTextureMode);

        copy.GetComponent<CameraDepthTextureMode>()!.depthTextureMode = DepthTextureMode.Depth | DepthTextureMode.MotionVectors;
        Assert.Equal(DepthTextureMode.Depth | DepthTextureMode.MotionVectors, camera.DepthTextureMode);
    }

    [Fact]
    public void WithoutACameraNothingHappens()
    {
        using var scope = new TestScope();
        var mode = new SceneObject("NoCamera").AddComponent<CameraDepthTextureMode>();
        mode.depthTextureMode = DepthTextureMode.DepthNormals;
        Assert.Equal(DepthTextureMode.DepthNormals, mode.depthTextureMode);
        Assert.Empty(scope.Errors);
    }
}
