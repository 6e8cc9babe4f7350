/*
 * Turns an image's stored settings into textured quads on a draw list. The property setters only
 * store values; Emit reads them on every call, settles colour, sprite and UV rectangle, then adds
 * one stretched quad or hands over to EmitSliced or EmitFilled. Radial fills take their geometry
 * from RadialSetup and find the sweep's ends with Boundary. Fills are worked out in a unit square
 * with y up, and the same fractions are applied to the screen rectangle and the UV rectangle, so
 * the picture is cropped rather than squeezed.
 */
using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one) over its rectangle: stretched, nine-sliced by the sprite's
/// border, or filled part-way. Sliced borders are sprite pixels at 100 pixels per unit and shrink evenly when the
/// rectangle is smaller than the two borders together.
/// </summary>
public sealed class Image : Graphic
{
    [Serialized] internal Sprite? _sprite;
    [Serialized] internal ImageType _type = ImageType.Simple;
    [Serialized] internal FillMethod _fillMethod = FillMethod.Radial360;
    [Serialized] internal float _fillAmount = 1f;
    [Serialized] internal int _fillOrigin;
    [Serialized] internal bool _fillClockwise = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Math.Clamp passes NaN through, and NaN fails the "below 1" test in Emit, so without this
        // check it would draw as a full image.
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 to 3 (0 to 1 for the straight fills); see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        // Wraps instead of clamping: 4 becomes 0 and -1 becomes 3.
        set => _fillOrigin = value & 3;
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    internal override void Emit(UiDrawList list, in UiScreenMapping mapping, Rect rect, Color multiplier)
    {
        var color = _color * multiplier;
        if (color.a <= 0f) return;
        // A destroyed sprite or texture counts as no sprite, so the rectangle is still drawn, in
        // plain colour.
        var sprite = _sprite is not null && !_sprite.IsDestroyed && !_sprite.Texture.IsDestroyed ? _sprite : null;
        var texture = sprite?.Texture;
        var uv = sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);
        // Slicing without a usable sprite or with a zero border, and a fill of 1 or more, fall
        // through to the single stretched quad.
        switch (_type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                EmitSliced(list, mapping, rect, uv, sprite, color);
                break;
            case ImageType.Filled when _fillAmount < 1f:
                EmitFilled(list, mapping, rect, uv, color, texture);
                break;
            default:
                list.AddRect(mapping, rect, uv, color, texture);
                break;
        }
    }

    private static void EmitSliced(UiDrawList list, in UiScreenMapping mapping, Rect rect, Rect uv, Sprite sprite, Color color)
    {
        var b = sprite.Border;
        // The border is in sprite pixels, ordered left, bottom, right, top. At 200 pixels per unit
        // a 20 pixel border becomes 10 rectangle units.
        float unitsPerPixel = 100f / sprite.PixelsPerUnit;
        float left = b.X * unitsPerPixel, bottom = b.Y * unitsPerPixel, right = b.Z * unitsPerPixel, top = b.W * unitsPerPixel;
        float w = MathF.Abs(rect.width), h = MathF.Abs(rect.height);
        // Borders of 20 and 40 in a width of 30 give k = 0.5, so they become 10 and 20 and the
        // middle column vanishes. Each axis shrinks on its own.
        if (left + right > w && left + right > 0f)
        {
            float k = w / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > h && bottom + top > 0f)
        {
            float k = h / (bottom + top);
            bottom *= k;
            top *= k;
        }
        var tex = sprite.Texture;
        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + left, rect.xMax - right, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + bottom, rect.yMax - top, rect.yMax };
        // The UV cuts use the unshrunk border, so a shrunk corner still shows its whole piece of
        // the sprite.
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + b.X / tex.Width, uv.xMax - b.Z / tex.Width, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + b.Y / tex.Height, uv.yMax - b.W / tex.Height, uv.yMax };
        for (int row = 0; row < 3; row++)
        {
            // Skips rows, and below columns, left without size by a zero border or by shrinking.
            if (ys[row + 1] - ys[row] <= 0f) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f) continue;
                list.AddRect(mapping, Rect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]),
                    Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]), color, tex);
            }
        }
    }

    private void EmitFilled(UiDrawList list, in UiScreenMapping mapping, Rect rect, Rect uv, Color color, Texture2D? texture)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // An even origin fills from the left, an odd one from the right: 0.25 from the
                // right keeps 0.75 to 1.
                var part = (_fillOrigin & 1) == 0 ? Rect.MinMaxRect(0f, 0f, f, 1f) : Rect.MinMaxRect(1f - f, 0f, 1f, 1f);
                list.AddRect(mapping, Sub(rect, part), Sub(uv, part), color, texture);
                return;
            }
            case FillMethod.Vertical:
            {
                var part = (_fillOrigin & 1) == 0 ? Rect.MinMaxRect(0f, 0f, 1f, f) : Rect.MinMaxRect(0f, 1f - f, 1f, 1f);
                list.AddRect(mapping, Sub(rect, part), Sub(uv, part), color, texture);
                return;
            }
        }

        // Radial: a fan from the centre over the part of the unit square the sweep covers.
        RadialSetup(out var centre, out float start, out float sign, out float range);
        float sweep = f * range;
        // Six is the maximum: the sweep's start, up to four corners and its end.
        Span<Vector2> points = stackalloc Vector2[6];
        Span<float> progress = stackalloc float[4];
        int n = 0;
        points[n++] = Boundary(centre, start);
        int corners = 0;
        Span<Vector2> cornerPoints = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 1 or 2 ? 1f : 0f, i is 2 or 3 ? 1f : 0f);
            var d = corner - centre;
            // In a 90 degree fill the centre is itself a corner, which has no direction from the
            // centre.
            if (d.LengthSquared() < 1e-10f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * VectorMath.Rad2Deg;
            // Degrees travelled from the start in the sweep direction. The remainder can be
            // negative in C#, hence the added 360. Half a clockwise turn from the bottom (start
            // -90, sign -1, sweep 180) keeps (0,0) at 45 and (0,1) at 135, which covers the left
            // half.
            float p = ((angle - start) * sign) % 360f;
            if (p < 0f) p += 360f;
            if (p <= 1e-4f || p >= sweep) continue;
            int at = corners++;
            // Insertion sort by progress: the corners are visited in a fixed order, but the fan
            // needs them in the order the sweep meets them.
            while (at > 0 && progress[at - 1] > p)
            {
                progress[at] = progress[at - 1];
                cornerPoints[at] = cornerPoints[at - 1];
                at--;
            }
            progress[at] = p;
            cornerPoints[at] = corner;
        }
        for (int i = 0; i < corners; i++) points[n++] = cornerPoints[i];
        points[n++] = Boundary(centre, start + sign * sweep);

        for (int i = 0; i + 1 < n; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            // The last point is given twice, which collapses the quad into a triangle of centre, a
            // and b.
            list.AddQuad(mapping,
                Lerp(rect, centre), Lerp(rect, a), Lerp(rect, b), Lerp(rect, b),
                Lerp(uv, centre), Lerp(uv, a), Lerp(uv, b), Lerp(uv, b), color, texture);
        }
    }

    /// <summary>The fan's centre in the unit square, the start angle in degrees, the sweep direction and its full range.</summary>
    private void RadialSetup(out Vector2 centre, out float start, out float sign, out float range)
    {
        int o = _fillOrigin & 3;
        sign = _fillClockwise ? -1f : 1f;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
            {
                centre = o switch { 0 => new Vector2(0f, 0f), 1 => new Vector2(0f, 1f), 2 => new Vector2(1f, 1f), _ => new Vector2(1f, 0f) };
                float inward = o switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                range = 90f;
                // The range is centred on the inward direction, so reversing the sweep swaps its
                // ends: origin 0 runs from 90 to 0 clockwise and from 0 to 90 otherwise.
                start = inward - sign * 45f;
                return;
            }
            case FillMethod.Radial180:
            {
                centre = o switch { 0 => new Vector2(0.5f, 0f), 1 => new Vector2(0f, 0.5f), 2 => new Vector2(0.5f, 1f), _ => new Vector2(1f, 0.5f) };
                float inward = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                range = 180f;
                start = inward - sign * 90f;
                return;
            }
            default:
                centre = new Vector2(0.5f, 0.5f);
                // Here 1 is the right and 3 the left, the reverse of the 180 degree fill.
                start = o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                return;
        }
    }

    /// <summary>Where the ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 c, float degrees)
    {
        float r = degrees * VectorMath.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = float.PositiveInfinity;
        // The nearest side the ray heads for wins. Components near zero are ignored: at 90 degrees
        // from (0,0) the cosine comes out as a tiny negative, which would give t = 0 and collapse
        // the point onto the centre.
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    private static Vector2 Lerp(Rect r, Vector2 n) => new(r.x + r.width * n.X, r.y + r.height * n.Y);

    private static Rect Sub(Rect r, Rect part) =>
        new(r.x + r.width * part.x, r.y + r.height * part.y, r.width * part.width, r.height * part.height);
}
