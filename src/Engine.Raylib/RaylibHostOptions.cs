namespace Pravok.Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = Application.ProductName;

    /// <summary>Stop after this many frames; 0 runs until the window is closed or the game quits.</summary>
    public int FrameLimit { get; init; }

    /// <summary>Save the last frame drawn here (an image file, by extension) before quitting; null for none.</summary>
    public string? ScreenshotPath { get; init; }
}
