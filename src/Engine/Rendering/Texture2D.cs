namespace Pravok.Engine;

/// <summary>
/// A texture made in code: RGBA pixels written one by one or in blocks, row 0 at the bottom. Writes reach the GPU
/// copy only at <see cref="Apply"/>, which bumps <see cref="Version"/> for the drawing back end.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be at least 1x1 pixels, not {width}x{height}.");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.White);
    }

    /// <summary>Called by the drawing back end's hook when a texture it uploaded is destroyed.</summary>
    internal static Action<Texture2D>? BackendRelease;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Grows by one at each <see cref="Apply"/>; the back end re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The back end's GPU copy of this texture.</summary>
    internal object? BackendHandle { get; set; }

    internal int BackendVersion { get; set; }

    /// <summary>The pixels as written, row 0 at the bottom; not a copy.</summary>
    internal ReadOnlySpan<Color> Pixels => _pixels;

    public override long EstimatedMemorySize => 64 + (long)_pixels.Length * 16;

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = color;
    }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return _pixels[y * Width + x];
    }

    /// <summary>Writes every pixel, row by row from the bottom; the array must hold exactly width x height colours.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _pixels.Length)
            throw new ArgumentException($"SetPixels needs {_pixels.Length} colours for a {Width}x{Height} texture, got {colors.Length}.", nameof(colors));
        colors.CopyTo(_pixels, 0);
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

    public Color[] GetPixels() => (Color[])_pixels.Clone();

    /// <summary>Hands the written pixels to the GPU copy (at the next draw).</summary>
    public void Apply() => Version++;

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (BackendHandle is not null) BackendRelease?.Invoke(this);
        BackendHandle = null;
        MarkDestroyed();
    }
}
