using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Cameras;
using Pravok.Engine.Rendering;

namespace Pravok.Content.World;

/// <summary>
/// The main camera with the camera rig and the impulse source for shakes, and the three game views under the
/// camera manager: the map view over the player's shoulder from behind and above (screen up is world +z), the
/// close tool view of a dig, and the unlock view that a reward sequence points at what it opened.
/// </summary>
public static class CameraBuilder
{
    /// <summary>
    /// Far enough back and up that from the start, and a few steps away from it, the prices of the chunks on all four
    /// sides stand on the screen between the money counter and the inventory bar.
    /// </summary>
    public static readonly Vector3 MapOffset = new(0f, 16f, -16f);
    public static readonly Vector3 ToolOffset = new(0f, 4.5f, -5f);
    public static readonly Vector3 UnlockOffset = new(0f, 13f, -10f);
    public const float FieldOfView = 60f;

    public static CameraManager Build(Transform player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = WorldPalette.Sky;
        camera.FieldOfView = FieldOfView;
        // Where the map view will put it, so the first frame already looks at the player.
        camera.Transform.Position = player.Position + MapOffset;
        camera.Transform.LookAt(player.Position);
        var rig = cameraObject.AddComponent<CameraRig>();
        rig.BlendDuration = 0.8f;
        var impulse = cameraObject.AddComponent<CameraImpulseSource>();

        var managerObject = new SceneObject("Cameras");
        var manager = managerObject.AddComponent<CameraManager>();
        manager._mapCamera = View(managerObject, "Map Camera", player, MapOffset, player, 1);
        manager._toolCamera = View(managerObject, "Tool Camera", player, ToolOffset, player, 0);
        manager._toolCamera.LookAtOffset = new Vector3(0f, 0.8f, 0f);
        manager._unlockCamera = View(managerObject, "Unlock Camera", null, UnlockOffset, null, 0);
        manager._impulse = impulse;
        return manager;
    }

    private static VirtualCamera View(SceneObject parent, string name, Transform? follow, Vector3 offset, Transform? lookAt, int priority)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var view = obj.AddComponent<VirtualCamera>();
        view.Follow = follow;
        view.FollowOffset = offset;
        view.LookAt = lookAt;
        view.FieldOfView = FieldOfView;
        view.Priority = priority;
        return view;
    }
}
