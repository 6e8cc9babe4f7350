using System.Numerics;

namespace Pravok.Engine.Cameras;

/// <summary>
/// One view the <see cref="CameraRig"/> can show: while enabled on an active object it is a candidate, and the rig
/// shows the candidate of highest <see cref="Priority"/> (on a tie, the one enabled or raised most recently).
/// <para>Its pose: with a <see cref="Follow"/> target, the target's position plus <see cref="FollowOffset"/> (in world
/// axes, or turned with the target when <see cref="OffsetInTargetSpace"/> is set); else its own transform's position.
/// With a <see cref="LookAt"/> target it turns to face that target's position plus <see cref="LookAtOffset"/> (world
/// axes, world up); else it keeps its own transform's rotation. When a target drives it, the pose is written back to
/// its own transform while it is shown, so the transform tells where it looks.</para>
/// </summary>
public sealed class VirtualCamera : Component
{
    // Keeps running over resets; only the order of raises counts.
    [SurvivesReset] private static long s_lastRaise;

    [Serialized] internal int _priority;
    [Serialized] internal Transform? _follow;
    [Serialized] internal Vector3 _followOffset;
    [Serialized] internal bool _offsetInTargetSpace;
    [Serialized] internal Transform? _lookAt;
    [Serialized] internal Vector3 _lookAtOffset;
    [Serialized] internal float _fieldOfView = 60f;
    [Serialized] internal float _nearClip = 0.3f;
    [Serialized] internal float _farClip = 1000f;

    /// <summary>When this camera was last enabled or raised; breaks priority ties.</summary>
    internal long _raisedAt;

    /// <summary>Higher shows first. Raising it counts as the newest for ties.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (value > _priority) _raisedAt = ++s_lastRaise;
            _priority = value;
        }
    }

    public Transform? Follow { get => _follow; set => _follow = value; }

    public Vector3 FollowOffset { get => _followOffset; set => _followOffset = value; }

    /// <summary>The follow offset turns with the follow target instead of keeping to world axes.</summary>
    public bool OffsetInTargetSpace { get => _offsetInTargetSpace; set => _offsetInTargetSpace = value; }

    public Transform? LookAt { get => _lookAt; set => _lookAt = value; }

    public Vector3 LookAtOffset { get => _lookAtOffset; set => _lookAtOffset = value; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = value; }

    public float NearClip { get => _nearClip; set => _nearClip = value; }

    public float FarClip { get => _farClip; set => _farClip = value; }

    /// <summary>The pose this camera asks for now.</summary>
    public CameraPose Evaluate()
    {
        var own = Transform;
        var position = own.Position;
        var rotation = own.Rotation;
        bool driven = false;
        var follow = _follow;
        if (follow is not null && follow)
        {
            position = follow.Position + (_offsetInTargetSpace ? Vector3.Transform(_followOffset, follow.Rotation) : _followOffset);
            driven = true;
        }
        var lookAt = _lookAt;
        if (lookAt is not null && lookAt)
        {
            var direction = lookAt.Position + _lookAtOffset - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                rotation = VectorMath.LookRotation(direction, VectorMath.Up);
                driven = true;
            }
        }
        if (driven) own.SetPositionAndRotation(position, rotation);
        return new CameraPose(position, rotation, _fieldOfView, _nearClip, _farClip);
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running)
        {
            _raisedAt = ++s_lastRaise;
            CameraRigSystem.Current.AddCamera(this);
        }
        else
        {
            CameraRigSystem.Existing?.RemoveCamera(this);
        }
    }
}
