/*
 * Turns a tween's linear fraction into an eased one with stateless maths. Evaluate settles both
 * ends first, then picks a formula by Ease. The bounce cases all reuse BounceOut, mirrored for
 * "In" and halved and joined at 0.5 for "InOut".
 */
namespace Pravok.Engine.Tweening;

/// <summary>The curves behind <see cref="Ease"/>: each maps a linear fraction in [0, 1] to an eased one, exactly 0 at
/// 0 and exactly 1 at 1 (Back and Elastic leave the range in between).</summary>
public static class EaseCurves
{
    /// <summary>
    /// Sets the depth of the Back dip: with this value InBack bottoms out at about -0.1, near t =
    /// 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are returned outright because some formulas only come near them: InElastic
        // would give about -0.0005 at 0, and OutElastic about 1.0005 at 1. NaN fails both tests
        // and comes out as NaN.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { float u = 1f - t; return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u; }
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u; }
            case Ease.InOutBack:
                {
                    const float c = BackInOutOvershoot;
                    if (t < 0.5f)
                    {
                        float d = 2f * t;
                        return d * d * ((c + 1f) * d - c) * 0.5f;
                    }
                    float e = 2f * t - 2f;
                    return (e * e * ((c + 1f) * e + c) + 2f) * 0.5f;
                }
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            // Both halves share one sine, which is -1 at t = 0.5, so each gives 0.5 there and the
            // curve has no jump.
            case Ease.InOutElastic:
                {
                    float s = MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod);
                    return t < 0.5f
                        ? -(MathF.Pow(2f, 20f * t - 10f) * s) * 0.5f
                        : MathF.Pow(2f, -20f * t + 10f) * s * 0.5f + 1f;
                }
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            // At t = 0.25 the first half takes BounceOut(0.5) = 0.765625 and returns (1 -
            // 0.765625) / 2, about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) * 0.5f : (1f + BounceOut(2f * t - 1f)) * 0.5f;
            // A value outside the enum eases linearly instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas, each shifted to its own centre. Since k = d * d, neighbouring arcs meet at
    /// 1: the second is 0.25 / d * 2 = 0.5 / d from its centre at either edge, giving 0.25 + 0.75.
    /// Changing k, d or an offset alone breaks the joins.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
