using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// Puts an object's colliders (its own and those of descendants without a body of their own) under the solver.
/// A dynamic body falls with <see cref="Physics.Gravity"/>, takes forces and is pushed by contacts; a kinematic one
/// moves only where code puts it (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform) and
/// pushes dynamic bodies without being pushed. The body's pose is its transform, read at every step, so code may
/// also place it directly. A dynamic body whose motion stays below <see cref="SleepThreshold"/> for a few steps
/// sleeps until something touches it, a force reaches it or code wakes it.
/// </summary>
public sealed class Rigidbody : Component
{
    internal const int StepsToSleep = 10;

    [Serialized] internal float _mass = 1f;
    [Serialized] internal float _drag;
    [Serialized] internal float _angularDrag = 0.05f;
    [Serialized] internal bool _useGravity = true;
    [Serialized] internal bool _isKinematic;
    [Serialized] internal RigidbodyConstraints _constraints;
    [Serialized] internal float _sleepThreshold = 0.005f;

    // Solver state, owned by PhysicsWorld.
    internal Vector3 _velocity, _angularVelocity;
    internal Vector3 _force, _torque;
    internal bool _sleeping;
    internal int _lowEnergySteps;
    internal bool _awakeAtStepStart;
    internal bool _inWorld;
    internal bool _massDirty = true;
    internal float _invMass = 1f;
    internal Vector3 _invInertiaLocal = Vector3.One;
    internal Vector3 _localCenterOfMass;
    internal Vector3 _comWorld;
    internal Quaternion _rotation = Quaternion.Identity;
    internal Vector3 _lastPosition;
    internal Quaternion _lastRotation = Quaternion.Identity;
    internal bool _hasLastPose;
    internal bool _hasTargetPosition, _hasTargetRotation;
    internal Vector3 _targetPosition;
    internal Quaternion _targetRotation = Quaternion.Identity;
    internal readonly List<Collider> _colliders = new();

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Mass of '{Name}' must be a positive number; {value} ignored.", this);
                return;
            }
            _mass = value;
            _massDirty = true;
        }
    }

    /// <summary>Linear damping per second: each step the velocity is divided by (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _hasTargetPosition = _hasTargetRotation = false;
            _hasLastPose = false;
            if (!value) WakeUp();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyConstraints(ref _velocity, ref _angularVelocity);
        }
    }

    /// <summary>Motion energy per unit mass (½v² + ½ω²) below which the body falls asleep.</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set => _sleepThreshold = MathF.Max(0f, value);
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            ApplyConstraints(ref _velocity, ref _angularVelocity);
            WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            ApplyConstraints(ref _velocity, ref _angularVelocity);
            WakeUp();
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; _hasLastPose = false; WakeUp(); }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; _hasLastPose = false; WakeUp(); }
    }

    /// <summary>The centre of mass in world space: the volume-weighted centre of the body's colliders.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            PhysicsWorld.Current?.RefreshMass(this);
            return Transform.Position + Vector3.Transform(_localCenterOfMass, Transform.Rotation);
        }
    }

    public bool IsSleeping() => _sleeping;

    public void WakeUp()
    {
        _sleeping = false;
        _lowEnergySteps = 0;
    }

    public void Sleep()
    {
        if (_isKinematic) return;
        _sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        ApplyConstraints(ref _velocity, ref _angularVelocity);
        WakeUp();
    }

    /// <summary>Torque about world axes, read like <see cref="AddForce"/> (impulse modes change the angular velocity at once).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        PhysicsWorld.Current?.RefreshMass(this);
        var rot = Transform.Rotation;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += torque * _mass; break;
            case ForceMode.Impulse: _angularVelocity += InverseInertiaTimes(rot, torque); break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
        ApplyConstraints(ref _velocity, ref _angularVelocity);
        WakeUp();
    }

    /// <summary>A force at a world point: the linear part as <see cref="AddForce"/>, plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var arm = position - WorldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>: full <paramref name="explosionForce"/> at the centre,
    /// falling off linearly to nothing at <paramref name="explosionRadius"/> (a radius of 0 does not fall off),
    /// applied at the body's nearest collider point. The upwards modifier lowers the apparent centre, lifting the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var com = WorldCenterOfMass;
        var nearest = com;
        float best = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (!c._inWorld || c._isTrigger) continue;
            var p = c.ClosestPoint(explosionPosition);
            float d = Vector3.DistanceSquared(p, explosionPosition);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        float distance = Vector3.Distance(nearest, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        var dir = VectorMath.SafeNormalize(com - centre);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForceAtPosition(dir * (explosionForce * scale), nearest, mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> at the next step, as motion (it pushes what it meets); a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic)
        {
            _targetPosition = position;
            _hasTargetPosition = true;
        }
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic)
        {
            _targetRotation = VectorMath.NormalizeSafe(rotation);
            _hasTargetRotation = true;
        }
        else Rotation = rotation;
    }

    internal Vector3 InverseInertiaTimes(Quaternion rot, Vector3 v)
    {
        var local = Vector3.Transform(v, Quaternion.Conjugate(rot));
        return Vector3.Transform(local * _invInertiaLocal, rot);
    }

    internal void ApplyConstraints(ref Vector3 v, ref Vector3 w)
    {
        var c = _constraints;
        if (c == RigidbodyConstraints.None) return;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
    }

    internal bool IsDynamic => !_isKinematic;

    /// <summary>The running body on this transform's object or its nearest ancestor with one.</summary>
    internal static Rigidbody? FindFor(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb._running) return rb;
        }
        return null;
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running) PhysicsWorld.Get().AddBody(this);
        else PhysicsWorld.Current?.RemoveBody(this);
    }

    internal override void EngineRemoved() => PhysicsWorld.Current?.RemoveBody(this);
}
