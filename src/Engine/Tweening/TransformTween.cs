/*
 * Begin records the transform's current value for the chosen channel, and Apply then blends from
 * it to the end fixed at construction, writing the result back to that same channel. Begin has to
 * run before Apply, which relies on the recorded start. Rotation has its own fields and path; the
 * other channels share the vector ones.
 */
using System.Numerics;

namespace Pravok.Engine.Tweening;

/// <summary>Moves, scales or turns a transform from where it is at the start to a fixed end.</summary>
internal sealed class TransformTween : Tween
{
    internal enum Channel { Position, LocalPosition, LocalScale, LocalRotation }

    private readonly Transform _transform;
    private readonly Channel _channel;
    private readonly Vector3 _endVector;
    private readonly Quaternion _endRotation;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    /// <summary>
    /// For the vector channels only: with LocalRotation, _endRotation would stay all zeros.
    /// </summary>
    public TransformTween(Transform transform, Channel channel, Vector3 end, float duration) : base(duration)
    {
        _transform = transform;
        _target = transform;
        _channel = channel;
        _endVector = end;
    }

    public TransformTween(Transform transform, Quaternion end, float duration) : base(duration)
    {
        _transform = transform;
        _target = transform;
        _channel = Channel.LocalRotation;
        // Slerp expects unit quaternions, and this value is also written unchanged at the end.
        _endRotation = VectorMath.NormalizeSafe(end);
    }

    private protected override void Begin()
    {
        switch (_channel)
        {
            case Channel.Position: _startVector = _transform.Position; break;
            case Channel.LocalPosition: _startVector = _transform.LocalPosition; break;
            case Channel.LocalScale: _startVector = _transform.LocalScale; break;
            default: _startVector = default; _startRotation = _transform.LocalRotation; break;
        }
    }

    private protected override void Apply(float t)
    {
        if (_channel == Channel.LocalRotation)
        {
            // Slerp takes the short way round, whichever Euler angles named the end.
            _transform.LocalRotation = t >= 1f ? _endRotation : Quaternion.Slerp(_startRotation, _endRotation, Eased(t));
            return;
        }
        // From 2 to 10, an eased 0.25 gives 4, and an overshooting 1.1 gives 10.8. The last step
        // writes the end itself, free of rounding.
        var v = t >= 1f ? _endVector : _startVector + (_endVector - _startVector) * Eased(t);
        switch (_channel)
        {
            case Channel.Position: _transform.Position = v; break;
            case Channel.LocalPosition: _transform.LocalPosition = v; break;
            // Only LocalScale gets here, as rotation has already returned.
            default: _transform.LocalScale = v; break;
        }
    }
}
