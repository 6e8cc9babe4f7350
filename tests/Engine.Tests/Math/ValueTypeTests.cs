/*
 * Fixes the conventions of the engine's small value types, Matrix4, Bounds, Rect and Color, with
 * hand-computed examples. Each test stands alone and shares no state with the others. Many cases
 * sit on an edge, such as touching boxes or a singular matrix, because that is where a changed
 * comparison or convention shows first.
 */
using System.Numerics;

namespace Pravok.Engine.Tests.Math;

public class ValueTypeTests
{
    [Fact]
    public void MatricesUseColumnVectors()
    {
        var t = Matrix4.Translate(new Vector3(1, 2, 3));
        Assert.Equal(1f, t[0, 3]);
        Assert.Equal(2f, t[1, 3]);
        Assert.Equal(3f, t[2, 3]);
        Assert.Equal(0f, t[3, 0]);
        var r = Matrix4.Rotate(VectorMath.Euler(0, 90, 0));
        // Rotation first, then translation: the right-hand factor applies first.
        var tr = t * r;
        // The quarter turn about y takes (0, 0, 1) to (1, 0, 0), and the translation then gives
        // (2, 2, 3). Translating first would give a different point.
        Assert.True(Vector3.Distance(new Vector3(2, 2, 3), tr.MultiplyPoint(new Vector3(0, 0, 1))) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), tr.MultiplyVector(new Vector3(0, 0, 1))) < 1e-5f); // no translation
        // Scale comes first, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), then
        // (2, 0, 0), then (3, 2, 3).
        var trs = Matrix4.TRS(new Vector3(1, 2, 3), VectorMath.Euler(0, 90, 0), new Vector3(2, 2, 2));
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), trs.MultiplyPoint3x4(new Vector3(0, 0, 1))) < 1e-5f);
        var round = trs.Inverse * trs;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                Assert.Equal(i == j ? 1f : 0f, round[i, j], 4);
        // A matrix without an inverse gives the zero matrix, not NaN entries or an exception.
        Assert.Equal(Matrix4.Zero, Matrix4.Scale(Vector3.Zero).Inverse);
        Assert.Equal(t.GetRow(0), t.Transpose.GetColumn(0));
    }

    [Fact]
    public void BoundsContainGrowAndMeetRays()
    {
        // The second argument is the full size, so the box runs from -1 to 1 on each axis.
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(b.Contains(new Vector3(1, 1, 1)));
        Assert.False(b.Contains(new Vector3(1.01f, 0, 0)));
        b.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        Assert.Equal(new Vector3(3, 1, 1), b.max);
        // This box starts at x = 3, exactly where b ends, so touching counts as intersecting. The
        // next one starts at 4.1 and misses.
        Assert.True(b.Intersects(new Bounds(new Vector3(3.5f, 0, 0), Vector3.One)));
        Assert.False(b.Intersects(new Bounds(new Vector3(4.6f, 0, 0), Vector3.One)));
        Assert.Equal(new Vector3(3, 1, 0), b.ClosestPoint(new Vector3(9, 9, 0)));

        Assert.True(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), VectorMath.Right), out var d));
        Assert.Equal(4f, d, 4);
        Assert.True(b.IntersectRay(new Ray(Vector3.Zero, VectorMath.Right), out d));
        Assert.Equal(0f, d); // from inside
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), VectorMath.Left), out _));
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5, 5, 0), VectorMath.Right), out _));
    }

    [Fact]
    public void RectsExcludeTheirMaxEdges()
    {
        var r = new Rect(0, 0, 10, 5);
        Assert.True(r.Contains(new Vector2(0, 0)));
        Assert.False(r.Contains(new Vector2(10, 2)));
        Assert.False(r.Contains(new Vector2(2, 5)));
        Assert.True(r.Overlaps(new Rect(9, 4, 5, 5)));
        // Unlike Bounds, rectangles that only share an edge do not overlap.
        Assert.False(r.Overlaps(new Rect(10, 0, 5, 5)));
        Assert.Equal(new Vector2(5, 2.5f), r.center);
        Assert.Equal(r, Rect.MinMaxRect(0, 0, 10, 5));
    }

    /// <summary>
    /// The hash sign is optional, case is ignored, and six digits imply an alpha of 255. " FF880"
    /// and "0xFF88" are six characters long, so the characters must be checked as well as the
    /// length.
    /// </summary>
    [Theory]
    [InlineData("#FF8800", true, 255, 136, 0, 255)]
    [InlineData("FF880080", true, 255, 136, 0, 128)]
    [InlineData("#ff8800", true, 255, 136, 0, 255)]
    [InlineData("FF88", false, 0, 0, 0, 0)]
    [InlineData("#GG8800", false, 0, 0, 0, 0)]
    [InlineData(" FF880", false, 0, 0, 0, 0)]
    [InlineData("FF880 ", false, 0, 0, 0, 0)]
    [InlineData("0xFF88", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0, 0)]
    public void ColorsParseFromHex(string? text, bool ok, int r, int g, int b, int a)
    {
        Assert.Equal(ok, Color.TryParseHex(text, out var c));
        // A failed parse leaves white in the out value, not a default colour.
        Assert.Equal(ok ? Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a) : Color.White, c);
    }

    [Fact]
    public void ColorLerpClampsUnlessAskedNot()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        // Alpha stays 1 because both ends have alpha 1; only the colour channels run past the end.
        Assert.Equal(new Color(2, 2, 2, 1), Color.LerpUnclamped(Color.Black, Color.White, 2f));
        Assert.Equal(0.5f, Color.Red.WithAlpha(0.5f).a);
    }
}
