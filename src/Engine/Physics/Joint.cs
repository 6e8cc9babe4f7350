using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// Base of the joints: ties the body on its own object to <see cref="ConnectedBody"/> (or, without one, to its place
/// in the world). A joint whose holding force or torque in a step exceeds its break limit breaks: it stops holding and
/// is destroyed at the end of the frame. Limits default to infinity (unbreakable).
/// </summary>
public abstract class Joint : Component
{
    [Serialized] internal Rigidbody? _connectedBody;
    [Serialized] internal float _breakForce = float.PositiveInfinity;
    [Serialized] internal float _breakTorque = float.PositiveInfinity;

    // Captured pose of the body relative to the connected body (or the world).
    internal bool _hasAnchor;
    internal Vector3 _anchorPosition;
    internal Quaternion _anchorRotation = Quaternion.Identity;
    internal bool _broken;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            _hasAnchor = false;
        }
    }

    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = MathF.Max(0f, value);
    }

    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = MathF.Max(0f, value);
    }

    /// <summary>The body this joint moves: the running body on its own object.</summary>
    public Rigidbody? Body => GetComponent<Rigidbody>() is { } rb && rb._running ? rb : null;

    internal override void EngineRunningChanged(bool running)
    {
        if (running) PhysicsWorld.Get().AddJoint(this);
        else PhysicsWorld.Current?.RemoveJoint(this);
    }

    internal override void EngineRemoved() => PhysicsWorld.Current?.RemoveJoint(this);
}
