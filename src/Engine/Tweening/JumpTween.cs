using System.Numerics;

namespace Pravok.Engine.Tweening;

/// <summary>
/// Travels to the end along the ease while hopping: the time is cut into equal hops, each a parabola that rises
/// <c>power</c> units above the straight path at its middle. The hops follow linear time, so the peaks keep their
/// place whatever the ease.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;

    public JumpTween(Transform transform, bool local, Vector3 end, float power, int jumps, float duration) : base(duration)
    {
        _transform = transform;
        _target = transform;
        _local = local;
        _end = end;
        _power = power;
        _jumps = Math.Max(jumps, 1);
    }

    private protected override void Begin() => _start = _local ? _transform.LocalPosition : _transform.Position;

    private protected override void Apply(float t)
    {
        Vector3 p;
        if (t >= 1f)
        {
            p = _end;
        }
        else
        {
            p = _start + (_end - _start) * Eased(t);
            float hop = t * _jumps;
            hop -= MathF.Floor(hop);
            p.Y += _power * 4f * hop * (1f - hop);
        }
        if (_local) _transform.LocalPosition = p;
        else _transform.Position = p;
    }
}
