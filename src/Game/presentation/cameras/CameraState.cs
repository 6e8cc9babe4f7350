/*
 * Holds a camera's placement and lens as plain values, so a view can be stored, blended and
 * written back later. Values enter through CopyFrom, from a camera or from another state, and
 * reach a camera only through CopyTo. Lerp overwrites this state with a mix of two others and
 * hands over to CopyFrom at both ends of the range.
 */
using System.Numerics;
using Pravok.Engine.Rendering;

namespace KelvorEngine;

/// <summary>A snapshot of a camera's view: world position and rotation, clip distances and field of view.</summary>
public class CameraState
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private float _nearClip;
    private float _farClip;
    private float _fieldOfView;

    public CameraState() { }

    public CameraState(CameraState sourceState) => CopyFrom(sourceState);

    public CameraState(Camera sourceCamera) => CopyFrom(sourceCamera);

    /// <summary>
    /// Each conversion allocates a new snapshot, which does not follow the camera afterwards; a
    /// null camera throws ArgumentNullException.
    /// </summary>
    public static implicit operator CameraState(Camera sourceCamera) => new(sourceCamera);

    public Vector3 _pPosition { get => _position; set => _position = value; }

    public Quaternion _pRotation { get => _rotation; set => _rotation = value; }

    public float _pNearClip { get => _nearClip; set => _nearClip = value; }

    public float _pFarClip { get => _farClip; set => _farClip = value; }

    public float _pFieldOfView { get => _fieldOfView; set => _fieldOfView = value; }

    public void CopyFrom(CameraState sourceState)
    {
        ArgumentNullException.ThrowIfNull(sourceState);
        _position = sourceState._position;
        _rotation = sourceState._rotation;
        _nearClip = sourceState._nearClip;
        _farClip = sourceState._farClip;
        _fieldOfView = sourceState._fieldOfView;
    }

    public void CopyFrom(Camera sourceCamera)
    {
        ArgumentNullException.ThrowIfNull(sourceCamera);
        _position = sourceCamera.Transform.Position;
        _rotation = sourceCamera.Transform.Rotation;
        _nearClip = sourceCamera.NearClipPlane;
        _farClip = sourceCamera.FarClipPlane;
        _fieldOfView = sourceCamera.FieldOfView;
    }

    /// <summary>
    /// Writes all five values, so a state left at its defaults gives the camera clip distances and
    /// a field of view of 0.
    /// </summary>
    public void CopyTo(Camera targetCamera)
    {
        ArgumentNullException.ThrowIfNull(targetCamera);
        targetCamera.Transform.SetPositionAndRotation(_position, _rotation);
        targetCamera.NearClipPlane = _nearClip;
        targetCamera.FarClipPlane = _farClip;
        targetCamera.FieldOfView = _fieldOfView;
    }

    /// <summary>
    /// This state := the blend of the two at <paramref name="t"/>, clamped to 0..1: linear for the position and
    /// lens, spherical for the rotation. The ends are exact: at 0 (or NaN) the start, at 1 the end.
    /// </summary>
    public void Lerp(CameraState startState, CameraState endState, float t)
    {
        ArgumentNullException.ThrowIfNull(startState);
        ArgumentNullException.ThrowIfNull(endState);
        // Negated because a comparison with NaN is false, which sends NaN here along with 0 and
        // below.
        if (!(t > 0f))
        {
            CopyFrom(startState);
            return;
        }
        if (t >= 1f)
        {
            CopyFrom(endState);
            return;
        }
        // Each field is computed from the same field of the two inputs alone, so this object may
        // itself be the start or the end.
        _position = startState._position * (1f - t) + endState._position * t;
        _rotation = Quaternion.Slerp(startState._rotation, endState._rotation, t);
        _nearClip = Blend(startState._nearClip, endState._nearClip, t);
        _farClip = Blend(startState._farClip, endState._farClip, t);
        _fieldOfView = Blend(startState._fieldOfView, endState._fieldOfView, t);
    }

    /// <summary>
    /// Weighted sum: a field of view going from 60 to 40 at 0.25 gives 60 * 0.75 + 40 * 0.25 = 55.
    /// </summary>
    private static float Blend(float a, float b, float t) => a * (1f - t) + b * t;
}
