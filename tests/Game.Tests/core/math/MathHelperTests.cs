/*
 * Checks the engine's maths helpers: rounding, ranges, wrapping, smoothing, rotations, transforms,
 * planes, line and equation solvers, and cornering arcs. Fixed cases pin edges and hand-worked
 * numbers, while property tests draw inputs and check a law against System.Numerics or the inverse
 * operation. MathArbitraries supplies bounded finite floats and unit quaternions to most of those
 * properties, and their tolerances grow with the size of the inputs where float error does. Tests
 * that need frame time, scene objects or logged errors open a TestScope first. Vector comparisons
 * go through AssertNear, which measures the distance between two points.
 */
using System.Numerics;
using FsCheck.Xunit;
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Math;

public class MathHelperTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Compares by distance, so one tolerance covers the error of the components together, and a
    /// failure prints both vectors. A NaN component fails too, because NaN is not less than or
    /// equal to the tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- Rounding ----

    [Theory]
    [InlineData(2.5f, 0, 3f)]
    [InlineData(-2.5f, 0, -3f)]
    [InlineData(0.4f, 0, 0f)]
    [InlineData(-0.6f, 0, -1f)]
    [InlineData(1.23456f, 2, 123 * 0.01f)]
    [InlineData(-1.23556f, 3, -1236 * 0.001f)]
    public void FloatRoundingTakesHalvesAwayFromZeroAndMultipliesByTheReciprocal(float n, int places, float expected) =>
        Assert.Equal(expected, MathHelper.RoundToPrecision(n, places));

    /// <summary>
    /// The double form differs from the float form on halves: 2.5 goes to 2 and 3.5 to 4. For 0.125
    /// at two places, 12.5 goes to 12 and gives 0.12.
    /// </summary>
    [Theory]
    [InlineData(2.5, 0, 2.0)]
    [InlineData(3.5, 0, 4.0)]
    [InlineData(0.125, 2, 0.12)]
    public void DoubleRoundingTakesHalvesToEven(double n, int places, double expected) =>
        Assert.Equal(expected, MathHelper.RoundToPrecision(n, places));

    /// <summary>
    /// The components round separately at one decimal: 1.46 to 1.5, -1.96 to -2 and 2.96 to 3.
    /// </summary>
    [Fact]
    public void VectorsRoundPerComponent() =>
        AssertNear(new Vector3(1.5f, -2f, 3f), MathHelper.RoundVector3ToPrecision(new Vector3(1.46f, -1.96f, 2.96f), 1), 1e-6f);

    // ---- Comparisons, ranges and NaN checks ----

    [Theory]
    [InlineData(0f, 1f, false, false)]
    [InlineData(0f, -1f, false, false)]
    [InlineData(0f, 0f, false, false)]
    [InlineData(-1f, -2f, true, false)]
    [InlineData(3f, 2f, true, false)]
    [InlineData(-1f, 2f, false, true)]
    [InlineData(1f, -2f, false, true)]
    public void AZeroIsOnNeitherSide(float a, float b, bool same, bool opposite)
    {
        // The two checks are not opposites: with a zero on either side both are false, so one
        // cannot be replaced by negating the other.
        Assert.Equal(same, MathHelper.SameSideOfZero(a, b));
        Assert.Equal(opposite, MathHelper.OppositeSidesOfZero(a, b));
    }

    /// <summary>
    /// The ends 0 and 1 are the rows that matter: they lie outside the open range and inside the
    /// closed one.
    /// </summary>
    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(1f, false, true)]
    [InlineData(0.5f, true, true)]
    [InlineData(1.5f, false, false)]
    public void RangesAreOpenOrClosedAtTheirEnds(float val, bool open, bool closed)
    {
        Assert.Equal(open, MathHelper.IsInOpenRange(val, 0f, 1f));
        // IsBetween01 follows the open rule, so exactly 0 and exactly 1 do not count as between.
        Assert.Equal(open, MathHelper.IsBetween01(val));
        Assert.Equal(closed, MathHelper.IsInClosedRange(val, 0f, 1f));
    }

    [Fact]
    public void ApproxEqualsIncludesTheTolerance()
    {
        // A difference equal to the tolerance still counts as equal.
        Assert.True(MathHelper.ApproxEquals(1f, 1.5f, 0.5f));
        Assert.False(MathHelper.ApproxEquals(1f, 1.5f, 0.49f));
        Assert.True(MathHelper.ApproxEquals(new Vector3(0, 3, 4), Vector3.Zero, 5f));
        // The vector forms compare length, not components: 3 and 4 are each within 4.9, but the
        // distance of 5 is not.
        Assert.False(MathHelper.ApproxEquals(new Vector2(3, 4), Vector2.Zero, 4.9f));
    }

    [Fact]
    public void CheckNanLogsEachBadComponentAndNothingElse()
    {
        using var scope = new TestScope();
        MathHelper.CheckNan(1f, "fine");
        MathHelper.CheckNan(float.NaN, "speed");
        MathHelper.CheckNan(new Vector3(1f, float.PositiveInfinity, float.NaN), "pos");
        MathHelper.CheckNan(new Vector2(float.NegativeInfinity, 0f));
        // One message is logged per bad component, and infinities are reported with the same "NaN"
        // wording. The finite value logs nothing, and a missing label leaves the message ending
        // after its colon.
        Assert.Equal(new[] { "NaN: speed", "NaN: vec.y: pos", "NaN: vec.z: pos", "NaN: vec.x: " }, scope.Errors);
    }

    // ---- Wrapping ----

    [Theory]
    [InlineData(-1f, 0f, 360f, 359f)]
    [InlineData(-1e-8f, 0f, 360f, 0f)]
    [InlineData(-1e-8f, 0f, 1f, 0f)]
    [InlineData(360f, 0f, 360f, 0f)]
    [InlineData(725f, 0f, 360f, 5f)]
    [InlineData(-725f, 0f, 360f, 355f)]
    [InlineData(180f, -180f, 180f, -180f)]
    [InlineData(12.5f, 10f, 15f, 12.5f)]
    public void FloatWrapLandsInItsHalfOpenRange(float val, float min, float max, float expected) =>
        Assert.Equal(expected, MathHelper.Wrap(val, min, max), 4);

    /// <summary>
    /// A range of zero width makes the float form divide by zero, which gives NaN and no exception.
    /// The integer form behaves differently and returns its input.
    /// </summary>
    [Fact]
    public void FloatWrapOfAnEmptyRangeGivesTheDivisionsNaN() => Assert.True(float.IsNaN(MathHelper.Wrap(5f, 3f, 3f)));

    /// <summary>
    /// The upper end is excluded, so 5 in 0 to 5 becomes 0, and -6 becomes -6 + 10 = 4. An empty
    /// range hands the value back, where an integer remainder by zero would throw.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 5, 4)]
    [InlineData(5, 0, 5, 0)]
    [InlineData(-6, 0, 5, 4)]
    [InlineData(12, 10, 15, 12)]
    [InlineData(9, 10, 15, 14)]
    [InlineData(7, 3, 3, 7)]
    [InlineData(-7, 0, 0, -7)]
    public void IntWrapLandsInItsRangeAndLeavesAnEmptyRangeAlone(int val, int min, int max, int expected) =>
        Assert.Equal(expected, MathHelper.Wrap(val, min, max));

    /// <summary>
    /// The row with -1e-8 is the hard one: adding 1 to it rounds to exactly 1 in a float, which
    /// lies outside the half-open range, so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    [InlineData(-1e-8f, 0f)]
    [InlineData(-3f, 0f)]
    public void Wrap01LandsInZeroToOne(float val, float expected)
    {
        float r = MathHelper.Wrap01(val);
        Assert.Equal(expected, r, 6);
        // Equality treats -0 and 0 as the same, so the sign has to be checked on its own.
        Assert.False(float.IsNegative(r), "a negative zero came back");
    }

    [Fact]
    public void AnglesWrapIntoHalfATurnEitherWay()
    {
        // 190 - 360 = -170 and -190 + 360 = 170. The upper end is excluded, so 180 becomes -180.
        var expected = new Vector3(-170f, 170f, -180f);
        AssertNear(expected, MathHelper.WrapAngles(new Vector3(190f, -190f, 180f)));
        AssertNear(expected, new Vector3(190f, -190f, 180f).WrapAngles());
    }

    /// <summary>
    /// The fixed replay seed makes FsCheck draw the same cases on each run, so a failure can be
    /// repeated.
    /// </summary>
    [Property(Replay = "(1234567,7654321)", MaxTest = 300, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool FloatWrapLandsInRangeAndMovesByWholeRanges(float val, float min, byte rangeSteps)
    {
        // The added 0.5 keeps the range above zero, where Wrap would return NaN. The widest range
        // is 0.5 + 255 · 1.75 = 446.75.
        float range = 0.5f + rangeSteps * 1.75f;
        float max = min + range;
        // The width is taken back from the two bounds, so it equals what Wrap itself computes even
        // if the addition rounded.
        range = max - min;
        float r = MathHelper.Wrap(val, min, max);
        double turns = ((double)val - r) / range;
        // Float error grows with the size of the value and the bound. Dividing by the range turns
        // it into turns, the unit in which it is compared.
        double tolerance = 1e-3 * (1 + System.Math.Abs(val) + System.Math.Abs(min)) / range;
        // The bounds are checked without tolerance: a result equal to max would break the
        // half-open rule. The distance moved must be close to a whole number of ranges.
        return r >= min && r < max && System.Math.Abs(turns - System.Math.Round(turns)) <= tolerance;
    }

    [Property(Replay = "(2345678,8765433)", MaxTest = 300)]
    public bool IntWrapLandsInRangeAndMovesByWholeRanges(short val, short min, byte rangeMinusOne)
    {
        // The added 1 keeps the range from being empty, and short and byte inputs keep the sums
        // far from integer overflow.
        int max = min + rangeMinusOne + 1;
        int r = MathHelper.Wrap(val, min, max);
        return r >= min && r < max && (val - r) % (max - min) == 0;
    }

    [Property(Replay = "(3456789,9876543)", MaxTest = 300, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool WrappedAnglesLieInHalfATurnEitherWay(Vector3 angles)
    {
        var w = angles.WrapAngles();
        // The lower end counts and the upper does not, in each component, and no rounding slack is
        // given.
        return w.X >= -180f && w.X < 180f && w.Y >= -180f && w.Y < 180f && w.Z >= -180f && w.Z < 180f;
    }

    // ---- Interpolation and smoothing ----

    [Theory]
    [InlineData(0f, 0f, 10f, 100f, 5f, 50f)]
    [InlineData(0f, 0f, 10f, 100f, 20f, 200f)]
    [InlineData(2f, 4f, 4f, 0f, 3f, 2f)]
    [InlineData(1f, 5f, -1f, -5f, -3f, -15f)]
    public void LerpIsTheLineThroughTwoPointsUnclamped(float x1, float y1, float x2, float y2, float x, float expected)
    {
        // The line runs on past both points: x = 20 on the line from (0, 0) to (10, 100) gives
        // 200. The points may also come in falling order of x, as in the last row.
        Assert.Equal(expected, MathHelper.Lerp(x1, y1, x2, y2, x), Tolerance);
        // The cast on the first argument picks the double overload, which is held to nine
        // decimals.
        Assert.Equal(expected, MathHelper.Lerp((double)x1, y1, x2, y2, x), 9);
        AssertNear(new Vector3(expected, -expected, 1f), MathHelper.LerpVector3(x1, new Vector3(y1, -y1, 1f), x2, new Vector3(y2, -y2, 1f), x));
        AssertNear(new Vector2(expected, 0f), MathHelper.LerpVector2(x1, new Vector2(y1, 0f), x2, new Vector2(y2, 0f), x), 1e-4f);
    }

    [Property(Replay = "(4567890,1098765)", MaxTest = 300, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool LerpPassesThroughBothPoints(float x1, float y1, float x2, float y2)
    {
        // Two points with the same x define no such line and would divide by zero, so the case is
        // skipped.
        if (x1 == x2) return true;
        float tolerance = 1e-4f * (1f + System.Math.Abs(y1) + System.Math.Abs(y2));
        // At x1 the offset is zero and the result must be exactly y1. At x2 the division may
        // round, so a tolerance scaled to the y values applies.
        return MathHelper.Lerp(x1, y1, x2, y2, x1) == y1 && System.Math.Abs(MathHelper.Lerp(x1, y1, x2, y2, x2) - y2) <= tolerance;
    }

    /// <summary>
    /// The expected value is the share already covered, 1 - 2^(-dt / lambda): dt = 2 with lambda =
    /// 1 gives 0.75. A lambda of zero or less covers everything at once, and a dt of zero covers
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 2f, 0.75f)]
    [InlineData(2f, 1f, 0.29289323f)]
    [InlineData(0f, 0.1f, 1f)]
    [InlineData(-1f, 0.1f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void LambdaDecayHalvesWhatRemainsEveryLambda(float lambda, float dt, float expected)
    {
        Assert.Equal(expected, MathHelper.LambdaDecay(lambda, dt), Tolerance);
        // The three-argument form scales that share by its first argument, and LambdaApproach
        // moves by it: from 10 to 20 with a share of 0.75 gives 17.5.
        Assert.Equal(4f * expected, MathHelper.LambdaDecay(4f, lambda, dt), Tolerance);
        Assert.Equal(10f + 10f * expected, MathHelper.LambdaApproach(10f, 20f, lambda, dt), 4);
    }

    [Fact]
    public void LambdaApproachOfVectorsAndRotationsCoversTheSameShare()
    {
        AssertNear(new Vector3(5f, -5f, 2f), MathHelper.LambdaApproach(Vector3.Zero, new Vector3(10f, -10f, 4f), 1f, 1f));
        var target = VectorMath.Euler(0f, 90f, 0f);
        // A lambda of zero lands on the target itself, even for a short time step.
        Assert.Equal(0f, VectorMath.Angle(target, MathHelper.LambdaApproach(Quaternion.Identity, target, 0f, 0.1f)));
        // One lambda covers half of the 90 degree turn, leaving 45 degrees from the start.
        Assert.Equal(45f, VectorMath.Angle(Quaternion.Identity, MathHelper.LambdaApproach(Quaternion.Identity, target, 1f, 1f)), 1);
    }

    [Fact]
    public void FormsWithoutATimeStepUseTheFrameTime()
    {
        using var scope = new TestScope(frameDelta: 0.25f);
        // The overloads without a time step read the current frame's time, so a frame of 0.25 has
        // to pass first. With a lambda of 0.25 that is exactly one lambda.
        scope.Step();
        Assert.Equal(8f, MathHelper.LambdaApproach(0f, 16f, 0.25f), Tolerance);
        AssertNear(new Vector3(8f, 0f, 0f), MathHelper.LambdaApproach(Vector3.Zero, new Vector3(16f, 0f, 0f), 0.25f));
        Assert.Equal(0.68520063f, MathHelper.EaseTowards(0f, 1f, 0.25f), Tolerance);
        float v = 0f;
        // The ref form writes the new value back into its argument and covers the same share as
        // the returning form.
        MathHelper.EaseTowards(ref v, 2f, 0.25f);
        Assert.Equal(2f * 0.68520063f, v, Tolerance);
    }

    [Property(Replay = "(5678901,2109877)", MaxTest = 300, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool LambdaApproachStaysBetweenValueAndTarget(float value, float target, float lambda, float dt)
    {
        // The generated floats may be negative, so absolute values are taken. Dividing by 100
        // brings them to between 0 and 200.
        float r = MathHelper.LambdaApproach(value, target, System.Math.Abs(lambda) / 100f, System.Math.Abs(dt) / 100f);
        // No tolerance is given: the approach may reach the target but must not pass it, even by
        // rounding.
        return r >= System.Math.Min(value, target) && r <= System.Math.Max(value, target);
    }

    /// <summary>
    /// The share grows in proportion to dt / lambda: half the ratio gives 0.3426, half of 0.6852.
    /// LambdaDecay bends instead.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.68520063f)]
    [InlineData(0.5f, 0.34260032f)]
    [InlineData(0f, 0f)]
    public void EaseTowardsCoversTheStraightLineShare(float dtOverLambda, float share)
    {
        // Lambda is 2 and the step is scaled with it, so the test shows that the ratio of the two
        // decides the share.
        Assert.Equal(10f * share, MathHelper.EaseTowards(0f, 10f, 2f, 2f * dtOverLambda), 4);
        float v = 10f;
        MathHelper.EaseTowards(ref v, 0f, 2f, 2f * dtOverLambda);
        Assert.Equal(10f - 10f * share, v, 4);
    }

    [Fact]
    public void SpringStepMovesWithTheOldVelocityAndReportsTheEnergyChange()
    {
        float pos = 1f, vel = 0f;
        // The acceleration is -1 · 1 / 1 = -1. The position moves by 0 · 0.1 - 0.5 · 0.1² = -0.005
        // and the velocity by -0.1, so the old velocity is used for the move.
        float change = MathHelper.StepSpring(ref pos, ref vel, spring: 1f, damping: 0f, extForce: 0f, mass: 1f, dt: 0.1f);
        Assert.Equal(0.995f, pos, Tolerance);
        Assert.Equal(-0.1f, vel, Tolerance);
        // With spring and mass at 1 the energy is half of position squared plus velocity squared.
        // The return value is the energy after the step minus the energy before, here about
        // 0.0000125.
        Assert.Equal(0.5f * (0.995f * 0.995f + 0.01f) - 0.5f, change, Tolerance);

        pos = 0f;
        vel = 2f;
        MathHelper.StepSpring(ref pos, ref vel, spring: 0f, damping: 1f, extForce: 4f, mass: 2f, dt: 1f);
        // a = (4 - 0 - 2) / 2 = 1
        Assert.Equal(2.5f, pos, Tolerance);
        // The old velocity of 2 carried the position by 2 + 0.5 · 1 = 2.5, and the velocity itself
        // then stands at 2 + 1 = 3.
        Assert.Equal(3f, vel, Tolerance);
        Assert.Equal(9f, MathHelper.Square(-3f));
    }

    // ---- Angles and rotations ----

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 2f, 0f, 0f, 0f)]
    public void GetAngleIsSignedAboutTheNormal(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, MathHelper.GetAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), VectorMath.Up), 3);

    [Fact]
    public void AxisAndAngleBetweenVectors()
    {
        // The angle comes back in radians and does not depend on the lengths, hence the factor of
        // 3. The axis is the cross product's direction, right to up giving forward.
        Assert.Equal(MathF.PI / 2f, MathHelper.GetAxisAndAngle(VectorMath.Right, 3f * VectorMath.Up, out var axis), 5);
        AssertNear(VectorMath.Forward, axis);
        // Opposite vectors have a zero cross product, just like parallel ones, so both give angle
        // 0 with Right as the axis. A caller cannot read a half turn from this result.
        Assert.Equal(0f, MathHelper.GetAxisAndAngle(VectorMath.Up, VectorMath.Down, out axis));
        Assert.Equal(VectorMath.Right, axis);
        Assert.Equal(0f, MathHelper.GetAxisAndAngle(VectorMath.Up, 2f * VectorMath.Up, out axis));
        Assert.Equal(VectorMath.Right, axis);
    }

    [Property(Replay = "(6789012,3210987)", MaxTest = 200, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool RotatingAboutAnAxisAgreesWithTheQuaternionOfThatAxis(Vector3 v, Quaternion q)
    {
        // The quaternion is split into axis and angle, and turning v about that axis must match
        // Vector3.Transform. This checks both helpers together, including that they agree on the
        // sign of the angle.
        MathHelper.QuaternionToAxisAngleRad(q, out var axis, out float angle);
        var expected = Vector3.Transform(v, q);
        // The error grows with the length of v, so the tolerance does too.
        return Vector3.Distance(expected, MathHelper.RotateVector3(v, axis, angle)) <= 1e-3f * (1f + v.Length());
    }

    [Fact]
    public void TwoDimensionalRotationsAndExtents()
    {
        AssertNear(new Vector2(0f, 1f), MathHelper.RotateVector2(new Vector2(1f, 0f), MathF.PI / 2f), 1e-6f);
        // Extents are half sizes, not directions: a quarter turn swaps them and they stay
        // positive.
        AssertNear(new Vector2(1f, 2f), MathHelper.RotateExtents2(new Vector2(2f, 1f), MathF.PI / 2f), 1e-6f);
        // At 45 degrees both sides add up: (2 + 1) · √0.5 ≈ 2.12 on each axis. The negative angle
        // below gives the same, since the size of the covering box ignores the sign.
        float diagonal = 3f * MathF.Sqrt(0.5f);
        AssertNear(new Vector2(diagonal, diagonal), MathHelper.RotateExtents2(new Vector2(2f, 1f), -MathF.PI / 4f), 1e-5f);
    }

    [Property(Replay = "(7890123,4321099)", MaxTest = 200, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool AxesOfAQuaternionAreItsTurnedUnitVectors(Quaternion q)
    {
        // The helper must give the same three vectors as turning the unit vectors one by one, with
        // handedness and order of the outputs included.
        MathHelper.GetAxesFromQuaternion(q, out var right, out var up, out var forward);
        return Vector3.Distance(right, Vector3.Transform(VectorMath.Right, q)) < 1e-5f &&
               Vector3.Distance(up, Vector3.Transform(VectorMath.Up, q)) < 1e-5f &&
               Vector3.Distance(forward, Vector3.Transform(VectorMath.Forward, q)) < 1e-5f;
    }

    /// <summary>
    /// The relative turn goes on the right of from, which applies it in from's own space. Swapping
    /// the factors would describe a different rotation. The angle is in degrees.
    /// </summary>
    [Property(Replay = "(8901234,5432109)", MaxTest = 200, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool TheRelativeQuaternionTurnsFromIntoTo(Quaternion from, Quaternion to) =>
        VectorMath.Angle(to, from * MathHelper.GetRelativeQuaternion(from, to)) < 0.1f;

    [Fact]
    public void AxisAngleOfAQuaternion()
    {
        MathHelper.QuaternionToAxisAngleRad(Quaternion.CreateFromAxisAngle(VectorMath.Up, 1.2f), out var axis, out float angle);
        AssertNear(VectorMath.Up, axis);
        Assert.Equal(1.2f, angle, 5);
        // The identity has no axis of its own, so Right with angle 0 is returned instead of a
        // division by a zero length.
        MathHelper.QuaternionToAxisAngleRad(Quaternion.Identity, out axis, out angle);
        Assert.Equal(VectorMath.Right, axis);
        Assert.Equal(0f, angle);
        // An unnormalised quaternion with |w| > 1 is normalised first.
        MathHelper.QuaternionToAxisAngleRad(new Quaternion(0f, 0f, 0f, 2f), out _, out angle);
        Assert.Equal(0f, angle);
    }

    [Fact]
    public void RandomPointsLieOnTheUnitCircle()
    {
        // Seeding the shared source makes the twenty draws the same on each run.
        RandomSource.Shared.Seed(42);
        for (int i = 0; i < 20; i++)
        {
            var p = MathHelper.RandomOnUnitCircle();
            Assert.Equal(1f, p.Length(), 5);
            // The circle lies in the XY plane, with Z exactly zero.
            Assert.Equal(0f, p.Z);
        }
    }

    // ---- Vector operations ----

    [Fact]
    public void ProjectionsAndClips()
    {
        var v = new Vector3(3f, 4f, 5f);
        // Projecting keeps the part along the direction and clipping removes it, so the two
        // results add up to the vector again.
        Assert.Equal(new Vector3(0f, 4f, 0f), MathHelper.ProjectVector3(v, VectorMath.Up));
        Assert.Equal(new Vector3(3f, 0f, 5f), MathHelper.ClipVector3(v, VectorMath.Up));
        Assert.Equal(new Vector2(3f, 0f), MathHelper.ProjectVector2(new Vector2(3f, 4f), Vector2.UnitX));
        Assert.Equal(new Vector2(0f, 4f), MathHelper.ClipVector2(new Vector2(3f, 4f), Vector2.UnitX));
        // The 2D cross product is positive when the second vector lies counterclockwise from the
        // first, and swapping them flips the sign.
        Assert.Equal(1f, MathHelper.Vector2Cross(Vector2.UnitX, Vector2.UnitY));
        Assert.Equal(-1f, MathHelper.Vector2Cross(Vector2.UnitY, Vector2.UnitX));
        // The perpendicular is the vector after a counterclockwise quarter turn: (1, 2) becomes
        // (-2, 1).
        Assert.Equal(new Vector2(-2f, 1f), MathHelper.Vector2Perp(new Vector2(1f, 2f)));
    }

    /// <summary>
    /// The rows put the largest component on X, Y and Z in turn, then add a tie and a negative
    /// value, so a choice made by component size is tried in its different cases.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 1f)]
    [InlineData(1f, 5f, 1f)]
    [InlineData(1f, 1f, 5f)]
    [InlineData(1f, 2f, 2f)]
    [InlineData(-3f, 0.5f, 2f)]
    public void AGeneratedPerpendicularIsAUnitVectorAtRightAngles(float x, float y, float z)
    {
        var a = new Vector3(x, y, z);
        var p = MathHelper.GeneratePerpVector3(a);
        Assert.Equal(1f, p.Length(), 5);
        // The input is not normalised, yet the result must have length 1 and stand at a right
        // angle to it.
        Assert.Equal(0f, Vector3.Dot(p, a), 5);
    }

    [Property(Replay = "(9012345,6543211)", MaxTest = 200, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool TripleProductIsACrossOfACross(Vector3 a, Vector3 b, Vector3 c)
    {
        var expected = Vector3.Cross(a, Vector3.Cross(b, c));
        // The triple product is linear in each of its three inputs, so dividing each by 1000 is
        // made good by 1000³ = 1e9. The helper thus works on values up to about 20, and the
        // comparison is scaled to the expected length.
        return Vector3.Distance(expected, MathHelper.TripleProduct(a / 1000f, b / 1000f, c / 1000f) * 1e9f) <= 1e-3f * (1f + expected.Length());
    }

    [Fact]
    public void UphillBoxCornersAndExtentsInADirection()
    {
        // The normal leans toward +X, so the ground falls that way, and the steepest climb goes
        // toward -X and up.
        AssertNear(Vector3.Normalize(new Vector3(-1f, 1f, 0f)), MathHelper.GetUphillVector(Vector3.Normalize(new Vector3(1f, 1f, 0f))));
        // Level ground has no uphill direction. A zero vector comes back rather than the NaN of
        // normalising one.
        Assert.Equal(Vector3.Zero, MathHelper.GetUphillVector(VectorMath.Up));
        // The corner is given as one sign per box axis, not as a position: 1 gives 1, -2 gives -1,
        // and 0 counts as positive.
        Assert.Equal(new Vector3(1f, -1f, 1f), MathHelper.GetBoxMaxCorner(Quaternion.Identity, new Vector3(1f, -2f, 0f)));
        // Turned a quarter about up, the box's right axis points back.
        Assert.Equal(new Vector3(-1f, 1f, 1f), MathHelper.GetBoxMaxCorner(VectorMath.Euler(0f, 90f, 0f), new Vector3(0.1f, 0.5f, 1f)));
        // Each product is taken without its sign: 1 · 1 + 2 · 3 = 7. The direction is not
        // normalised, so its length scales the result.
        Assert.Equal(7f, MathHelper.ExtentInDirection(new Vector2(1f, 2f), new Vector2(-1f, 3f)));
        Assert.Equal(10f, MathHelper.ExtentInDirection(new Vector3(1f, 2f, 3f), new Vector3(-1f, 3f, -1f)));
    }

    // ---- Transforms, boxes and planes ----

    [Property(Replay = "(1357913,2468025)", MaxTest = 200, Arbitrary = new[] { typeof(MathArbitraries) })]
    public bool AnInvertedTransformCombinedWithItselfIsTheIdentity(Vector3 pos, Quaternion rot, Vector3 p)
    {
        MathHelper.InvertTransform(pos, rot, out var invPos, out var invRot);
        // Applying the transform to its own inverse must lead back to the origin with no turn.
        MathHelper.CombineTransforms(pos, rot, invPos, invRot, out var posR, out var rotR);
        MathHelper.CombineTransforms(pos, rot, p, Quaternion.Identity, out var placed, out _);
        // Positions reach 20000 per axis, where neighbouring floats are about 0.002 apart, which
        // is why the allowed error in position is as large as 0.01.
        return posR.Length() <= 1e-2f && VectorMath.Angle(Quaternion.Identity, rotR) < 0.1f &&
               Vector3.Distance(pos + Vector3.Transform(p, rot), placed) <= 1e-3f;
    }

    [Fact]
    public void ExtentsAndBoxesThroughAQuarterTurn()
    {
        var tm = new SimpleTransform(new Vector3(10f, 0f, 0f), VectorMath.Euler(0f, 90f, 0f));
        var extents = new Vector3(1f, 2f, 3f);
        // A quarter turn about up lays the box's X side along Z, so the two extents trade places
        // and Y stays.
        AssertNear(new Vector3(3f, 2f, 1f), MathHelper.TransformExtents(tm, extents));
        AssertNear(new Vector3(3f, 2f, 1f), MathHelper.InverseTransformExtents(tm, extents));
        // Bounds takes the full size, hence twice the extents. The centre (0, 0, 1) turns to (1,
        // 0, 0) and moves by 10, which gives 11.
        var box = MathHelper.TransformBounds(tm, new Bounds(new Vector3(0f, 0f, 1f), 2f * extents));
        AssertNear(new Vector3(11f, 0f, 0f), box.center);
        AssertNear(new Vector3(3f, 2f, 1f), box.extents);
        // The way back restores the box exactly because a quarter turn maps axes onto axes. At a
        // slanted angle the axis-aligned box around a turned box is larger than the box itself.
        var back = MathHelper.InverseTransformBounds(tm, box);
        AssertNear(new Vector3(0f, 0f, 1f), back.center);
        AssertNear(extents, back.extents);
    }

    [Fact]
    public void SceneTransformExtentsFollowTheMatrixAndItsTranspose()
    {
        using var scope = new TestScope();
        // The transform belongs to a scene object, so it is created while the scope is open.
        var t = new SceneObject("box").Transform;
        t.Position = new Vector3(0f, 5f, 0f);
        t.Rotation = VectorMath.Euler(0f, 0f, 90f);
        t.LocalScale = new Vector3(2f, 1f, 1f);
        var extents = new Vector3(1f, 2f, 3f);
        // Scaled x (2) turns onto y; y turns onto x.
        AssertNear(new Vector3(2f, 2f, 3f), MathHelper.TransformExtents(t, extents));
        // The form taking a transform and the one taking its matrix must agree, so a change to one
        // has to be made in the other.
        AssertNear(MathHelper.TransformExtents(t, extents), MathHelper.TransformExtents(t.LocalToWorldMatrix, extents));
        // The transpose multiplies by the scale again instead of dividing it out: X gets 2 · 2 = 4
        // from the Y extent, and Y gets 1 from the X extent.
        AssertNear(new Vector3(4f, 1f, 3f), MathHelper.InverseTransformExtents(t, extents));
        var box = MathHelper.TransformBounds(t, new Bounds(new Vector3(1f, 0f, 0f), 2f * extents));
        // The centre (1, 0, 0) is doubled by the scale, turned onto Y and raised by 5, which gives
        // 7.
        AssertNear(new Vector3(0f, 7f, 0f), box.center);
        AssertNear(box.center, MathHelper.TransformBounds(t.LocalToWorldMatrix, new Bounds(new Vector3(1f, 0f, 0f), 2f * extents)).center);
        // With a scale of one the transpose of the rotation is its inverse, so the round trip can
        // be exact. The scale of 2 above would be applied twice.
        t.LocalScale = Vector3.One;
        var back = MathHelper.InverseTransformBounds(t, MathHelper.TransformBounds(t, new Bounds(new Vector3(1f, 2f, 3f), 2f * extents)));
        AssertNear(new Vector3(1f, 2f, 3f), back.center);
        AssertNear(extents, back.extents);
    }

    [Fact]
    public void PlanesMoveWithTheTransformAndBack()
    {
        using var scope = new TestScope();
        var t = new SceneObject("frame").Transform;
        t.Position = new Vector3(0f, 5f, 0f);
        t.Rotation = VectorMath.Euler(90f, 0f, 0f);
        // The plane y = 1 in the frame's space: normal up, distance -1 (normal · x + D = 0).
        var plane = new Plane(VectorMath.Up, -1f);
        var carried = MathHelper.TransformPlane(t, plane);
        // Pitched a quarter down, local up points along world forward; the plane passes through (0, 5, 1).
        AssertNear(VectorMath.Forward, carried.Normal);
        Assert.Equal(-1f, carried.D, 4);
        // A point with local height 1 lies on the plane whatever its other coordinates, so its
        // world position must satisfy the carried equation.
        Assert.Equal(0f, Vector3.Dot(carried.Normal, t.TransformPoint(new Vector3(3f, 1f, -2f))) + carried.D, 4);
        var back = MathHelper.InverseTransformPlane(t, carried);
        AssertNear(plane.Normal, back.Normal);
        Assert.Equal(plane.D, back.D, 4);
        // Without a transform the plane comes back unchanged in both directions.
        Assert.Equal(plane, MathHelper.TransformPlane(null, plane));
        Assert.Equal(plane, MathHelper.InverseTransformPlane(null, plane));
    }

    // ---- Lines and equations ----

    [Fact]
    public void ClosestPointsOnLines()
    {
        Assert.True(MathHelper.ClosestPointOnLine(new Vector3(3f, 4f, 0f), Vector3.Zero, new Vector3(2f, 0f, 0f), out float coeff));
        // The coefficient counts in lengths of the direction vector, not in world units: 3 along a
        // direction of length 2 is 1.5.
        Assert.Equal(1.5f, coeff, Tolerance);
        // A direction of zero length defines no line, so the call returns false and sets the
        // coefficient to 0.
        Assert.False(MathHelper.ClosestPointOnLine(Vector3.One, Vector3.Zero, Vector3.Zero, out coeff));
        Assert.Equal(0f, coeff);

        Assert.True(MathHelper.ClosestPointOnLines(new Vector3(-3f, 0f, 0f), VectorMath.Right, new Vector3(2f, 1f, 5f), new Vector3(0f, 0f, 2f), out float a, out float b));
        // The first line reaches x = 2 after 5 steps from -3. The second starts at z = 5 and needs
        // -2.5 steps of length 2 to reach z = 0, so negative coefficients are valid.
        Assert.Equal(5f, a, 4);
        Assert.Equal(-2.5f, b, 4);
        // Parallel lines have no single closest pair. The result is false with both coefficients
        // at 0, and the differing lengths of the directions do not hide it.
        Assert.False(MathHelper.ClosestPointOnLines(Vector3.Zero, VectorMath.Right, VectorMath.Up, 2f * VectorMath.Right, out a, out b));
        Assert.Equal((0f, 0f), (a, b));
    }

    /// <summary>
    /// The second row has a double root, given twice. With a at -1 the order turns round, 2 before
    /// -2. When a is zero, no real root exists or an input is NaN, the answer is false with both
    /// roots at 0.
    /// </summary>
    public static TheoryData<float, float, float, bool, float, float> Quadratics => new()
    {
        { 1f, -3f, 2f, true, 1f, 2f },
        { 1f, 2f, 1f, true, -1f, -1f },
        { -1f, 0f, 4f, true, 2f, -2f },
        { 0f, 1f, 1f, false, 0f, 0f },
        { 1f, 0f, 1f, false, 0f, 0f },
        { float.NaN, 1f, 1f, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Quadratics))]
    public void QuadraticRootsComeSmallerFirstForAPositiveA(float a, float b, float c, bool solved, float r1, float r2)
    {
        Assert.Equal(solved, MathHelper.SolveQuadratic(a, b, c, out float root1, out float root2));
        Assert.Equal(r1, root1, Tolerance);
        Assert.Equal(r2, root2, Tolerance);
    }

    /// <summary>
    /// Each row holds the coefficients and then the right-hand side: { 2, 0, 4 } says 2 · x = 4.
    /// Where one row is a multiple of another or the coefficients are zero, no single answer exists
    /// and null is expected.
    /// </summary>
    public static TheoryData<float[,], float[]?> Systems => new()
    {
        { new float[,] { { 2, 0, 4 }, { 0, 4, 2 } }, new[] { 2f, 0.5f } },
        { new float[,] { { 1, 2, 3 }, { 2, 4, 6 } }, null },
        { new float[,] { { 0, 0, 1 }, { 0, 0, 2 } }, null },
        // A zero first pivot: full pivoting has to swap rows and columns.
        { new float[,] { { 0, 2, 1, 5 }, { 1, 0, 0, 1 }, { 0, 1, 3, 7 } }, new[] { 1f, 1.6f, 1.8f } },
        { new float[,] { { 1, 1, 1, 6 }, { 0, 2, 5, -4 }, { 2, 5, -1, 27 } }, new[] { 5f, 3f, -2f } },
        { new float[,] { { 4, 8 } }, new[] { 2f } },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void TheSolverSolvesOrReportsASingularSystem(float[,] m, float[]? expected)
    {
        // Elimination overwrites its matrix, so a copy is kept to prove that Solve leaves the
        // caller's array alone.
        var copy = (float[,])m.Clone();
        var solution = new MathHelper.SimEqSolver().Solve(m);
        Assert.Equal(copy, m);
        if (expected is null)
        {
            Assert.Null(solution);
            return;
        }
        Assert.NotNull(solution);
        Assert.Equal(expected.Length, solution.Length);
        // Entry i answers column i, even in the systems where pivoting had to swap columns.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], solution[i], 4);
    }

    [Fact]
    public void TheSolverReusesItsArraysAtOneSize()
    {
        var solver = new MathHelper.SimEqSolver(2);
        var first = solver.Solve(new float[,] { { 2, 0, 4 }, { 0, 4, 2 } });
        var second = solver.Solve(new float[,] { { 1, 0, 1 }, { 0, 1, 1 } });
        // The solver hands out its own array, so the second call has overwritten the first result.
        // A caller that wants to keep a solution must copy it before solving again.
        Assert.Same(first, second);
        Assert.Equal(new[] { 1f, 1f }, second);
        var third = solver.Solve(new float[,] { { 1, 0, 0, 1 }, { 0, 1, 0, 2 }, { 0, 0, 1, 3 } });
        // A system of another size gets new arrays, so results handed out at the old size stay as
        // they were.
        Assert.NotSame(second, third);
        Assert.Equal(new[] { 1f, 2f, 3f }, third);
    }

    // ---- Arcs and cornering speeds ----

    [Fact]
    public void StraightAheadHasNoCircleAndNoSpeedLimitFromIt()
    {
        var origin = new Vector3(1f, 0f, 1f);
        var ahead = origin + new Vector3(0f, 0f, 10f);
        // A target straight ahead lies on no finite circle, so the radius is infinite rather than
        // an error.
        Assert.Equal(float.PositiveInfinity, MathHelper.GetCircleRadius(origin, Quaternion.Identity, ahead));
        // The arc length is infinite here as well, not the straight distance of 10, so callers
        // must handle this case themselves.
        Assert.Equal(float.PositiveInfinity, MathHelper.GetArcDistance(origin, Quaternion.Identity, ahead));
        // An infinite or NaN radius puts no limit on the speed, and the result settles at the
        // ceiling of 100.
        Assert.Equal(100f, MathHelper.GetMaxSpeed(float.PositiveInfinity, 1f, 1f), 3);
        Assert.Equal(100f, MathHelper.GetMaxSpeed(float.NaN, 1f, 1f), 3);
        Assert.Equal(100f, MathHelper.GetMaxSpeed(origin, Quaternion.Identity, ahead, 0f, 1f, 1f, 1f), 3);
    }

    [Fact]
    public void ACornerFollowsTheStatedRadiusRule()
    {
        // 45 degrees off forward at distance √2: |d · cos θ / sin θ| = √2.
        var destination = new Vector3(1f, 0f, 1f);
        float radius = MathHelper.GetCircleRadius(Vector3.Zero, Quaternion.Identity, destination);
        Assert.Equal(MathF.Sqrt(2f), radius, 4);
        var centre = MathHelper.GetCircleCenter(Vector3.Zero, Quaternion.Identity, destination);
        AssertNear(new Vector3(-radius, 0f, 0f), centre);
        float arc = MathHelper.GetArcDistance(Vector3.Zero, Quaternion.Identity, destination);
        // The two arms run from the centre to the start at the origin and from the centre to the
        // destination, so this is the angle swept at the centre, in degrees.
        float angle = VectorMath.Angle(-centre, destination - centre);
        // The arc is the swept part of the full circle: radius times TAU, times the angle over
        // 360.
        Assert.Equal(radius * MathHelper.TAU * angle / 360f, arc, 4);
        Assert.Equal(10f, MathHelper.GetCircleRadius(10f, 1f, -10f), 4);
        // The sign of the radius does not matter: with the other two values at 1, a radius of -9
        // gives √9 = 3 instead of NaN.
        Assert.Equal(3f, MathHelper.GetMaxSpeed(-9f, 1f, 1f), 4);
        // Slow enough already: the floor of 1 holds.
        Assert.Equal(1f, MathHelper.GetMaxSpeed(Vector3.Zero, Quaternion.Identity, destination, 0.1f, 0.001f, 0f, 1f), 4);
    }
}
