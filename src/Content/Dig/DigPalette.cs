using Pravok.Engine;

namespace Pravok.Content.Dig;

/// <summary>The colours of the dig sites: sand over brown earth over clay, a grey floor, green tufts.</summary>
public static class DigPalette
{
    public static readonly Color Sand = new(0.93f, 0.8f, 0.52f);
    public static readonly Color Earth = new(0.6f, 0.4f, 0.24f);
    public static readonly Color Clay = new(0.72f, 0.36f, 0.26f);
    public static readonly Color Floor = new(0.5f, 0.51f, 0.53f);
    public static readonly Color Tuft = new(0.36f, 0.68f, 0.22f);
    public static readonly Color TuftLight = new(0.5f, 0.78f, 0.3f);
    public static readonly Color TuftOutline = new(1f, 0.97f, 0.6f);
    public static readonly Color Fence = new(0.62f, 0.42f, 0.24f);
    /// <summary>Darker and warmer than the floor, so its top stands out where it breaks through.</summary>
    public static readonly Color FindRock = new(0.4f, 0.35f, 0.32f);
    public static readonly Color Coin = new(1f, 0.8f, 0.2f);
    public static readonly Color Backdrop = new(0.07f, 0.07f, 0.1f);
    public static readonly Color Ray = new(1f, 0.9f, 0.55f, 0.85f);
    public static readonly Color Dust = new(0.86f, 0.74f, 0.52f, 0.8f);

    /// <summary>The colour of layer <paramref name="layer"/>, from the top; deeper layers are clay.</summary>
    public static Color Layer(int layer) => layer switch
    {
        0 => Sand,
        1 => Earth,
        _ => Clay,
    };
}
