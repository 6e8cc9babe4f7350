namespace Pravok.Engine;

/// <summary>The graphics API the game draws through; <see cref="Null"/> while nothing draws (headless runs).</summary>
public enum GraphicsDeviceType
{
    Null = 0,
    OpenGLCore = 1,
}
