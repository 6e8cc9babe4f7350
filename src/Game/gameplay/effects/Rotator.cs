/*
 * Adds a small rotation each frame, computed from fields that Setup may replace at any time.
 */
using System.Numerics;
using Pravok.Engine;

/// <summary>Spins its object about an axis at a steady number of turns per second of game time.</summary>
public class Rotator : Component
{
    [Serialized] internal Vector3 _rotateAround;
    [Serialized] internal float _rotateSpeed;
    [Serialized] internal bool _local;

    public void Setup(Vector3 rotateAround, float rotateSpeed, bool local)
    {
        _rotateAround = rotateAround;
        _rotateSpeed = rotateSpeed;
        _local = local;
    }

    protected override void OnFrame()
    {
        var axis = VectorMath.SafeNormalize(_rotateAround);
        if (axis == Vector3.Zero) return;
        // Turns become degrees, then radians: a speed of 0.5 over a 0.02 s frame gives 3.6
        // degrees.
        var turn = Quaternion.CreateFromAxisAngle(axis, _rotateSpeed * 360f * Time.DeltaTime * VectorMath.Deg2Rad);
        // Normalizing each frame keeps rounding errors from building up in the stored rotation.
        if (_local) Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
        else Transform.Rotation = Quaternion.Normalize(Transform.Rotation * turn);
    }
}
