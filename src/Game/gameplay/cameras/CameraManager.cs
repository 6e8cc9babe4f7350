using Pravok.Engine;
using Pravok.Engine.Cameras;

/// <summary>
/// Chooses the view among the game's three virtual cameras by priority (the rig shows the highest and blends to
/// it) and shakes the view. The newest manager created is the one the static operations use.
/// </summary>
public class CameraManager : Component
{
    private const string DEBUG_LOG_PREFIX = "[CameraManager] ";

    [Serialized] internal VirtualCamera? _mapCamera;
    [Serialized] internal VirtualCamera? _unlockCamera;
    [Serialized] internal VirtualCamera? _toolCamera;
    [Serialized] internal CameraImpulseSource? _impulse;

    internal static CameraManager? _instance;

    protected override void OnCreated() => _instance = this;

    /// <summary>The view that follows the player over the map.</summary>
    public static void SwitchToMapCam() => SetPriorities(nameof(SwitchToMapCam), 0, 1, 0);

    /// <summary>The close view of a dig minigame.</summary>
    public static void SwitchToToolCam() => SetPriorities(nameof(SwitchToToolCam), 0, 0, 1);

    /// <summary>The view of what a reward sequence unlocked: the unlock camera follows and looks at <paramref name="lookAt"/>.</summary>
    public static void SwitchToUnlockCam(Transform? lookAt)
    {
        var manager = Current(nameof(SwitchToUnlockCam));
        if (manager is null) return;
        if (manager._unlockCamera)
        {
            manager._unlockCamera!.Follow = lookAt;
            manager._unlockCamera.LookAt = lookAt;
        }
        SetPriorities(manager, 1, 0, 0);
    }

    /// <summary>One shake with the impulse source's authored settings.</summary>
    public static void ScreenShake()
    {
        var manager = Current(nameof(ScreenShake));
        if (manager is not null && manager._impulse) manager._impulse!.GenerateImpulse();
    }

    private static CameraManager? Current(string operation)
    {
        if (_instance) return _instance;
        Log.Warning(DEBUG_LOG_PREFIX + operation + ": there is no camera manager");
        return null;
    }

    private static void SetPriorities(string operation, int unlock, int map, int tool)
    {
        var manager = Current(operation);
        if (manager is not null) SetPriorities(manager, unlock, map, tool);
    }

    private static void SetPriorities(CameraManager manager, int unlock, int map, int tool)
    {
        if (manager._unlockCamera) manager._unlockCamera!.Priority = unlock;
        if (manager._mapCamera) manager._mapCamera!.Priority = map;
        if (manager._toolCamera) manager._toolCamera!.Priority = tool;
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;
}
