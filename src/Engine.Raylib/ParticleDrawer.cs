using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws the live particles of every running system as quads parallel to the screen, blended by their alpha,
/// tested against the depth of the world but not writing it. Systems draw in creation order.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly GpuTextureCache _textures;

    public ParticleDrawer(GpuTextureCache textures) => _textures = textures;

    public void Draw(Camera camera)
    {
        var systems = EffectsRegistry.Particles;
        if (systems.Count == 0) return;
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(VectorMath.Right, rotation);
        var up = Vector3.Transform(VectorMath.Up, rotation);
        int mask = camera.CullingMask;
        bool begun = false;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            int count = system.ParticleCount;
            if (count == 0 || !system.IsActiveAndEnabled || (mask & (1 << system.SceneObject.Layer)) == 0) continue;
            if (!begun)
            {
                QuadBatch.BeginBlended();
                begun = true;
            }
            Rlgl.SetTexture(_textures.GetId(system._texture));
            var toWorld = system.SimulationToWorld;
            for (int i = 0; i < count; i++)
            {
                system.GetParticle(i, toWorld, out var position, out float size, out var color);
                float half = size * 0.5f;
                QuadBatch.Quad(position, right * half, up * half, color);
            }
        }
        if (begun) QuadBatch.EndBlended();
    }
}
