using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Reads back the frame being drawn, before it is shown: call between BeginDrawing and EndDrawing, after all
/// drawing. (Raylib's own screenshot call writes relative to the working folder; this takes any path.)
/// </summary>
internal static class ScreenCapture
{
    private static readonly List<(string Path, Action<bool>? Done)> s_requests = new();

    /// <summary>
    /// Writes this frame once it is fully drawn, the immediate-mode GUI and screen text included (a GUI handler's
    /// own <see cref="Save"/> would miss them); <paramref name="done"/> hears whether it was written.
    /// </summary>
    public static void SaveWhenDrawn(string path, Action<bool>? done = null) => s_requests.Add((path, done));

    /// <summary>The host calls it after all of a frame's drawing.</summary>
    internal static void SaveRequested()
    {
        if (s_requests.Count == 0) return;
        foreach (var (path, done) in s_requests) done?.Invoke(Save(path));
        s_requests.Clear();
    }

    /// <summary>Writes the frame to <paramref name="path"/> (the extension picks the format, e.g. .png); false when that failed.</summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            return RL.ExportImage(image, full) && File.Exists(full);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public static CapturedFrame Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = RaylibConvert.ToEngine(RL.GetImageColor(image, x, y));
            return new CapturedFrame(image.Width, image.Height, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
