/*
 * Captures the start value once when the base class calls Begin after the delay, then has Apply
 * push each blended value through the setter.
 */
namespace Pravok.Engine.Tweening;

/// <summary>A value reached through a getter and a setter, blended by a shared, allocation-free lerp.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    private protected override void Begin() => _start = _getter();

    /// <summary>
    /// At t = 1 the end value is written directly, bypassing ease and lerp, so float rounding
    /// cannot leave the result slightly off.
    /// </summary>
    private protected override void Apply(float t) => _setter(t >= 1f ? _end : _lerp(_start, _end, Eased(t)));
}
