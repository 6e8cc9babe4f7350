/*
 * Holds one immutable camera view, which the rig blends, shakes and writes to its output. Blend
 * builds a new pose from two others, and equality compares the stored numbers exactly, with the
 * operators and the object overload all going through the typed Equals.
 */
using System.Numerics;

namespace Pravok.Engine.Cameras;

/// <summary>A view: world position and rotation, field of view (degrees) and clip distances.</summary>
public readonly struct CameraPose : IEquatable<CameraPose>
{
    /// <summary>
    /// Stores the values unchecked. A default pose skips this constructor and holds an all-zero
    /// quaternion, which is not the identity rotation.
    /// </summary>
    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView, float nearClip, float farClip)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        NearClip = nearClip;
        FarClip = farClip;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public float FieldOfView { get; }
    public float NearClip { get; }
    public float FarClip { get; }

    /// <summary>Position and lens blended linearly, rotation spherically, at <paramref name="t"/>; not clamped, so an
    /// overshooting ease overshoots the view too.</summary>
    public static CameraPose Blend(in CameraPose from, in CameraPose to, float t) => new(
        from.Position + (to.Position - from.Position) * t,
        VectorMath.NormalizeSafe(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
        from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t,
        from.NearClip + (to.NearClip - from.NearClip) * t,
        from.FarClip + (to.FarClip - from.FarClip) * t);

    /// <summary>
    /// No tolerance is applied: a quaternion and its negation turn a view the same way yet compare
    /// unequal here.
    /// </summary>
    public bool Equals(CameraPose other) =>
        Position == other.Position && Rotation == other.Rotation && FieldOfView == other.FieldOfView &&
        NearClip == other.NearClip && FarClip == other.FarClip;

    public override bool Equals(object? obj) => obj is CameraPose p && Equals(p);

    /// <summary>
    /// Combines the same five values that Equals compares; keep the two in step.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Position, Rotation, FieldOfView, NearClip, FarClip);

    public static bool operator ==(CameraPose a, CameraPose b) => a.Equals(b);

    public static bool operator !=(CameraPose a, CameraPose b) => !a.Equals(b);
}
