using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Effects;

/// <summary>
/// Keeps its object where a camera stands, turned as it looks, after every update of the frame, so what hangs under
/// it stays in front of that camera: the tool view's pose when <see cref="_toolView"/> is set (where that view will
/// be once its blend is over, which is where the smash stage must place its rock), else the main camera.
/// </summary>
public class ViewAnchor : Component
{
    [Serialized] internal bool _toolView;

    protected override void OnAfterUpdates() => Follow();

    protected override void OnEnabled() => Follow();

    private void Follow()
    {
        if (_toolView)
        {
            var manager = CameraManager._instance;
            var view = manager ? manager!._toolCamera : null;
            if (!view) return;
            var pose = view!.Evaluate();
            Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            return;
        }
        var camera = Camera.Main;
        if (!camera) return;
        Transform.SetPositionAndRotation(camera!.Transform.Position, camera.Transform.Rotation);
    }
}
