using System.Numerics;

namespace Pravok.Engine.Tweening;

/// <summary>
/// A value animated over time, advanced by the tween system in frame step 7.
/// <para>The life of a tween, told once here:</para>
/// <list type="number">
/// <item>A factory makes it (<see cref="To(Func{float}, Action{float}, float, float)"/> and its overloads,
/// <see cref="Fade(IAlphaTarget, float, float)"/>, <see cref="Sequence"/>, the <c>Tween…</c> extensions on
/// <see cref="Transform"/>); it runs from the next tween pass on, settings chained on at once
/// (<see cref="TweenSettingExtensions"/>).</item>
/// <item>Each frame it advances by the frame's scaled delta, or the unscaled one after <c>SetUnscaled()</c>, so an
/// unscaled tween runs on while the time scale is 0. Its delay runs first; when the delay is over it reads its start
/// value (a value changed during the delay is where it starts from) and from then on writes the eased value.</item>
/// <item>On reaching its duration it writes the end value exactly, then runs OnUpdate, OnComplete and OnKill.</item>
/// </list>
/// <para><see cref="Kill()"/> stops it where it is (OnKill only); <see cref="Complete()"/> jumps to the end (OnUpdate,
/// OnComplete, OnKill). <see cref="Kill(object)"/> and <see cref="Complete(object)"/> do that to every running tween
/// made for a target (for the Transform extensions the transform, else what <c>SetTarget</c> named); a tween inside a
/// sequence belongs to the sequence and is reached through it.</para>
/// <para>A tween whose target is a destroyed engine object is dropped silently: no callback runs, since each would
/// touch the dead target. An exception from a setter is logged and drops the tween; one from a callback is logged and
/// the tween goes on. Tweens on the same property write in creation order each frame, so the newest wins.</para>
/// <para>Tweens are not reused: a handle kept after the end stays valid and ignores further calls.</para>
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of every tween not told otherwise; sequences run their own timeline linearly.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    internal float _duration;
    internal float _delay;
    internal Ease _ease = DefaultEase;
    internal bool _unscaled;
    internal object? _target;
    internal Action? _onComplete, _onUpdate, _onKill;
    internal TweenSequence? _owner;

    private float _elapsed;
    private bool _started, _finished, _completed, _stepping, _completeRequested;

    private protected Tween(float duration) => _duration = CheckedDuration(duration);

    /// <summary>The object this tween was made for; null for a value tween without <c>SetTarget</c>.</summary>
    public object? Target => _target;

    /// <summary>Seconds from start to end, the delay not included (for a sequence: the length of its timeline).</summary>
    public float Duration => _duration;

    public float Delay => _delay;

    public Ease Ease => _ease;

    public bool IsUnscaled => _unscaled;

    /// <summary>Seconds advanced so far, the delay included.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Neither finished, killed nor dropped.</summary>
    public bool IsActive => !_finished;

    /// <summary>Reached its end (by running or through <see cref="Complete()"/>).</summary>
    public bool IsComplete => _completed;

    internal bool HasStarted => _started;

    internal bool CanBeConfigured => !_finished && !_started && _elapsed == 0f;

    internal float TotalDuration => _delay + _duration;

    internal bool IsTargetGone => _target is not null && !EngineObject.IsAlive(_target);

    // ---- Factories ----

    /// <summary>Tweens a float from what <paramref name="getter"/> reads at the start to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new ValueTween<float>(getter, setter, end, duration, s_lerpFloat));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new ValueTween<Vector2>(getter, setter, end, duration, s_lerpVector2));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new ValueTween<Vector3>(getter, setter, end, duration, s_lerpVector3));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new ValueTween<Color>(getter, setter, end, duration, s_lerpColor));

    /// <summary>Fades the target's alpha to <paramref name="endAlpha"/>; the tween's target is <paramref name="target"/>.</summary>
    public static Tween Fade(IAlphaTarget target, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new ValueTween<float>(() => target.Alpha, a => target.Alpha = a, endAlpha, duration, s_lerpFloat);
        tween._target = target;
        return Start(tween);
    }

    /// <summary>Fades only the alpha of a colour reached through a getter and setter (a material's colour, say); the
    /// other channels are read afresh each frame, so a colour set meanwhile keeps its hue.</summary>
    public static Tween Fade(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Start(new ValueTween<float>(() => getter().a, a => setter(getter().WithAlpha(a)), endAlpha, duration, s_lerpFloat));
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert, AppendInterval and AppendCallback before it starts.</summary>
    public static TweenSequence Sequence() => Start(new TweenSequence());

    // ---- By target ----

    /// <summary>Kills every running tween made for <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target) => target is null ? 0 : TweenSystem.Existing?.KillTarget(target) ?? 0;

    /// <summary>Completes every running tween made for <paramref name="target"/> (end values, OnComplete, OnKill);
    /// returns how many.</summary>
    public static int Complete(object target) => target is null ? 0 : TweenSystem.Existing?.CompleteTarget(target) ?? 0;

    public static bool IsTweening(object target) => target is not null && (TweenSystem.Existing?.HasTarget(target) ?? false);

    // ---- Control ----

    /// <summary>Stops where it is; only OnKill runs.</summary>
    public void Kill()
    {
        if (_finished) return;
        _finished = true;
        KillParts();
        Call(_onKill);
    }

    /// <summary>Jumps to the end: end values, then OnUpdate, OnComplete and OnKill. A tween whose target is destroyed is
    /// dropped instead.</summary>
    public void Complete()
    {
        if (_finished) return;
        if (_stepping)
        {
            _completeRequested = true;
            return;
        }
        if (IsTargetGone)
        {
            Drop();
            return;
        }
        GoTo(TotalDuration);
    }

    // ---- Stepping ----

    internal void Advance(float delta) => GoTo(_elapsed + delta);

    /// <summary>Moves to <paramref name="time"/> seconds after this tween began, its delay included.</summary>
    internal void GoTo(float time)
    {
        if (_finished) return;
        _stepping = true;
        try
        {
            _elapsed = time;
            if (time < _delay && !_completeRequested) return;
            if (!_started)
            {
                _started = true;
                Begin();
            }
            float t = _completeRequested || _duration <= 0f ? 1f : MathF.Min((time - _delay) / _duration, 1f);
            Apply(t);
            if (_finished) return;
            Call(_onUpdate);
            if (_finished) return;
            if (t < 1f && _completeRequested)
            {
                t = 1f;
                Apply(1f);
            }
            if (t >= 1f && !_finished) Finish();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, _target);
            Drop();
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Ends without any callback: the target is gone, or writing failed.</summary>
    internal void Drop()
    {
        if (_finished) return;
        _finished = true;
        DropParts();
    }

    private void Finish()
    {
        _finished = true;
        _completed = true;
        Call(_onComplete);
        Call(_onKill);
    }

    /// <summary>Reads the start values; runs once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at linear progress <paramref name="t"/> in [0, 1].</summary>
    private protected abstract void Apply(float t);

    private protected virtual void KillParts() { }

    private protected virtual void DropParts() { }

    private protected float Eased(float t) => EaseCurves.Evaluate(_ease, t);

    internal static void Call(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private static T Start<T>(T tween) where T : Tween
    {
        TweenSystem.Current.Add(tween);
        return tween;
    }

    private static float CheckedDuration(float duration)
    {
        if (duration >= 0f && float.IsFinite(duration)) return duration;
        Log.Warning($"A tween was given the duration {duration}; it runs for 0 seconds.");
        return 0f;
    }

    private static readonly Func<float, float, float, float> s_lerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> s_lerpVector2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> s_lerpVector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> s_lerpColor = static (a, b, t) => Color.LerpUnclamped(a, b, t);
}
