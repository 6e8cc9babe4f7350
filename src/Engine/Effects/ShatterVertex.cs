using System.Numerics;

namespace Pravok.Engine.Effects;

/// <summary>One corner of a shattered piece with every attribute the source mesh may carry.</summary>
internal readonly record struct ShatterVertex(Vector3 Position, Vector3 Normal, Vector2 UV, Color Color)
{
    public static ShatterVertex Lerp(in ShatterVertex a, in ShatterVertex b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        VectorMath.SafeNormalize(Vector3.Lerp(a.Normal, b.Normal, t)),
        Vector2.Lerp(a.UV, b.UV, t),
        Color.LerpUnclamped(a.Color, b.Color, t));
}
