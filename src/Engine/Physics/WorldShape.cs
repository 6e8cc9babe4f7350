/*
 * Holds collider geometry already placed in world space. The factories Capsule, Sphere and Box
 * fill the fields of their own kind along with Center, Min and Max, and leave the others zero, so
 * Kind has to be read before the kind-specific fields. The conversions between world and local
 * space rest on the three axes, which Box alone sets, so they are meaningful only for a box.
 */
using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>A collider's shape placed in the world: a capsule (segment and radius) or an oriented box.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    // Capsule: the segment's ends (equal for a sphere) and the radius.
    public Vector3 P0, P1;
    public float Radius;

    // Box: centre, unit axes and half extents. A capsule keeps its mid point in Center.
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    // The world-aligned box around the shape.
    public Vector3 Min, Max;

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Center = (p0 + p1) * 0.5f,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>
    /// With both ends equal, Center falls on the same point and the bounds reach one radius from it
    /// on each axis.
    /// </summary>
    public static WorldShape Sphere(Vector3 center, float radius) => Capsule(center, center, radius);

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Each axis adds its absolute world components times its half extent, giving the tightest
        // aligned box. Half extents (1, 2, 3) turned 90 degrees about Z give (2, 1, 3).
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            Min = center - ext,
            Max = center + ext,
        };
    }

    /// <summary>
    /// Dot products undo the rotation only while the axes are perpendicular and of unit length, so
    /// Box needs a normalised quaternion.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 LocalDir(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 ToWorld(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Vector3 WorldDir(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly Bounds Bounds
    {
        get
        {
            var b = new Bounds();
            b.SetMinMax(Min, Max);
            return b;
        }
    }

    /// <summary>
    /// Comparisons are inclusive, so boxes that merely touch overlap: Max.X of 1 meets min.X of 1.
    /// </summary>
    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;
}
