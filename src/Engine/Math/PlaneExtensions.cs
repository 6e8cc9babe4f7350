using System.Numerics;

namespace Pravok.Engine;

/// <summary>Ray tests against <see cref="Plane"/>, whose points p satisfy Dot(Normal, p) + D = 0.</summary>
public static class PlaneExtensions
{
    // Below this the ray runs along the plane and the distance would be meaningless.
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>
    /// The distance along <paramref name="ray"/> at which it meets the plane. False, with distance 0, when the ray
    /// is parallel to the plane or points away from it; a ray starting on the plane meets it at distance 0.
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float distance)
    {
        distance = 0f;
        float along = Vector3.Dot(ray.direction, plane.Normal);
        if (!(MathF.Abs(along) > ParallelEpsilon)) return false;
        float d = -(Vector3.Dot(ray.origin, plane.Normal) + plane.D) / along;
        if (!(d >= 0f) || !float.IsFinite(d)) return false;
        distance = d;
        return true;
    }
}
