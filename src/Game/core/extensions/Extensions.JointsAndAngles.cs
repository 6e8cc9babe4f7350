using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using KelvorPhysics;
using Pravok.Engine.Physics;

public static partial class Extensions
{
    private const string BodyIsNull = "body is null";

    /// <summary>Each angle (degrees) moved by whole turns into [-180, 180).</summary>
    public static Vector3 WrapAngles(this Vector3 angles) => MathHelper.WrapAngles(angles);

    /// <summary>
    /// The bodies joined to <paramref name="targ"/> directly or through other joints, in the order found and without
    /// targ itself. Each joint is followed once, from either end.
    /// </summary>
    [SuppressMessage("Usage", "CA2201:Do not raise reserved exception types", Justification = "A missing body fails with the null-reference error callers are told to expect.")]
    public static List<Rigidbody> GetConnectedBodies(this Rigidbody targ, int layerMask)
    {
        if (targ == null) throw new NullReferenceException(BodyIsNull);
        PhysicsHelper.GetJointsAndTheirRigidbodies(out var joints, out var bodies, layerMask);
        var found = new List<Rigidbody>();
        WalkJoints(targ, joints, bodies, found);
        found.Remove(targ);
        return found;
    }

    private static void WalkJoints(Rigidbody current, List<Joint> joints, List<Rigidbody?> bodies, List<Rigidbody> found)
    {
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            // A walk further down may have taken joints out from under this one.
            if (i >= joints.Count) continue;
            var joint = joints[i];
            var body = bodies[i];
            Rigidbody? next;
            // A joint on an object without a body joins nothing; following it would match every world-anchored joint.
            if (body != null && joint.ConnectedBody == current) next = body;
            else if (body == current && joint.ConnectedBody is { } connected && connected) next = connected;
            else continue;
            found.Add(next);
            joints.RemoveAt(i);
            bodies.RemoveAt(i);
            WalkJoints(next, joints, bodies, found);
        }
    }

    /// <summary>
    /// Puts <paramref name="targ"/> at the pose and carries its connected bodies along rigidly, then keeps their
    /// joints from breaking for two physics steps while the bodies settle. Returns the connected bodies.
    /// </summary>
    public static List<Rigidbody> MoveTo(this Rigidbody targ, Vector3 position, Quaternion rotation, int layerMask)
    {
        var bodies = targ.GetConnectedBodies(layerMask);
        var t = targ.Transform;
        var localPositions = new Vector3[bodies.Count];
        var relativeRotations = new Quaternion[bodies.Count];
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var bt = bodies[i].Transform;
            localPositions[i] = t.InverseTransformPoint(bt.Position);
            relativeRotations[i] = MathHelper.GetRelativeQuaternion(t.Rotation, bt.Rotation);
        }
        t.SetPositionAndRotation(position, rotation);
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var bt = bodies[i].Transform;
            bt.Position = t.TransformPoint(localPositions[i]);
            bt.Rotation = t.Rotation * relativeRotations[i];
        }
        JointGuardRunner.Get().StartRoutine(SetJointIndestructible(bodies, 2));
        return bodies;
    }

    /// <summary>
    /// A routine that makes the joints on the bodies unbreakable, waits <paramref name="forFrames"/> physics steps
    /// (none for 0) and gives the joints that still exist their break limits back.
    /// </summary>
    public static IEnumerator SetJointIndestructible(List<Rigidbody> bodies, int forFrames) => new JointGuard(bodies, forFrames);
}
