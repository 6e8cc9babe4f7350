using System.Numerics;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.Effects;

namespace Pravok.Content.Effects;

/// <summary>
/// Confetti over the whole view: a few particle systems, one per colour, that hang above the top of the main
/// camera's view and drift down across it. They stay on the screen while the camera moves, and start only when
/// played (the UI-effects layer's celebration).
/// </summary>
public static class Confetti
{
    private static readonly Color[] Colours =
    {
        new(0.95f, 0.3f, 0.3f),
        new(1f, 0.82f, 0.2f),
        new(0.3f, 0.6f, 1f),
        new(0.4f, 0.85f, 0.35f),
        new(0.85f, 0.45f, 0.95f),
    };

    /// <summary>How far ahead of the camera the confetti falls.</summary>
    public const float Distance = 6f;

    public static ParticleSystem[] Build(SceneObject parent)
    {
        var anchor = Shapes.Empty(parent, "Confetti");
        anchor.AddComponent<ViewAnchor>();
        var systems = new ParticleSystem[Colours.Length];
        for (int i = 0; i < Colours.Length; i++)
        {
            var obj = Shapes.Empty(anchor, "Confetti " + i, new Vector3(0f, 3.8f, Distance));
            var p = obj.AddComponent<ParticleSystem>();
            p.PlayOnAwake = false;
            p.Loop = true;
            p.Duration = 2f;
            p.RateOverTime = 14f;
            p.Shape = ParticleShape.Box;
            p.BoxSize = new Vector3(11f, 0.2f, 1.5f);
            p.StartLifetime = new ParticleRange(3f, 4.5f);
            p.StartSpeed = new ParticleRange(0.2f, 0.8f);
            p.StartSize = new ParticleRange(0.1f, 0.2f);
            p.StartColor = Colours[i];
            p.ColorOverLifetimeStart = Colours[i];
            p.ColorOverLifetimeEnd = Colours[i].WithAlpha(0.6f);
            p.GravityModifier = 0.2f;
            p.SimulationSpace = ParticleSimulationSpace.Local;
            p.MaxParticles = 80;
            p.Seed = 41 + i;
            p.AutoRandomSeed = false;
            systems[i] = p;
        }
        return systems;
    }
}
