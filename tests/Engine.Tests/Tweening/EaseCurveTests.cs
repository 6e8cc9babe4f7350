/*
 * Checks the easing functions as pure maths, with no host or tween involved. One theory holds each
 * member of the Ease enum to the same end points, a second compares chosen curves with values
 * worked out by hand, and a third samples the curves that are meant to overshoot.
 */
using Pravok.Engine.Tweening;

namespace Pravok.Engine.Tests.Tweening;

public class EaseCurveTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without editing a list here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsAtOneExactly(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Input outside 0 to 1 is clamped, so -2 reads as the start and 3 as the end.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -2f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 3f));
        // Close to the ends the curve is close to its ends: no jump at either side.
        Assert.InRange(EaseCurves.Evaluate(ease, 0.001f), -0.01f, 0.01f);
        Assert.InRange(EaseCurves.Evaluate(ease, 0.999f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    public void CurvesPassThroughTheirKnownPoints(Ease ease, float t, float expected)
    {
        // The expected values follow from the formulas: InOutQuad at 0.25 is 2 * 0.25 * 0.25 =
        // 0.125, and OutSine at a third is sin(30°) = 0.5.
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.InBack, true)]
    [InlineData(Ease.OutBack, false)]
    [InlineData(Ease.InElastic, true)]
    [InlineData(Ease.OutElastic, false)]
    public void BackAndElasticLeaveTheRangeOnTheirSide(Ease ease, bool below)
    {
        // Starts at the far extreme so that the first sample replaces it.
        float extreme = below ? float.MaxValue : float.MinValue;
        for (int i = 1; i < 100; i++)
        {
            float v = EaseCurves.Evaluate(ease, i / 100f);
            extreme = below ? MathF.Min(extreme, v) : MathF.Max(extreme, v);
        }
        if (below) Assert.True(extreme < 0f);
        else Assert.True(extreme > 1f);
    }
}
