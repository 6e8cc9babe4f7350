using Pravok.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws the particle systems a camera sees, as the render world gathered and ordered them (farthest first), as
/// quads parallel to the screen, blended by their alpha, tested against the depth of the world but not writing it.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly GpuTextureCache _textures;

    public ParticleDrawer(GpuTextureCache textures) => _textures = textures;

    public void Draw(RenderWorld world)
    {
        var systems = world.Particles;
        if (systems.Length == 0) return;
        var quads = world.ParticleQuads;
        var right = world.CameraRight;
        var up = world.CameraUp;
        QuadBatch.BeginBlended();
        foreach (ref readonly var system in systems)
        {
            Rlgl.SetTexture(_textures.GetId(system.Texture));
            foreach (ref readonly var quad in quads.Slice(system.Start, system.Count))
            {
                float half = quad.Size * 0.5f;
                QuadBatch.Quad(quad.Position, right * half, up * half, quad.Color);
            }
        }
        QuadBatch.EndBlended();
    }
}
