/*
 * Checks with a real Camera component that a CameraRig on the same object passes the live virtual
 * camera's field of view to it and moves their shared object to that camera's position.
 */
using System.Numerics;
using Pravok.Engine.Cameras;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Tests.Cameras;

public class CameraLensTests
{
    [Fact]
    public void TheRigDrivesTheRealCameraOnItsObject()
    {
        using var host = new HeadlessHost();
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraRig>();
        var shot = new SceneObject("Shot").AddComponent<VirtualCamera>();
        shot.Transform.Position = new Vector3(0, 14, -11);
        shot.FieldOfView = 30f;
        shot.Priority = 10;

        host.Step(2);

        Assert.Equal(30f, camera.FieldOfView, 3);
        Assert.Equal(new Vector3(0, 14, -11), cameraObject.Transform.Position);
    }
}
