/*
 * Tests the static camera switches, which act on the newest manager by raising one of its three
 * virtual cameras to priority 1 and setting the others to 0. The constructor builds a main camera
 * with a rig that shows the virtual camera of highest priority. Tests create a manager, call a
 * switch or a shake, and step the host before reading the rig, because the rig moves when frames
 * run. Without a manager the static calls must only log a warning.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Cameras;
using Pravok.Engine.Rendering;

namespace Pravok.Game.Tests.Gameplay.Cameras;

public sealed class CameraManagerTests : IDisposable
{
    private readonly GameplayScope _scope = new();
    private readonly CameraRig _rig;

    public CameraManagerTests()
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        _rig = main.AddComponent<CameraRig>();
        // With no blend time the rig jumps straight to the chosen camera, so a single step is
        // enough to compare exact positions.
        _rig.BlendDuration = 0f;
    }

    public void Dispose() => _scope.Dispose();

    private static VirtualCamera View(string name, Vector3 position, int priority = 0)
    {
        var camera = new SceneObject(name).AddComponent<VirtualCamera>();
        camera.Transform.Position = position;
        camera.Priority = priority;
        return camera;
    }

    private static CameraManager Manager(string name = "Cameras")
    {
        var manager = new SceneObject(name).AddComponent<CameraManager>();
        manager._unlockCamera = View("Unlock", new Vector3(0, 5, 0));
        // The map camera starts raised, so "0,1,0" is the state of a manager that was never
        // switched.
        manager._mapCamera = View("Map", new Vector3(0, 14, -11), priority: 1);
        manager._toolCamera = View("Tool", new Vector3(0, 3, -2));
        manager._impulse = new SceneObject("Impulse").AddComponent<CameraImpulseSource>();
        return manager;
    }

    /// <summary>
    /// The order is unlock, map, tool, so "0,0,1" means that the tool camera is raised.
    /// </summary>
    private static string Priorities(CameraManager m) => $"{m._unlockCamera!.Priority},{m._mapCamera!.Priority},{m._toolCamera!.Priority}";

    [Theory]
    [InlineData("tool", "0,0,1", "Tool")]
    [InlineData("unlock", "1,0,0", "Unlock")]
    [InlineData("tool,map", "0,1,0", "Map")]
    [InlineData("unlock,tool", "0,0,1", "Tool")]
    [InlineData("tool,unlock,map", "0,1,0", "Map")]
    public void EachSwitchRaisesOneCameraAndTheRigShowsIt(string switches, string priorities, string shown)
    {
        var manager = Manager();
        var target = new SceneObject("Reward").Transform;
        // Switches run one after another without a frame between them, so the last one must also
        // lower what the earlier ones raised. The map cases come after another switch because map
        // is already the starting state.
        foreach (var name in switches.Split(','))
        {
            switch (name)
            {
                case "map": CameraManager.SwitchToMapCam(); break;
                case "tool": CameraManager.SwitchToToolCam(); break;
                default: CameraManager.SwitchToUnlockCam(target); break;
            }
        }
        _scope.Host.Step(1);

        Assert.Equal(priorities, Priorities(manager));
        Assert.Equal(shown, _rig.LiveCamera!.Name);
    }

    [Fact]
    public void TheUnlockCameraFollowsAndLooksAtWhatWasUnlocked()
    {
        var manager = Manager();
        var unlock = manager._unlockCamera!;
        unlock.FollowOffset = new Vector3(0, 6, -6);
        var chunk = new SceneObject("Chunk (1,0)").Transform;
        chunk.Position = new Vector3(15, 0, 0);

        CameraManager.SwitchToUnlockCam(chunk);
        _scope.Host.Step(1);

        Assert.Same(chunk, unlock.Follow);
        Assert.Same(chunk, unlock.LookAt);
        // The target at (15, 0, 0) plus the offset (0, 6, -6) gives this point, so the camera's
        // own starting position (0, 5, 0) no longer counts.
        Assert.Equal(new Vector3(15, 6, -6), _rig.Transform.Position);
        var towards = Vector3.Normalize(chunk.Position - _rig.Transform.Position);
        Assert.True(Vector3.Dot(towards, _rig.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void TheNewestManagerIsTheOneSwitched()
    {
        var older = Manager("Older");
        var newer = Manager("Newer");

        CameraManager.SwitchToToolCam();

        // The older manager still has its starting priorities, which shows that the static call
        // reached one manager and not both.
        Assert.Equal("0,1,0", Priorities(older));
        Assert.Equal("0,0,1", Priorities(newer));
    }

    [Fact]
    public void AShakeMovesTheViewAndDiesAway()
    {
        Manager();
        // Lets the rig settle on the map camera first, so the stored position is the resting one
        // and a later difference comes from the shake.
        _scope.Host.Step(2);
        var still = _rig.Transform.Position;

        CameraManager.ScreenShake();
        _scope.Host.Step(3);
        Assert.NotEqual(still, _rig.Transform.Position);

        _scope.Host.StepSeconds(1f);
        // The comparison is exact: after a second the shake must have ended completely and left no
        // offset behind, not just have become small.
        Assert.Equal(still, _rig.Transform.Position);
    }

    [Fact]
    public void WithoutAManagerTheSwitchesDoNothingButSaySo()
    {
        CameraManager.SwitchToMapCam();
        // A null target must be accepted too when there is no manager; the count of three below
        // stands for one warning from each call.
        CameraManager.SwitchToUnlockCam(null);
        CameraManager.ScreenShake();

        Assert.Equal(3, _scope.Warnings.Count(w => w.StartsWith("[CameraManager] ", StringComparison.Ordinal)));
    }
}
