namespace Pravok.Engine;

/// <summary>
/// What the window's graphics driver says about itself: its vendor, renderer and version strings, the largest
/// texture side and the shading level (the shading language version as major × 10 + minor, e.g. 33 for 3.30).
/// </summary>
public sealed record GraphicsDriverInfo(string Vendor, string Renderer, string Version, int MaxTextureSize, int ShaderLevel);
