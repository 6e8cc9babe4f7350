/*
 * Welds a body to another body, or to the world, by recording its pose once and restoring it
 * later. AnchorJoints stores the pose in the connected body's frame. HoldJoints rebuilds the
 * target from that frame, weighs the effort against the break limits, then either snaps the body
 * there or destroys the joint.
 */
using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>Joints hold their bodies after the solver has moved everything.</summary>
internal sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();

    public void AddJoint(Joint j)
    {
        if (_joints.Contains(j)) return;
        InsertById(_joints, j);
        // With the flag cleared, the next AnchorJoints call records the pose afresh, so a joint
        // added again holds its body where it stands then.
        j._hasAnchor = false;
    }

    public void RemoveJoint(Joint j) => RemoveById(_joints, j);

    /// <summary>Joints that just took hold remember where their body stands, before anything moves this step.</summary>
    private void AnchorJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j._hasAnchor || j._broken || j.Body is not { } body) continue;
            var other = Connected(j);
            var basePos = other?.Transform.Position ?? Vector3.Zero;
            var inv = Quaternion.Conjugate(other?.Transform.Rotation ?? Quaternion.Identity);
            // The offset is kept in the other body's frame so it turns with that body: an offset
            // of (2,0,0) becomes (-2,0,0) once the other has turned 180 degrees about Y.
            j._anchorPosition = Vector3.Transform(body.Transform.Position - basePos, inv);
            j._anchorRotation = VectorMath.NormalizeSafe(inv * body.Transform.Rotation);
            j._hasAnchor = true;
        }
    }

    private static Rigidbody? Connected(Joint j) => j._connectedBody is { } cb && cb && cb._running ? cb : null;

    private void HoldJoints(float dt)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j._broken || j.Body is not { } body) continue;
            if (!j._hasAnchor || body._isKinematic) continue;
            var other = Connected(j);
            var t = body.Transform;
            Vector3 basePos = Vector3.Zero;
            Quaternion baseRot = Quaternion.Identity;
            if (other is not null)
            {
                basePos = other.Transform.Position;
                baseRot = other.Transform.Rotation;
            }

            var targetPos = basePos + Vector3.Transform(j._anchorPosition, baseRot);
            var targetRot = VectorMath.NormalizeSafe(baseRot * j._anchorRotation);
            var targetVel = Vector3.Zero;
            var targetAng = Vector3.Zero;
            if (other is not null && !other._sleeping)
            {
                targetAng = other._angularVelocity;
                targetVel = other._velocity + Vector3.Cross(other._angularVelocity, targetPos - other._comWorld);
            }
            // What holding costs this step: the velocity change plus the correction of the drift, as force and torque.
            var dv = targetVel - body._velocity + (targetPos - t.Position) / dt;
            var dw = targetAng - body._angularVelocity + AngularVelocity(t.Rotation, targetRot, dt);
            // With equal velocities, 2 kg that drifted 0.01 in a step of 0.02 needs dv = 0.5, so
            // the force is 2 * 0.5 / 0.02 = 50.
            float force = body._mass * dv.Length() / dt;
            var inertia = new Vector3(1f / MathF.Max(body._invInertiaLocal.X, 1e-9f), 1f / MathF.Max(body._invInertiaLocal.Y, 1e-9f), 1f / MathF.Max(body._invInertiaLocal.Z, 1e-9f));
            float torque = (Vector3.Transform(dw, Quaternion.Conjugate(t.Rotation)) * inertia).Length() / dt;
            if (force > j._breakForce || torque > j._breakTorque)
            {
                // Set before Destroy so that both loops skip the joint while it is still listed;
                // the body keeps the solver's pose and velocity.
                j._broken = true;
                EngineObject.Destroy(j);
                continue;
            }
            t.SetPositionAndRotation(targetPos, targetRot);
            body._velocity = targetVel;
            body._angularVelocity = targetAng;
            // The cached pose must match the transform, because a later joint connected to this
            // body reads _comWorld for its target velocity.
            body._rotation = targetRot;
            body._comWorld = targetPos + Vector3.Transform(body._localCenterOfMass, targetRot);
        }
    }
}
