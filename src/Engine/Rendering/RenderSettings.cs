namespace Pravok.Engine.Rendering;

/// <summary>Scene-wide lighting and the colour a frame is cleared to when no camera draws.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbientLight = new(0.36f, 0.38f, 0.44f);
    public static readonly Color DefaultFallbackClearColor = new(0.1f, 0.1f, 0.12f);

    /// <summary>Light that reaches every surface from all sides, added to the directional light.</summary>
    public static Color AmbientLight { get; set; } = DefaultAmbientLight;

    /// <summary>Clears the frame when no enabled camera exists, so an empty scene shows a plain colour, not garbage.</summary>
    public static Color FallbackClearColor { get; set; } = DefaultFallbackClearColor;

    [StaticReset]
    internal static void ResetStatics()
    {
        AmbientLight = DefaultAmbientLight;
        FallbackClearColor = DefaultFallbackClearColor;
    }
}
