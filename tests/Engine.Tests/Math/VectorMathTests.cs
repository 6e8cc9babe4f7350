/*
 * Tests the vector and quaternion helpers in VectorMath, mainly the conversion between Euler
 * angles and rotations. Different angle triples can describe one rotation, so the tests compare
 * angles only where the read-back form is fixed, and otherwise measure the angle between the two
 * rotations. Near gives the vector comparisons their tolerance. The rest covers look rotations and
 * the results for zero, near-zero and out-of-range input.
 */
using System.Numerics;

namespace Pravok.Engine.Tests.Math;

public class VectorMathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The x angle reads back within 90 degrees of level, that is in 0 to 90 or 270 to 360. A given
    /// x of 100 therefore folds to 180 - 100 = 80, with y and z each turned by 180.
    /// </summary>
    public static IEnumerable<object[]> EulerReadBack => new[]
    {
        // given degrees, degrees read back in [0, 360)
        new object[] { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        new object[] { new Vector3(30, 200, 10), new Vector3(30, 200, 10) },
        new object[] { new Vector3(-30, -90, -10), new Vector3(330, 270, 350) },
        new object[] { new Vector3(0, 360, 0), new Vector3(0, 0, 0) },
        new object[] { new Vector3(0, 720.5f, 0), new Vector3(0, 0.5f, 0) },
        new object[] { new Vector3(180, 0, 0), new Vector3(0, 180, 180) },
        new object[] { new Vector3(100, 0, 0), new Vector3(80, 180, 180) },
        new object[] { new Vector3(45, 45, 45), new Vector3(45, 45, 45) },
        new object[] { new Vector3(0, 0, 271), new Vector3(0, 0, 271) },
        new object[] { new Vector3(90, 30, 0), new Vector3(90, 30, 0) },   // straight down: y carries the turn
        new object[] { new Vector3(-90, 30, 20), new Vector3(270, 50, 0) }, // straight up: z folds into y
    };

    [Theory]
    [MemberData(nameof(EulerReadBack))]
    public void EulerAnglesReadBackInRange(Vector3 given, Vector3 expected)
    {
        var q = VectorMath.Euler(given);
        var back = VectorMath.ToEuler(q);
        // The upper bound lies just under 360, so a full turn must read back as 0. Near does not
        // wrap angles, so 359.99 in place of 0 would fail below too.
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 359.9999f);
        Near(expected, back, 0.05f);
        // Holds the read-back angles to the rotation itself, independently of the expected column.
        Assert.True(VectorMath.Angle(q, VectorMath.Euler(back)) < 0.05f, "read-back angles give another rotation");
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = VectorMath.Euler(30, 50, 70);
        // In a quaternion product the right-hand factor applies first, so this turns about z, then
        // x, then y.
        var stepwise = VectorMath.Euler(0, 50, 0) * VectorMath.Euler(30, 0, 0) * VectorMath.Euler(0, 0, 70);
        Assert.True(VectorMath.Angle(q, stepwise) < 1e-3f);
        // Distinguishing cases: each alternative order lands elsewhere.
        Near(VectorMath.Down, Vector3.Transform(VectorMath.Forward, VectorMath.Euler(90, 90, 0)));
        // The z turn takes right to up, and the x turn takes up to forward. With x first, right
        // would stay put and then end at up.
        Near(VectorMath.Forward, Vector3.Transform(VectorMath.Right, VectorMath.Euler(90, 0, 90)));
    }

    [Fact]
    public void RandomRotationsSurviveTheRoundTrip()
    {
        // The fixed seed makes the same 500 rotations come up on each run, so a failure can be
        // repeated.
        var rng = new Random(1234);
        for (int i = 0; i < 500; i++)
        {
            var given = new Vector3(rng.NextSingle() * 720 - 360, rng.NextSingle() * 720 - 360, rng.NextSingle() * 720 - 360);
            var q = VectorMath.Euler(given);
            // Compares rotations and not angles, since inputs from -360 to 360 seldom read back as
            // they were given.
            Assert.True(VectorMath.Angle(q, VectorMath.Euler(VectorMath.ToEuler(q))) < 0.1f, $"round trip failed for {given}");
        }
    }

    /// <summary>
    /// Lengths this small carry no usable direction, so the result is exactly zero, or the identity
    /// for a look rotation. The Ray line shows that its constructor applies the same rule.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1e-7f)]
    [InlineData(-1e-6f)]
    public void NormalisingANearZeroVectorGivesZero(float v)
    {
        Assert.Equal(Vector3.Zero, VectorMath.SafeNormalize(new Vector3(v, v, v)));
        Assert.Equal(Vector2.Zero, VectorMath.SafeNormalize(new Vector2(v, v)));
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, new Vector3(v, 0, 0)).direction);
        Assert.Equal(Quaternion.Identity, VectorMath.LookRotation(new Vector3(v, v, v)));
    }

    public static IEnumerable<object[]> LookDirections => new[]
    {
        new object[] { VectorMath.Forward, VectorMath.Up },
        new object[] { VectorMath.Right, VectorMath.Up },
        new object[] { new Vector3(-1, -2, -3), VectorMath.Up },
        new object[] { VectorMath.Up, VectorMath.Up },     // parallel to up: any roll, still a proper rotation
        new object[] { VectorMath.Down, VectorMath.Up },
        new object[] { VectorMath.Back, VectorMath.Right },
    };

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void LookRotationPointsForwardAndKeepsAProperBasis(Vector3 forward, Vector3 up)
    {
        var q = VectorMath.LookRotation(forward, up);
        Assert.Equal(1f, q.Length(), 4);
        var f = Vector3.Transform(VectorMath.Forward, q);
        var u = Vector3.Transform(VectorMath.Up, q);
        var r = Vector3.Transform(VectorMath.Right, q);
        // Forward is normalised first because a row such as (-1, -2, -3) is not of unit length.
        Near(Vector3.Normalize(forward), f);
        Assert.Equal(0f, Vector3.Dot(f, u), 4);
        // The rotated up only has to lean towards the requested one. Where forward is parallel to
        // up the dot product is 0, so a small negative rounding error is allowed.
        Assert.True(Vector3.Dot(u, up) >= -1e-4f);
        Near(r, Vector3.Cross(u, f)); // left-handed: right = up x forward
    }

    /// <summary>
    /// The -1e-6 row guards against rounding: adding 360 to it in float gives exactly 360, which
    /// must still come out as 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(360f, 0f)]
    [InlineData(-1e-6f, 0f)]
    [InlineData(725f, 5f)]
    public void WrapDegreesStaysBelow360(float given, float expected) =>
        Assert.Equal(expected, VectorMath.WrapDegrees(given), 3);

    [Fact]
    public void SmallHelpers()
    {
        Assert.Equal(90f, VectorMath.Angle(VectorMath.Right, VectorMath.Forward), 3);
        // A zero vector has no direction; the angle is defined as 0 instead of NaN.
        Assert.Equal(0f, VectorMath.Angle(Vector3.Zero, VectorMath.Forward));
        Assert.Equal(90f, VectorMath.Angle(Quaternion.Identity, VectorMath.Euler(0, 90, 0)), 2);
        Near(new Vector3(1, 0, 0), VectorMath.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1));
        // Only 0.5 remains and the step is 1, so the result stops on the target instead of passing
        // it.
        Near(new Vector3(5, 0, 0), VectorMath.MoveTowards(new Vector3(4.5f, 0, 0), new Vector3(5, 0, 0), 1));
        Near(new Vector3(1, 0, 1), VectorMath.ProjectOnPlane(new Vector3(1, 7, 1), VectorMath.Up));
        Near(new Vector3(0, 0, 2), VectorMath.ClampMagnitude(new Vector3(0, 0, 9), 2));
        // A default quaternion is all zeros and cannot be normalised, so the identity takes its
        // place.
        Assert.Equal(Quaternion.Identity, VectorMath.NormalizeSafe(default));
    }
}
