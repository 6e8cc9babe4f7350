using Pravok.Engine.UI;
using RlFont = Raylib_cs.Font;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Loads a <see cref="UI.Font"/>'s file for drawing (needs the window) and gives the font the file's metrics, so
/// text is laid out with the widths it is drawn with. Files are looked up relative to the application folder.
/// </summary>
public static class UiFontLoader
{
    /// <summary>The size glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 64;

    private static int[]? s_codepoints;

    /// <summary>Printable Latin-1 and the punctuation the game's texts use.</summary>
    public static int[] Codepoints => s_codepoints ??= BuildCodepoints();

    /// <summary>Loads the font once; false (with a logged error) when its file is missing or unreadable.</summary>
    public static bool Load(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (font.BackendHandle is RlFont) return true;
        string path = Path.Combine(AppContext.BaseDirectory, font.SourcePath);
        if (!File.Exists(path))
        {
            Log.Error($"Font file '{path}' for '{font.Name}' was not found; text keeps its stand-in metrics.");
            return false;
        }
        try
        {
            var metrics = RaylibFontMetrics.FromFile(path, BaseSize, Codepoints);
            var loaded = Raylib_cs.Raylib.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
            if (loaded.GlyphCount == 0)
            {
                Log.Error($"Font file '{path}' could not be loaded for drawing.");
                return false;
            }
            Raylib_cs.Raylib.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Bilinear);
            font.BackendHandle = loaded;
            font.Metrics = metrics;
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Font file '{path}' could not be read: {ex.Message}");
            return false;
        }
    }

    public static void Unload(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (font.BackendHandle is RlFont loaded) Raylib_cs.Raylib.UnloadFont(loaded);
        font.BackendHandle = null;
    }

    // Punctuation, arrows and marks the game's texts use beyond Latin-1.
    private static readonly int[] s_extraCodepoints =
        { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605 };

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(s_extraCodepoints);
        return list.ToArray();
    }
}
