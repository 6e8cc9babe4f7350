namespace Pravok.Engine.Tweening;

/// <summary>
/// Fluent settings for a tween, chained on when it is made (<c>t.TweenScale(1f, 0.1f).SetDelay(0.2f)</c>). Each
/// returns the same tween. Delay, target and sequence placement are fixed once the tween has begun; the callbacks
/// replace any set before.
/// </summary>
public static class TweenSettingExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._ease = ease;
        return tween;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before reading the start value.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!tween.CanBeConfigured)
        {
            Log.Warning("A tween's delay cannot change once it has begun.", tween.Target);
            return tween;
        }
        tween._delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return tween;
    }

    /// <summary>Runs on unscaled time (on while the time scale is 0), or on scaled time again with false.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._unscaled = unscaled;
        return tween;
    }

    /// <summary>Names the object this tween belongs to, for <see cref="Tween.Kill(object)"/>,
    /// <see cref="Tween.Complete(object)"/> and the drop when that object is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._target = target;
        return tween;
    }

    /// <summary>Called once when the tween reaches its end or is completed, never when killed or dropped.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._onComplete = callback;
        return tween;
    }

    /// <summary>Called after each write of the value, the last one included.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._onUpdate = callback;
        return tween;
    }

    /// <summary>Called once when the tween ends by completing or being killed (after OnComplete); not when dropped
    /// with its destroyed target.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._onKill = callback;
        return tween;
    }
}
