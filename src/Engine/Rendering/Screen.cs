namespace Pravok.Engine;

/// <summary>
/// The window's size in pixels and the part of it free of notches and rounded corners; hosts keep it current.
/// Coordinates have their origin at the bottom left, y up.
/// </summary>
public static class Screen
{
    private static Rect? s_safeArea;

    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    /// <summary>The whole screen unless a host has set a narrower area.</summary>
    public static Rect SafeArea
    {
        get => s_safeArea ?? new Rect(0f, 0f, Width, Height);
        set => s_safeArea = value;
    }
}
