namespace Pravok.Engine.Effects;

/// <summary>
/// An RGBA picture made in code for world images and particles, 8 bits per channel. Pixel (0, 0) is the bottom
/// left corner, as everywhere on screen. Every change bumps <see cref="Version"/> so the renderer uploads it again.
/// Writes outside the picture are ignored and reads outside it return the nearest edge pixel, so shapes drawn
/// across the border need no clipping.
/// </summary>
public sealed class BillboardTexture : EngineObject
{
    private readonly byte[] _pixels;

    public BillboardTexture(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must be at least 1 x 1 pixels, not {width} x {height}.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Grows on every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Rows from the bottom up, four bytes (r, g, b, a) per pixel.</summary>
    internal ReadOnlySpan<byte> PixelSpan => _pixels;

    public override long EstimatedMemorySize => 64 + _pixels.Length;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Write((y * Width + x) * 4, color);
        Version++;
    }

    public void Fill(Color color)
    {
        for (int i = 0; i < _pixels.Length; i += 4) Write(i, color);
        Version++;
    }

    /// <summary>A white disc that fades out towards its rim: the usual look of a spark, puff or dust mote.</summary>
    public static BillboardTexture SoftDot(int size = 32)
    {
        size = Math.Max(size, 2);
        var texture = new BillboardTexture(size, size, "SoftDot");
        float centre = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - centre) / centre, dy = (y + 0.5f - centre) / centre;
                float fade = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
                // Colour stays white to the rim, so filtering never pulls in a dark fringe.
                texture.Write((y * size + x) * 4, new Color(1f, 1f, 1f, fade * fade));
            }
        }
        texture.Version++;
        return texture;
    }

    private void Write(int i, Color c)
    {
        _pixels[i] = ToByte(c.r);
        _pixels[i + 1] = ToByte(c.g);
        _pixels[i + 2] = ToByte(c.b);
        _pixels[i + 3] = ToByte(c.a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
