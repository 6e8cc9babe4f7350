using Pravok.Engine;

/// <summary>
/// Plays an effect once the player comes close. A checker the player starts far from removes itself: it is meant
/// for the surroundings of where the player begins.
/// </summary>
public class DistanceChecker : Component
{
    [Serialized] internal float _RangeToPlayerBeforeTriggerParticle;
    [Serialized] internal SceneObject? _ParticleToPlay;

    // The effect lives this many frames' worth of time after the player was last close.
    private const float PARTICLE_LIFE_FRAMES = 400f;

    private SceneObject? _player;

    protected override void OnBeforeFirstFrame()
    {
        _player = SceneManager.FindWithTag(GlobalDefines.TAG_PLAYER);
        if (_player != null && DistanceToPlayer(_player) > _RangeToPlayerBeforeTriggerParticle) Destroy(SceneObject);
    }

    protected override void OnFrame()
    {
        if (_player == null || _ParticleToPlay == null) return;
        if (DistanceToPlayer(_player) >= _RangeToPlayerBeforeTriggerParticle) return;
        _ParticleToPlay.SetActive(true);
        Destroy(_ParticleToPlay, PARTICLE_LIFE_FRAMES * Time.DeltaTime);
    }

    private float DistanceToPlayer(SceneObject player) => System.Numerics.Vector3.Distance(player.Transform.Position, Transform.Position);
}
