using System.Numerics;
using Pravok.Engine;

namespace Dig;

/// <summary>
/// On the player's model: turns the tool animations' events into a vibration, a sound and a puff of particles,
/// but only while the tool is really working (the animator's "DigSpeed" above 0.5).
/// </summary>
public class DigAnimationReceiver : Component
{
    private const float WORKING_SPEED = 0.5f;
    private const float EFFECT_LIFETIME = 3f;

    [Serialized] internal SceneObject? _digParticleEffect;
    [Serialized] internal SceneObject? _sweepParticleEffect;
    [Serialized] internal Player? _player;

    /// <summary>Animation event of the shovel.</summary>
    public void DigAnim() => Feedback("DigSuccess", _digParticleEffect);

    /// <summary>Animation event of the brush.</summary>
    public void SweepAnim() => Feedback("Sweep", _sweepParticleEffect);

    private void Feedback(string sound, SceneObject? effect)
    {
        var animator = _player ? _player!._animator : null;
        if (!animator || !(animator!.GetFloat(DigToolSweep.DIG_SPEED) > WORKING_SPEED)) return;
        GameFeedback.Haptic(GameFeedback.HAPTIC_MEDIUM_IMPACT);
        GameFeedback.PlaySound(sound, null);
        if (!effect) return;
        var t = Transform;
        var puff = Instantiate(effect!, t.Position + t.Forward, Quaternion.Identity);
        Destroy(puff, EFFECT_LIFETIME);
    }
}
