using System.Numerics;
using FsCheck;
using FsCheck.Fluent;

namespace Pravok.Game.Tests.Math;

/// <summary>
/// Bounded values for the maths properties: finite floats on a 1/64 grid within ±20000 (no NaN or infinity, which
/// the laws do not speak of), vectors of them, and unit quaternions.
/// </summary>
public static class MathArbitraries
{
    private static readonly Gen<float> s_float = Gen.Choose(-1_280_000, 1_280_000).Select(i => i / 64f);

    public static Arbitrary<float> Floats() => s_float.ToArbitrary();

    public static Arbitrary<Vector2> Vectors2() => s_float.Two().Select(p => new Vector2(p.Item1, p.Item2)).ToArbitrary();

    public static Arbitrary<Vector3> Vectors3() => s_float.Three().Select(p => new Vector3(p.Item1, p.Item2, p.Item3)).ToArbitrary();

    public static Arbitrary<Quaternion> Rotations() => Gen.Choose(-1000, 1000).Four()
        .Where(p => p.Item1 != 0 || p.Item2 != 0 || p.Item3 != 0 || p.Item4 != 0)
        .Select(p => System.Numerics.Quaternion.Normalize(new Quaternion(p.Item1, p.Item2, p.Item3, p.Item4)))
        .ToArbitrary();
}
