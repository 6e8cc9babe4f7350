using System.Numerics;

namespace Pravok.Engine;

/// <summary>
/// A 4x4 matrix for column vectors: p' = M * p, translation in the last column, indexed [row, column].
/// Wraps <see cref="Matrix4x4"/>, which is laid out for row vectors, so that layout never reaches game code.
/// </summary>
public readonly struct Matrix4 : IEquatable<Matrix4>
{
    // Stored transposed relative to the column-vector view: _m.Mcr holds element (row r, column c).
    private readonly Matrix4x4 _m;

    private Matrix4(Matrix4x4 rowVectorLayout) => _m = rowVectorLayout;

    public static Matrix4 Identity => new(Matrix4x4.Identity);
    public static Matrix4 Zero => new(default);

    /// <summary>The matrix in System.Numerics' row-vector layout, for back ends that want it.</summary>
    public Matrix4x4 RowVectorLayout => _m;

    public static Matrix4 FromRowVectorLayout(Matrix4x4 m) => new(m);

    public float this[int row, int column] => Get(_m, column, row);

    public static Matrix4 Translate(Vector3 t) => new(Matrix4x4.CreateTranslation(t));
    public static Matrix4 Rotate(Quaternion q) => new(Matrix4x4.CreateFromQuaternion(q));
    public static Matrix4 Scale(Vector3 s) => new(Matrix4x4.CreateScale(s));

    /// <summary>Translation * rotation * scale: scale first, then rotate, then move.</summary>
    public static Matrix4 TRS(Vector3 t, Quaternion r, Vector3 s) =>
        new(Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(t));

    /// <summary>a * b in the column-vector sense: b applies first.</summary>
    public static Matrix4 operator *(Matrix4 a, Matrix4 b) => new(b._m * a._m);

    public Matrix4 Inverse => Matrix4x4.Invert(_m, out var inv) ? new Matrix4(inv) : Zero;
    public Matrix4 Transpose => new(Matrix4x4.Transpose(_m));

    public Vector3 MultiplyPoint(Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1f), _m);
        return MathF.Abs(v.W) > 1e-12f ? new Vector3(v.X, v.Y, v.Z) / v.W : new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>An affine point transform (ignores the projective row).</summary>
    public Vector3 MultiplyPoint3x4(Vector3 p) => Vector3.Transform(p, _m);

    public Vector3 MultiplyVector(Vector3 v) => Vector3.TransformNormal(v, _m);

    public Vector4 GetColumn(int c) => new(this[0, c], this[1, c], this[2, c], this[3, c]);
    public Vector4 GetRow(int r) => new(this[r, 0], this[r, 1], this[r, 2], this[r, 3]);

    public Vector3 GetTranslation() => _m.Translation;

    private static float Get(in Matrix4x4 m, int r, int c) => r switch
    {
        0 => c switch { 0 => m.M11, 1 => m.M12, 2 => m.M13, _ => m.M14 },
        1 => c switch { 0 => m.M21, 1 => m.M22, 2 => m.M23, _ => m.M24 },
        2 => c switch { 0 => m.M31, 1 => m.M32, 2 => m.M33, _ => m.M34 },
        _ => c switch { 0 => m.M41, 1 => m.M42, 2 => m.M43, _ => m.M44 },
    };

    public bool Equals(Matrix4 other) => _m.Equals(other._m);
    public override bool Equals(object? obj) => obj is Matrix4 m && Equals(m);
    public override int GetHashCode() => _m.GetHashCode();
    public static bool operator ==(Matrix4 a, Matrix4 b) => a.Equals(b);
    public static bool operator !=(Matrix4 a, Matrix4 b) => !a.Equals(b);
}
