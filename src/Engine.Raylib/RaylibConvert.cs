using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Pravok.Engine.Raylib;

/// <summary>Engine values in Raylib's forms.</summary>
internal static class RaylibConvert
{
    /// <summary>Raylib keeps column-vector matrices in System.Numerics' fields as they stand: the engine's matrix, transposed.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4 m) => Matrix4x4.Transpose(m.RowVectorLayout);

    public static RlColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Color ToEngine(RlColor c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
