namespace Pravok.Engine;

/// <summary>
/// A texture made in code, for UI sprites, world images and particles: RGBA pixels written one by one, in blocks
/// or all at once, row 0 at the bottom. Pixels are kept as 8 bits per channel, the form the GPU takes them in, so a
/// colour read back is the written one rounded to 1/255. Writes reach the GPU copy only at <see cref="Apply"/>,
/// which bumps <see cref="Version"/> for the drawing back end. Writes outside the texture are ignored and reads
/// outside it return the nearest edge pixel, so shapes drawn across the border need no clipping.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be at least 1x1 pixels, not {width}x{height}.");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        Array.Fill(_pixels, byte.MaxValue);
    }

    /// <summary>The drawing back end's hook, called when a texture it holds a copy of is destroyed.</summary>
    [field: SurvivesReset]
    public static Action<Texture2D>? BackendRelease { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How its pixels are held: always 8-bit RGBA here, the name reports print.</summary>
    public string FormatName => "RGBA32";

    /// <summary>Grows by one at each <see cref="Apply"/>; the back end re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The drawing back end's GPU copy of this texture; only the back end sets it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The <see cref="Version"/> the back end's copy was made from; only the back end sets it.</summary>
    public int BackendVersion { get; set; }

    /// <summary>The pixels as written, rows from the bottom up, four bytes (r, g, b, a) a pixel; not a copy.</summary>
    public ReadOnlySpan<byte> PixelBytes => _pixels;

    public override long EstimatedMemorySize => 64 + _pixels.Length;

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Write(y * Width + x, color);
    }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return Read(y * Width + x);
    }

    /// <summary>Writes every pixel, row by row from the bottom; the array must hold exactly width x height colours.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        int count = Width * Height;
        if (colors.Length != count)
            throw new ArgumentException($"SetPixels needs {count} colours for a {Width}x{Height} texture, got {colors.Length}.", nameof(colors));
        for (int i = 0; i < count; i++) Write(i, colors[i]);
    }

    /// <summary>Writes a block of pixels, row by row from its bottom; parts outside the texture are dropped.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (blockWidth < 0 || blockHeight < 0 || colors.Length != blockWidth * blockHeight)
            throw new ArgumentException($"SetPixels needs {Math.Max(0, blockWidth * blockHeight)} colours for a {blockWidth}x{blockHeight} block, got {colors.Length}.", nameof(colors));
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                SetPixel(x + col, y + row, colors[row * blockWidth + col]);
    }

    /// <summary>Writes every pixel from raw bytes in the order of <see cref="PixelBytes"/> (rows from the bottom, r, g, b, a).</summary>
    public void SetPixelBytes(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"SetPixelBytes needs {_pixels.Length} bytes for a {Width}x{Height} texture, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(_pixels);
    }

    /// <summary>Writes every pixel in one colour.</summary>
    public void Fill(Color color)
    {
        int count = Width * Height;
        for (int i = 0; i < count; i++) Write(i, color);
    }

    public Color[] GetPixels()
    {
        var colors = new Color[Width * Height];
        for (int i = 0; i < colors.Length; i++) colors[i] = Read(i);
        return colors;
    }

    /// <summary>Hands the written pixels to the GPU copy (at the next draw).</summary>
    public void Apply() => Version++;

    /// <summary>A white disc that fades out towards its rim, applied: the usual look of a spark, puff or dust mote.</summary>
    public static Texture2D SoftDot(int size = 32)
    {
        size = Math.Max(size, 2);
        var texture = new Texture2D(size, size) { Name = "SoftDot" };
        float centre = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - centre) / centre, dy = (y + 0.5f - centre) / centre;
                float fade = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
                // Colour stays white to the rim, so filtering never pulls in a dark fringe.
                texture.Write(y * size + x, new Color(1f, 1f, 1f, fade * fade));
            }
        }
        texture.Apply();
        return texture;
    }

    private void Write(int pixel, Color c)
    {
        int i = pixel * 4;
        _pixels[i] = ToByte(c.r);
        _pixels[i + 1] = ToByte(c.g);
        _pixels[i + 2] = ToByte(c.b);
        _pixels[i + 3] = ToByte(c.a);
    }

    private Color Read(int pixel)
    {
        int i = pixel * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (BackendHandle is not null) BackendRelease?.Invoke(this);
        BackendHandle = null;
        MarkDestroyed();
    }
}
