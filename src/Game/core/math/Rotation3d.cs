using System.Globalization;
using System.Numerics;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// A rotation with its three axes cached, so vectors turn by plain dot sums. Every write of the rotation
/// recomputes the axes.
/// </summary>
public struct Rotation3d
{
    internal const string LOG_TAG = "[Rotation3d] ";

    private Vector3 _right;
    private Vector3 _up;
    private Vector3 _forward;
    private Quaternion _quat;

    public Rotation3d(Quaternion rotation)
    {
        _right = _up = _forward = Vector3.Zero;
        _quat = rotation;
        UpdateAxes();
    }

    public Rotation3d(Transform transform)
        : this(transform.Rotation)
    {
    }

    public Quaternion _pQuaternion
    {
        readonly get => _quat;
        set
        {
            _quat = value;
            UpdateAxes();
        }
    }

    /// <summary>Setting turns the rotation so that right points along the value, keeping up as near as it can.</summary>
    public Vector3 _pRight
    {
        readonly get => _right;
        set
        {
            var f = Vector3.Cross(value, _up);
            _quat = VectorMath.LookRotation(f, Vector3.Cross(f, value));
            UpdateAxes();
        }
    }

    /// <summary>Setting turns the rotation so that up points along the value, keeping right as near as it can.</summary>
    public Vector3 _pUp
    {
        readonly get => _up;
        set
        {
            _quat = VectorMath.LookRotation(Vector3.Cross(_right, value), value);
            UpdateAxes();
        }
    }

    /// <summary>Setting turns the rotation so that forward points along the value, keeping up as near as it can.</summary>
    public Vector3 _pForward
    {
        readonly get => _forward;
        set
        {
            _quat = VectorMath.LookRotation(value, _up);
            UpdateAxes();
        }
    }

    // The rows of the rotation matrix: the axes of the inverse rotation.
    private readonly Vector3 _pTransposedRight => new(_right.X, _up.X, _forward.X);
    private readonly Vector3 _pTransposedUp => new(_right.Y, _up.Y, _forward.Y);
    private readonly Vector3 _pTransposedForward => new(_right.Z, _up.Z, _forward.Z);

    /// <summary>0 right, 1 up, 2 forward; any other index the zero vector.</summary>
    public readonly Vector3 this[int i] => i switch
    {
        0 => _right,
        1 => _up,
        2 => _forward,
        _ => Vector3.Zero,
    };

    public readonly float this[int i, int j] => this[i][j];

    public void SetIdentity() => _pQuaternion = Quaternion.Identity;

    public readonly Vector3 RotateVector(Vector3 v) => v.X * _right + v.Y * _up + v.Z * _forward;

    public readonly Vector3 InverseRotateVector(Vector3 v) => v.X * _pTransposedRight + v.Y * _pTransposedUp + v.Z * _pTransposedForward;

    public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "[{0},{1},{2}]", _right, _up, _forward);

    private void UpdateAxes() => MathHelper.GetAxesFromQuaternion(_quat, out _right, out _up, out _forward);
}
