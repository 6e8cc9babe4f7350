/*
 * Checks the easing curves and the two helpers built around them, FadeMultiplier and Wave. Ease
 * takes a curve, a time, a duration, a start and an end, and the tests pin its ends, midpoint and
 * behaviour outside the normal range. Wave splits the duration into cycles, each rising to the end
 * value and falling back to the start, and can scale the swing with a fade. Vector and colour
 * forms are held to the same results as the number form, except that colours do not overshoot.
 */
using System.Numerics;
using Pravok.Engine;
using static Easing;

namespace Pravok.Game.Tests.Math;

public class EasingTests
{
    /// <summary>
    /// Wide enough for float rounding in the curves. Tests that leave it out demand the exact
    /// value.
    /// </summary>
    private const float Tolerance = 1e-5f;

    // Midpoint values worked out by hand from the curve definitions (duration-independent).
    public static TheoryData<EaseType, float> Midpoints => new()
    {
        { EaseType.Linear, 0.5f },
        { EaseType.EaseIn, 0.25f },
        { EaseType.EaseOut, 0.75f },
        { EaseType.EaseInOut, 0.5f },
        { EaseType.EaseInSine, 0.29289322f },
        { EaseType.EaseOutSine, 0.70710678f },
        { EaseType.EaseInOutSine, 0.5f },
        { EaseType.EaseInExpo, 0.03125f },
        { EaseType.EaseOutExpo, 0.96875f },
        { EaseType.EaseInOutExpo, 0.5f },
        { EaseType.EaseInCircle, 0.13397460f },
        { EaseType.EaseOutCircle, 0.86602540f },
        { EaseType.EaseInOutCircle, 0.5f },
        { EaseType.EaseInElastic, -0.015625f },
        { EaseType.EaseOutElastic, 1.015625f },
        { EaseType.EaseInOutElastic, 0.5f },
        { EaseType.EaseInBack, -0.0876975f },
        { EaseType.EaseOutBack, 1.0876975f },
        { EaseType.EaseInOutBack, 0.5f },
        { EaseType.EaseInBounce, 0.234375f },
        { EaseType.EaseOutBounce, 0.765625f },
        { EaseType.EaseInOutBounce, 0.5f },
    };

    /// <summary>
    /// Fails as soon as a curve joins the enum without a midpoint row, so a new curve cannot go
    /// untested.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryCurve() =>
        Assert.Equal(Enum.GetValues<EaseType>().Length, Midpoints.Count);

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void CurvesRunFromZeroThroughTheirMidpointToOne(EaseType type, float midpoint)
    {
        // A duration other than 1 keeps time and fraction apart: the midpoint is at time 1, and a
        // curve fed the raw time would already be at its end there.
        const float duration = 2f;
        Assert.Equal(0f, Ease(type, 0f, duration, 0f, 1f), Tolerance);
        Assert.Equal(midpoint, Ease(type, duration / 2f, duration, 0f, 1f), Tolerance);
        Assert.Equal(1f, Ease(type, duration, duration, 0f, 1f), Tolerance);
        // The fraction maps onto any start and end.
        Assert.Equal(10f + 20f * midpoint, Ease(type, 1f, duration, 10f, 30f), 1e-4f);
    }

    /// <summary>
    /// Neither number names a curve. A quarter of the way from 0 to 10 gives 2.5, the straight-line
    /// answer, and no exception.
    /// </summary>
    [Theory]
    [InlineData(22)]
    [InlineData(-1)]
    public void UnknownCurvesEaseLinearly(int value) =>
        Assert.Equal(2.5f, Ease((EaseType)value, 0.25f, 1f, 0f, 10f), Tolerance);

    /// <summary>
    /// Time is not clamped: twice the duration goes twice the distance, 2 · 10 = 20. Callers that
    /// want to stop at the end must limit the time themselves.
    /// </summary>
    [Fact]
    public void TimeBeyondTheDurationExtrapolates() =>
        Assert.Equal(20f, Ease(EaseType.Linear, 2f, 1f, 0f, 10f), Tolerance);

    [Fact]
    public void BackOvershootsForNumbersAndVectorsButNotForColors()
    {
        // EaseOutBack stands at about 1.088 halfway, so numbers and vectors pass their end value
        // there.
        Assert.True(Ease(EaseType.EaseOutBack, 0.5f, 1f, 0f, 1f) > 1f);
        Assert.True(Ease(EaseType.EaseOutBack, 0.5f, 1f, Vector3.Zero, Vector3.One).X > 1f);
        Assert.True(Ease(EaseType.EaseOutBack, 0.5f, 1f, Vector2.Zero, Vector2.One).Y > 1f);
        var color = Ease(EaseType.EaseOutBack, 0.5f, 1f, Color.Black, Color.White);
        // The same curve from black to white would give about 1.088 per channel, but the colour
        // form stops at exactly 1.
        Assert.Equal(1f, color.r);
        Assert.Equal(1f, color.a);
    }

    [Fact]
    public void ElasticEndsAreExact()
    {
        // No tolerance is given: both ends must be exact, although 0.7 has no exact binary form
        // and the curve swings around its ends.
        Assert.Equal(3f, Ease(EaseType.EaseInElastic, 0f, 0.7f, 3f, 8f));
        Assert.Equal(8f, Ease(EaseType.EaseInElastic, 0.7f, 0.7f, 3f, 8f));
    }

    /// <summary>
    /// Half the duration is where the two halves of the curve meet, and the value there must be
    /// exactly 0.5, with no gap.
    /// </summary>
    [Fact]
    public void InOutBounceTakesTheSecondBranchAtItsMiddle() =>
        Assert.Equal(0.5f, Ease(EaseType.EaseInOutBounce, 0.5f, 1f, 0f, 1f));

    /// <summary>
    /// A zero duration would make the fraction 0 / 0. The end value comes back instead of NaN or
    /// the start.
    /// </summary>
    [Fact]
    public void AZeroDurationIsAlreadyOver() =>
        Assert.Equal(7f, Ease(EaseType.EaseInOutSine, 0f, 0f, 3f, 7f));

    /// <summary>
    /// InOut climbs to 1 at half time and falls again, so 0.25 and 0.75 both give 0.5. None and a
    /// value outside the enum mean no fading, a multiplier of 1.
    /// </summary>
    [Theory]
    [InlineData(FadeType.In, 0.25f, 0.25f)]
    [InlineData(FadeType.Out, 0.25f, 0.75f)]
    [InlineData(FadeType.InOut, 0.25f, 0.5f)]
    [InlineData(FadeType.InOut, 0.5f, 1f)]
    [InlineData(FadeType.InOut, 0.75f, 0.5f)]
    [InlineData(FadeType.None, 0.3f, 1f)]
    [InlineData((FadeType)9, 0.3f, 1f)]
    public void FadeMultiplierFollowsItsType(FadeType fade, float time, float expected) =>
        Assert.Equal(expected, FadeMultiplier(fade, time, 1f), Tolerance);

    /// <summary>
    /// Two cycles in one second make a period of 0.5: the peaks lie at 0.25 and 0.75, and 0.125 and
    /// 0.375 are halfway up and halfway down the first cycle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.375f, 0.5f)]
    public void WaveRunsUpAndDownEachCycle(float time, float expected) =>
        Assert.Equal(expected, Wave(EaseType.Linear, time, 1f, 0f, 1f, 2), Tolerance);

    [Fact]
    public void WaveFadeScalesTheSwing()
    {
        // The fade scales the time fed to the curve: at 0.25 the rising half is half done and fade-in is 0.25.
        Assert.Equal(0.125f, Wave(EaseType.Linear, 0.25f, 1f, 0f, 1f, 1, FadeType.In), Tolerance);
        // At half time the fade is 1 and the single cycle is at its peak, so the full swing comes
        // through.
        Assert.Equal(1f, Wave(EaseType.Linear, 0.5f, 1f, 0f, 1f, 1, FadeType.InOut), Tolerance);
    }

    [Fact]
    public void WaveFormsForVectorsAndColorsFollowTheNumberForm()
    {
        // With the cycle count left out there is one cycle, so half time is the peak and a quarter
        // is halfway up.
        Assert.Equal(new Vector2(1f, 2f), Wave(EaseType.Linear, 0.5f, 1f, Vector2.Zero, new Vector2(1f, 2f)));
        Assert.Equal(new Vector4(0.5f), Wave(EaseType.Linear, 0.25f, 1f, Vector4.Zero, Vector4.One));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Wave(EaseType.Linear, 0.25f, 1f, Color.Black, Color.White));
    }

    [Theory]
    [InlineData(0f, 1)]   // zero duration
    [InlineData(-1f, 1)]  // negative duration
    [InlineData(1f, -2)]  // negative cycles
    public void WaveWithoutAPositivePeriodStaysAtStart(float duration, int cycles)
    {
        // With no positive period there is nothing to fold the time by, so the start value comes
        // back exactly, for numbers and vectors alike.
        Assert.Equal(4f, Wave(EaseType.EaseInOut, 0.3f, duration, 4f, 9f, cycles));
        Assert.Equal(Vector3.One, Wave(EaseType.Linear, 0.3f, duration, Vector3.One, Vector3.Zero, cycles));
    }

    /// <summary>
    /// Zero cycles would mean dividing the duration by zero, and the wave rests at its start
    /// instead.
    /// </summary>
    [Fact]
    public void WaveWithNoCyclesStaysAtStart() =>
        Assert.Equal(4f, Wave(EaseType.Linear, 0.3f, 1f, 4f, 9f, 0));

    /// <summary>
    /// Folding by repeated subtraction would hang on these inputs rather than give a wrong number,
    /// so the test also guards that the call ends.
    /// </summary>
    [Theory]
    [InlineData(1e9f, 0f)]          // a whole number of periods; subtracting 1 at a time no longer changes this float
    [InlineData(3e38f, 0f)]
    [InlineData(16777216.5f, 0f)]   // rounds to 2^24
    public void WaveAtAHugeTimeReturns(float time, float expected) =>
        Assert.Equal(expected, Wave(EaseType.Linear, time, 1f, 0f, 1f), Tolerance);

    /// <summary>
    /// Negative time runs down the rising line: -0.25 of a half period of 0.5 gives -0.5. Folding
    /// it to 0.75 first would give +0.5.
    /// </summary>
    [Fact]
    public void WaveLeavesNegativeTimeUnfolded() =>
        Assert.Equal(-0.5f, Wave(EaseType.Linear, -0.25f, 1f, 0f, 1f), Tolerance);
}
