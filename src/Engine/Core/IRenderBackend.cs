namespace Pravok.Engine;

/// <summary>Draws a frame: the 3D world, world-space UI, screen UI. Headless runs have none.</summary>
public interface IRenderBackend
{
    void RenderFrame();
}
