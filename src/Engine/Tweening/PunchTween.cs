using System.Numerics;

namespace Pravok.Engine.Tweening;

/// <summary>
/// Kicks a transform by <c>punch</c> and lets it swing back to where it started: <c>vibrato</c> swings over the
/// duration, out and back in turn, with a linearly fading reach; <c>elasticity</c> (0 to 1) is how far a back-swing
/// passes the start, as a share of an out-swing. The swing is the shape, so the ease does not apply; the end is the start exactly.
/// </summary>
internal sealed class PunchTween : Tween
{
    internal enum Channel { LocalPosition, LocalScale, LocalRotation }

    private readonly Transform _transform;
    private readonly Channel _channel;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    public PunchTween(Transform transform, Channel channel, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _transform = transform;
        _target = transform;
        _channel = channel;
        _punch = punch;
        _vibrato = Math.Max(vibrato, 1);
        _elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override void Begin()
    {
        switch (_channel)
        {
            case Channel.LocalPosition: _startVector = _transform.LocalPosition; break;
            case Channel.LocalScale: _startVector = _transform.LocalScale; break;
            default: _startRotation = _transform.LocalRotation; break;
        }
    }

    private protected override void Apply(float t)
    {
        var offset = Vector3.Zero;
        if (t < 1f)
        {
            float swing = MathF.Sin(MathF.PI * _vibrato * t);
            if (swing < 0f) swing *= _elasticity;
            offset = _punch * ((1f - t) * swing);
        }
        switch (_channel)
        {
            case Channel.LocalPosition: _transform.LocalPosition = _startVector + offset; break;
            case Channel.LocalScale: _transform.LocalScale = _startVector + offset; break;
            default: _transform.LocalRotation = t >= 1f ? _startRotation : _startRotation * VectorMath.Euler(offset); break;
        }
    }
}
