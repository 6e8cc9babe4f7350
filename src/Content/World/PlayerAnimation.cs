using Dig;
using Pravok.Content.Dig;
using Pravok.Engine;
using Pravok.Engine.Animation;
using Pravok.Engine.Effects;

namespace Pravok.Content.World;

/// <summary>
/// The explorer's animator: the parameters the game drives ("MoveSpeed", "IsHolding", "IsDigging", "IsSweeping",
/// "DigSpeed"), a rest state and two tool loops over the arm that holds the tool. The shovel loop raises
/// <c>DigAnim</c> as the blade goes in, the brush loop <c>SweepAnim</c> at each end of its stroke; the model's
/// <see cref="DigAnimationReceiver"/> turns them into sound, a shake of the device and a puff of dust.
/// </summary>
public static class PlayerAnimation
{
    public const string Rest = "Rest";
    public const string DigLoop = "Dig";
    public const string SweepLoop = "Sweep";
    public const string ArmPath = "Arm";
    public const float DigStroke = 0.6f;
    public const float SweepStroke = 0.5f;

    /// <summary>Adds the animator and the event receiver to <paramref name="model"/>, whose child "Arm" the loops move.</summary>
    public static Animator Build(SceneObject model, Player player)
    {
        ArgumentNullException.ThrowIfNull(model);
        var controller = new AnimatorController("Explorer");
        controller.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        controller.AddParameter("IsHolding", AnimatorControllerParameterType.Bool);
        controller.AddParameter("IsDigging", AnimatorControllerParameterType.Bool);
        controller.AddParameter("IsSweeping", AnimatorControllerParameterType.Bool);
        controller.AddParameter("DigSpeed", AnimatorControllerParameterType.Float);

        var rest = controller.AddState(Rest, RestClip());
        rest.Loop = true;
        var dig = controller.AddState(DigLoop, DigClip());
        dig.Loop = true;
        var sweep = controller.AddState(SweepLoop, SweepClip());
        sweep.Loop = true;
        controller.DefaultState = rest;
        rest.AddTransition(dig).When("IsDigging");
        rest.AddTransition(sweep).When("IsSweeping");
        dig.AddTransition(rest).When("IsDigging", false);
        sweep.AddTransition(rest).When("IsSweeping", false);

        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;

        var receiver = model.AddComponent<DigAnimationReceiver>();
        receiver._player = player;
        receiver._digParticleEffect = DustPuff("Dig Dust", 14, 2.2f);
        receiver._sweepParticleEffect = DustPuff("Sweep Dust", 8, 1.4f);
        return animator;
    }

    private static AnimationClip RestClip() => new AnimationClip("Arm Rest")
        .SetCurve(ArmPath, AnimationProperty.LocalEulerX, AnimationCurve.Constant(0f, 1f, 0f))
        .SetCurve(ArmPath, AnimationProperty.LocalEulerY, AnimationCurve.Constant(0f, 1f, 0f));

    // Lifted back, then driven forward and down; the blade bites at the bottom of the stroke.
    private static AnimationClip DigClip() => new AnimationClip("Arm Dig")
        .SetCurve(ArmPath, AnimationProperty.LocalEulerX,
            AnimationCurve.SmoothThrough((0f, -35f), (DigStroke * 0.45f, 40f), (DigStroke * 0.6f, 45f), (DigStroke, -35f)))
        .SetCurve(ArmPath, AnimationProperty.LocalEulerY, AnimationCurve.Constant(0f, DigStroke, 0f))
        .AddEvent(DigStroke * 0.45f, nameof(DigAnimationReceiver.DigAnim));

    // Side to side low over the ground, a sweep at each end.
    private static AnimationClip SweepClip() => new AnimationClip("Arm Sweep")
        .SetCurve(ArmPath, AnimationProperty.LocalEulerX, AnimationCurve.Constant(0f, SweepStroke * 2f, 30f))
        .SetCurve(ArmPath, AnimationProperty.LocalEulerY,
            AnimationCurve.SmoothThrough((0f, -30f), (SweepStroke, 30f), (SweepStroke * 2f, -30f)))
        .AddEvent(SweepStroke * 0.5f, nameof(DigAnimationReceiver.SweepAnim))
        .AddEvent(SweepStroke * 1.5f, nameof(DigAnimationReceiver.SweepAnim));

    /// <summary>A short burst of sand-coloured dust that rises a little and settles.</summary>
    private static SceneObject DustPuff(string name, int count, float speed)
    {
        var template = SceneObject.CreateTemplate(name);
        var particles = template.AddComponent<ParticleSystem>();
        particles.Loop = false;
        particles.PlayOnAwake = true;
        particles.Duration = 0.6f;
        particles.RateOverTime = 0f;
        particles.Bursts = new[] { new ParticleBurst(0f, count) };
        particles.StartLifetime = new ParticleRange(0.4f, 0.8f);
        particles.StartSpeed = new ParticleRange(speed * 0.5f, speed);
        particles.StartSize = new ParticleRange(0.15f, 0.3f);
        particles.StartColor = DigPalette.Dust;
        particles.ColorOverLifetimeStart = DigPalette.Dust;
        particles.ColorOverLifetimeEnd = DigPalette.Dust.WithAlpha(0f);
        particles.GravityModifier = 0.6f;
        particles.Shape = ParticleShape.Sphere;
        particles.Radius = 0.3f;
        particles.MaxParticles = count;
        return template;
    }
}
