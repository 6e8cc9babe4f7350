/*
 * Computes eased values between a start and an end for numbers, vectors and colours. Each Ease
 * overload gets a fraction from CalculateTime, which holds the curve formulas, and applies it to
 * its own type. The Wave overloads first let WaveTransformTime fold the time into a rising half
 * period, then call Ease as if for a plain rise. The class keeps no mutable state, so calls may
 * come in any order.
 */
using System.Numerics;
using Pravok.Engine;

/// <summary>
/// The classic easing curves (amplitude 1, overshoot 1.70158, elastic period 0.3 of the duration) and a wave that
/// runs a curve up and down. Number and vector eases are not clamped, so Back and Elastic overshoot and times
/// outside the duration extrapolate; colour eases are clamped to start..end.
/// A zero duration counts as an ease that is already over (the fraction is 1).
/// </summary>
public class Easing
{
    /// <summary>
    /// Linear has no case in CalculateTime and takes the default branch, as does any undefined
    /// value. A member added here without a case there therefore runs linearly.
    /// </summary>
    public enum EaseType
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        EaseInOut = 3,
        EaseInSine = 4,
        EaseOutSine = 5,
        EaseInOutSine = 6,
        EaseInExpo = 7,
        EaseOutExpo = 8,
        EaseInOutExpo = 9,
        EaseInCircle = 10,
        EaseOutCircle = 11,
        EaseInOutCircle = 12,
        EaseInElastic = 13,
        EaseOutElastic = 14,
        EaseInOutElastic = 15,
        EaseInBack = 16,
        EaseOutBack = 17,
        EaseInOutBack = 18,
        EaseInBounce = 19,
        EaseOutBounce = 20,
        EaseInOutBounce = 21,
    }

    /// <summary>
    /// Chooses how a wave's strength changes over the whole duration, across all its cycles.
    /// </summary>
    public enum FadeType
    {
        None = 0,
        In = 1,
        Out = 2,
        InOut = 3,
    }

    /// <summary>
    /// Sets how far the Back curves overshoot: EaseInBack dips to about -0.1 near x = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = 2.5949094f; // 1.70158 * 1.525

    // ---- Eases ----

    public static float Ease(EaseType easing, float time, float duration, float start, float end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    /// <summary>
    /// One fraction serves all components, so the value moves along the straight line through start
    /// and end.
    /// </summary>
    public static Vector2 Ease(EaseType easing, float time, float duration, Vector2 start, Vector2 end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    public static Vector3 Ease(EaseType easing, float time, float duration, Vector3 start, Vector3 end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    public static Vector4 Ease(EaseType easing, float time, float duration, Vector4 start, Vector4 end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    public static Color Ease(EaseType easing, float time, float duration, Color start, Color end) =>
        Color.Lerp(start, end, CalculateTime(easing, time, duration));

    // ---- Waves ----

    /// <summary>Rises from start towards max over the first half of each of <paramref name="cycles"/> periods and
    /// falls back over the second half. With no positive period (zero or negative duration or cycles) it stays at start.</summary>
    public static float Wave(EaseType easing, float time, float duration, float start, float max, int cycles = 1, FadeType fade = FadeType.None) =>
        WaveTransformTime(ref time, ref duration, cycles, fade) ? Ease(easing, time, duration, start, max) : start;

    /// <summary>
    /// The condition runs first and rewrites time and duration by ref, so Ease sees the folded time
    /// and the half period. Both are by-value parameters, so the caller's variables stay as they
    /// were.
    /// </summary>
    public static Vector2 Wave(EaseType easing, float time, float duration, Vector2 start, Vector2 max, int cycles = 1, FadeType fade = FadeType.None) =>
        WaveTransformTime(ref time, ref duration, cycles, fade) ? Ease(easing, time, duration, start, max) : start;

    public static Vector3 Wave(EaseType easing, float time, float duration, Vector3 start, Vector3 max, int cycles = 1, FadeType fade = FadeType.None) =>
        WaveTransformTime(ref time, ref duration, cycles, fade) ? Ease(easing, time, duration, start, max) : start;

    public static Vector4 Wave(EaseType easing, float time, float duration, Vector4 start, Vector4 max, int cycles = 1, FadeType fade = FadeType.None) =>
        WaveTransformTime(ref time, ref duration, cycles, fade) ? Ease(easing, time, duration, start, max) : start;

    public static Color Wave(EaseType easing, float time, float duration, Color start, Color max, int cycles = 1, FadeType fade = FadeType.None) =>
        WaveTransformTime(ref time, ref duration, cycles, fade) ? Ease(easing, time, duration, start, max) : start;

    /// <summary>
    /// With a duration of 8, InOut gives 0.5 at time 2, 1 at time 4 and 0.5 at time 6. The result
    /// is not clamped: Out turns negative once time exceeds the duration.
    /// </summary>
    public static float FadeMultiplier(FadeType fade, float time, float duration) => fade switch
    {
        FadeType.In => time / duration,
        FadeType.Out => 1f - time / duration,
        FadeType.InOut => 2f * time < duration ? 2f * time / duration : 2f - 2f * time / duration,
        _ => 1f,
    };

    /// <summary>
    /// Folds the time into the rising half of its period and scales it by the fade. False when there is no
    /// positive period to fold into. The fold is a remainder, not repeated subtraction, so a huge time neither
    /// loops for ever nor loses its place.
    /// </summary>
    private static bool WaveTransformTime(ref float time, ref float duration, int cycles, FadeType fade)
    {
        // Taken before time and duration are overwritten, because the fade needs their whole-wave
        // values.
        float multiplier = FadeMultiplier(fade, time, duration);
        float period = duration / cycles;
        // The negated comparison also rejects NaN, which 0 / 0 gives; a test for period <= 0 would
        // let it through.
        if (!(period > 0f)) return false;
        // With duration 4, 2 cycles and time 3.5, the period is 2, the remainder 1.5 and the
        // mirrored time 0.5. Against the half period of 1 that is a fraction of 0.5. A time of
        // exactly one period folds to 0, so the wave ends at start.
        if (time >= period) time %= period;
        if (time > period / 2f) time = period - time;
        duration = period / 2f;
        // The fade scales the time, not the eased result. At a peak with multiplier 0.5, EaseIn
        // gives 0.25 and not 0.5.
        time *= multiplier;
        return true;
    }

    // ---- Curves ----

    private static float CalculateTime(EaseType easing, float time, float duration)
    {
        // Must come before the divisions, since a float 0 / 0 yields NaN instead of throwing.
        if (duration == 0f) return 1f;
        float x = time / duration;
        // Over the duration x runs from 0 to 1 and h from 0 to 2, with h = 1 the midpoint where
        // most InOut curves switch formula. Time 3 of 4 gives x = 0.75 and h = 1.5, for which
        // EaseInOut returns 0.875.
        float h = time / (duration * 0.5f);
        switch (easing)
        {
            case EaseType.EaseIn:
                return x * x;
            case EaseType.EaseOut:
                return -x * (x - 2f);
            case EaseType.EaseInOut:
                return h < 1f ? 0.5f * h * h : -0.5f * ((h - 1f) * (h - 3f) - 1f);
            case EaseType.EaseInSine:
                return 1f - MathF.Cos(x * (MathF.PI / 2f));
            case EaseType.EaseOutSine:
                return MathF.Sin(x * (MathF.PI / 2f));
            case EaseType.EaseInOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * x) - 1f);
            case EaseType.EaseInExpo:
                // The power is still about 0.001 at x = 0, so time 0 is answered separately to
                // begin exactly at start. EaseOutExpo does the same at its other end.
                return Approximately(time, 0f) ? 0f : MathF.Pow(2f, 10f * (x - 1f));
            case EaseType.EaseOutExpo:
                return Approximately(time, duration) ? 1f : 1f - MathF.Pow(2f, -10f * x);
            case EaseType.EaseInOutExpo:
                if (Approximately(time, 0f)) return 0f;
                if (Approximately(time, duration)) return 1f;
                // Both halves give 0.5 at h = 1, so the curve has no jump there.
                return h < 1f ? 0.5f * MathF.Pow(2f, 10f * (h - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (h - 1f)));
            case EaseType.EaseInCircle:
                // A quarter circle: x = 0.6 gives 1 - 0.8 = 0.2. The root is real only for x from
                // -1 to 1.
                return 1f - MathF.Sqrt(1f - x * x);
            case EaseType.EaseOutCircle:
                return MathF.Sqrt(1f - (x - 1f) * (x - 1f));
            case EaseType.EaseInOutCircle:
                return h < 1f ? -0.5f * (MathF.Sqrt(1f - h * h) - 1f) : 0.5f * (MathF.Sqrt(1f - (h - 2f) * (h - 2f)) + 1f);
            case EaseType.EaseInElastic:
            {
                if (Approximately(time, 0f)) return 0f;
                if (Approximately(x, 1f)) return 1f;
                // The shift s is a quarter of the sine period p, so the sine is -1 at u = 0 and
                // the curve arrives at 1. Since p scales with the duration, the duration cancels
                // out and the shape depends on x alone.
                float p = 0.3f * duration, s = p / 4f, u = x - 1f;
                return -MathF.Pow(2f, 10f * u) * MathF.Sin((u * duration - s) * (2f * MathF.PI) / p);
            }
            case EaseType.EaseOutElastic:
            {
                if (Approximately(time, 0f)) return 0f;
                // At x = 1 the formula still carries a remnant of about 0.0005, so the end is
                // returned exactly.
                if (Approximately(x, 1f)) return 1f;
                float p = 0.3f * duration, s = p / 4f;
                return MathF.Pow(2f, -10f * x) * MathF.Sin((x * duration - s) * (2f * MathF.PI) / p) + 1f;
            }
            case EaseType.EaseInOutElastic:
            {
                if (Approximately(time, 0f)) return 0f;
                if (Approximately(h, 2f)) return 1f;
                // Here u runs from -1 to 1 and is 0 at the midpoint, where the sine is -1 and both
                // branches give 0.5.
                float p = 0.45f * duration, s = p / 4f, u = h - 1f;
                float wave = MathF.Sin((u * duration - s) * (2f * MathF.PI) / p);
                return u < 0f ? -0.5f * MathF.Pow(2f, 10f * u) * wave : 0.5f * MathF.Pow(2f, -10f * u) * wave + 1f;
            }
            case EaseType.EaseInBack:
                return x * x * ((BackOvershoot + 1f) * x - BackOvershoot);
            case EaseType.EaseOutBack:
            {
                // Shifting by 1 makes this EaseInBack turned half round: it starts at 0, peaks
                // near 1.1 and settles back to 1.
                float u = x - 1f;
                return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
            }
            case EaseType.EaseInOutBack:
            {
                if (h < 1f) return 0.5f * h * h * ((BackOvershootInOut + 1f) * h - BackOvershootInOut);
                float u = h - 2f;
                return 0.5f * (u * u * ((BackOvershootInOut + 1f) * u + BackOvershootInOut) + 2f);
            }
            case EaseType.EaseInBounce:
                return EaseInBounce(time, duration);
            case EaseType.EaseOutBounce:
                return EaseOutBounce(time, duration);
            case EaseType.EaseInOutBounce:
                // Each half plays a bounce at double speed and half height. With duration 4, time
                // 1 evaluates EaseOutBounce at 2, which is about 0.766, and returns about 0.117;
                // time 3 returns about 0.883.
                return time < duration / 2f
                    ? 0.5f * (1f - EaseOutBounce(duration - 2f * time, duration))
                    : 0.5f * EaseOutBounce(2f * time - duration, duration) + 0.5f;
            default:
                return x;
        }
    }

    /// <summary>
    /// Runs the out curve backwards in time and flips the result, so the small bounces come first.
    /// </summary>
    private static float EaseInBounce(float time, float duration) => 1f - EaseOutBounce(duration - time, duration);

    /// <summary>Four parabolic arcs of factor 7.5625.</summary>
    private static float EaseOutBounce(float time, float duration)
    {
        // The factor is 2.75 squared, so the first arc reaches 1 exactly at v = 1 / 2.75. Each
        // later arc is centred by the subtraction and lifted by its constant, so neighbouring arcs
        // meet at 1. Changing one constant alone opens a jump.
        float v = time / duration;
        if (v < 1f / 2.75f) return 7.5625f * v * v;
        if (v < 2f / 2.75f)
        {
            v -= 1.5f / 2.75f;
            return 7.5625f * v * v + 0.75f;
        }
        if (v < 2.5f / 2.75f)
        {
            v -= 2.25f / 2.75f;
            return 7.5625f * v * v + 0.9375f;
        }
        // The last arc has no upper bound; at v = 1 it gives 0.015625 + 0.984375 = 1.
        v -= 2.625f / 2.75f;
        return 7.5625f * v * v + 0.984375f;
    }

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, so it grows with the duration. Against
    /// 0 only the tiny floor of 8 float.Epsilon can match, which makes the time 0 tests practically
    /// exact.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
