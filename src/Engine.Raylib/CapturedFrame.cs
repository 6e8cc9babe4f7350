namespace Pravok.Engine.Raylib;

/// <summary>The pixels of a drawn frame, top row first (image order, origin top left).</summary>
internal sealed class CapturedFrame
{
    private readonly Color[] _pixels;

    public CapturedFrame(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel in column <paramref name="x"/> of row <paramref name="y"/>, counted from the top left.</summary>
    public Color GetPixel(int x, int y) => _pixels[y * Width + x];
}
