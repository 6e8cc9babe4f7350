using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Physics;

namespace KelvorPhysics;

/// <summary>
/// One-dimensional impulse formulas (inverse masses, velocities and impulses are signed floats along one axis), an
/// overlap test of two axis-aligned boxes, a ray-against-circle test in the plane, and the scene's joints paired
/// with their bodies.
/// </summary>
public static class PhysicsHelper
{
    /// <summary>The impulse that makes velA − velB become wantSpeedDelta.</summary>
    public static float CalculateRequiredImpulse(float invMassA, float invMassB, float velA, float velB, float wantSpeedDelta) =>
        (wantSpeedDelta - (velA - velB)) / (invMassA + invMassB);

    public static float CalculateCollisionImpulse(float invMassA, float invMassB, float velA, float velB, float bounce) =>
        -(1f + bounce) * (velA - velB) / (invMassA + invMassB);

    /// <summary>The impulse that stops the relative motion, held within ±maxImpulse.</summary>
    public static float CalculateBrakingImpulse(float invMassA, float invMassB, float velA, float velB, float maxImpulse)
    {
        float impulse = (velB - velA) / (invMassA + invMassB);
        if (impulse < -maxImpulse) impulse = -maxImpulse;
        else if (impulse > maxImpulse) impulse = maxImpulse;
        return impulse;
    }

    public static float CalculateFrictionImpulse(float invMassA, float invMassB, float velA, float velB, float normalImpulse, float frictionCoeff) =>
        CalculateBrakingImpulse(invMassA, invMassB, velA, velB, MathF.Abs(normalImpulse * frictionCoeff));

    /// <summary>
    /// The least overlap of the two boxes and the way box a must move to leave b (up, down, left, right, forward,
    /// back, the first on a tie). Touching boxes count as colliding.
    /// </summary>
    public static bool DoBoundsCollisionTest(Bounds a, Bounds b, out Vector3 normal, out float penetration)
    {
        Vector3 aMin = a.min, aMax = a.max, bMin = b.min, bMax = b.max;
        normal = VectorMath.Up;
        penetration = bMax.Y - aMin.Y;
        TakeIfLess(aMax.Y - bMin.Y, VectorMath.Down, ref normal, ref penetration);
        TakeIfLess(aMax.X - bMin.X, VectorMath.Left, ref normal, ref penetration);
        TakeIfLess(bMax.X - aMin.X, VectorMath.Right, ref normal, ref penetration);
        TakeIfLess(bMax.Z - aMin.Z, VectorMath.Forward, ref normal, ref penetration);
        TakeIfLess(aMax.Z - bMin.Z, VectorMath.Back, ref normal, ref penetration);
        return penetration >= 0f;
    }

    // Strictly less, so on a tie the earlier direction stays.
    private static void TakeIfLess(float overlap, Vector3 direction, ref Vector3 normal, ref float penetration)
    {
        if (!(overlap < penetration)) return;
        penetration = overlap;
        normal = direction;
    }

    /// <summary>
    /// Whether the ray from rayStart along rayDir meets the circle, and where (in units of rayDir). A start inside
    /// hits at 0 while the start is not past the centre along the ray; a circle wholly behind the start is missed.
    /// </summary>
    public static bool DoRayCircleTest(Vector2 rayStart, Vector2 rayDir, Vector2 circlePos, float circleRadius, out float rayHitDist)
    {
        var d = rayStart - circlePos;
        if (!MathHelper.SolveQuadratic(rayDir.LengthSquared(), 2f * Vector2.Dot(d, rayDir), d.LengthSquared() - circleRadius * circleRadius, out float t, out float far))
        {
            rayHitDist = 0f;
            return false;
        }
        rayHitDist = t;
        if (t < -circleRadius || far < 0f) return false;
        if (t < 0f) rayHitDist = 0f;
        return true;
    }

    /// <summary>
    /// Every joint in the loaded scenes whose object's layer is in layerMask, and beside each, at the same index,
    /// the rigid body on the joint's own object.
    /// </summary>
    public static void GetJointsAndTheirRigidbodies(out List<Joint> joints, out List<Rigidbody?> rigidbodies, int layerMask = -1)
    {
        joints = SceneManager.FindAll<Joint>();
        rigidbodies = new List<Rigidbody?>(joints.Count);
        rigidbodies.SetCount(joints.Count, null);
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var joint = joints[i];
            if ((layerMask & (1 << joint.SceneObject.Layer)) != 0)
            {
                rigidbodies[i] = joint.GetComponent<Rigidbody>();
            }
            else
            {
                joints.RemoveAt(i);
                rigidbodies.RemoveAt(i);
            }
        }
    }
}
