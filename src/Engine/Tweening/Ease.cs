namespace Pravok.Engine.Tweening;

/// <summary>
/// How a tween's progress is shaped over its duration. "In" curves start slowly, "Out" curves end slowly,
/// "InOut" curves do both; Back overshoots, Elastic springs and Bounce bounces at the slow end.
/// Tweens use <see cref="Tween.DefaultEase"/> unless told otherwise.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
