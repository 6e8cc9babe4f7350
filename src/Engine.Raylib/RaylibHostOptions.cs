namespace Pravok.Engine.Raylib;

/// <summary>How the window host runs. Everything here is read once, when the window opens.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>The multisampling a window asks for when neither the options nor the remembered quality level say.</summary>
    public const int DefaultMultisampling = 4;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = Application.ProductName;

    /// <summary>Stop after this many frames; 0 runs until the window is closed or the game quits.</summary>
    public int FrameLimit { get; init; }

    /// <summary>Save the last frame drawn here (an image file, by extension) before quitting; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Samples per pixel the window asks for: 4 smooths the edges, 0 or 1 draws plain pixels (half the fill cost
    /// under a software renderer). The window's buffers are made once, so a change takes effect at the next start.
    /// Null takes the anti-aliasing remembered from the quality level last set with its expensive changes
    /// (<see cref="QualitySettings.RememberedAntiAliasing"/>), <see cref="DefaultMultisampling"/> when none is.
    /// </summary>
    public int? Multisampling { get; init; }

    /// <summary>
    /// Frames follow each other as fast as they are drawn, without waiting for the display or the target frame
    /// rate; for measuring, never for players.
    /// </summary>
    internal bool Uncapped { get; init; }
}
