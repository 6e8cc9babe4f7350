namespace Pravok.Engine.Rendering;

/// <summary>The extra depth textures a camera is asked to render. Stored for scenes that set it; the renderer
/// draws the same either way.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
