using Pravok.Engine.UI;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using UiFont = Pravok.Engine.UI.Font;

namespace Pravok.Engine.Raylib;

/// <summary>
/// The fonts loaded for drawing, shared by the UI and the world labels. A font whose file cannot be loaded is tried
/// once (the loader logs why) and drawn with Raylib's built-in font from then on. Disposing unloads the fonts it
/// loaded, whose glyph pages live in the window's OpenGL context, and gives them back the metrics they had before,
/// so text laid out after the window has closed measures as it did before it opened.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly HashSet<UiFont> _failed = new();
    private readonly List<(UiFont Font, IFontMetrics Metrics)> _loaded = new();
    private readonly Dictionary<UiFont, GlyphTable> _glyphs = new();

    public RlFont Get(UiFont font)
    {
        if (font.BackendHandle is RlFont loaded) return loaded;
        var metrics = font.Metrics;
        if (!_failed.Contains(font) && UiFontLoader.Load(font) && font.BackendHandle is RlFont fresh)
        {
            _loaded.Add((font, metrics));
            return fresh;
        }
        _failed.Add(font);
        return RL.GetFontDefault();
    }

    /// <summary>The loaded font with its glyph table, made on first use.</summary>
    public GlyphTable Glyphs(UiFont font)
    {
        var loaded = Get(font);
        if (_glyphs.TryGetValue(font, out var table) && table.Font.Texture.Id == loaded.Texture.Id) return table;
        table = new GlyphTable(loaded);
        _glyphs[font] = table;
        return table;
    }

    public void Dispose()
    {
        _glyphs.Clear();
        foreach (var (font, metrics) in _loaded)
        {
            UiFontLoader.Unload(font);
            font.Metrics = metrics;
        }
        _loaded.Clear();
        _failed.Clear();
    }
}
