using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Animation;

/// <summary>
/// A one-off entrance: the object spins and its scale follows a curve while a progression runs up to the curve's
/// end, then it returns to its starting scale and the effect removes itself. A puff plays if the player is near.
/// </summary>
public class WobbleSpinEffects : Component
{
    private const float MAX_START_DELAY = 0.3f;
    private const float PUFF_RANGE = 10f;
    private const float PUFF_LIFE_FRAMES = 550f;

    // A progression that jumps this far past the end in one frame eases back to the starting scale instead of
    // snapping, for this many seconds.
    private const float OVERSHOOT = 1.2f;
    private const float SETTLE_TIME = 1.2f;

    [Serialized] public AnimationCurve? _ScaleCurve;
    [Serialized] internal float _RotateXSpeed;
    [Serialized] internal float _RotateYSpeed;
    [Serialized] internal float _RotateZSpeed;
    [Serialized] internal float _ManuallySetDurationOfThisCurve;
    [Serialized] internal float _ProgressionSpeed;
    [Serialized] internal SceneObject?[]? _ParticlePoofs;

    private float _delay;
    private float _progression;
    private float _elapsed;
    private float _settleLeft = -1f;
    private Vector3 _startScale = Vector3.One;
    private SceneObject? _puff;

    internal float _pProgression => _progression;

    internal float _pDelay => _delay;

    internal SceneObject? _pPuff => _puff;

    protected override void OnBeforeFirstFrame()
    {
        _delay = RandomSource.Shared.Range(0f, MAX_START_DELAY);
        var player = SceneManager.FindWithTag(GlobalDefines.TAG_PLAYER);
        _startScale = Transform.LocalScale;
        if (player == null || Vector3.Distance(player.Transform.Position, Transform.Position) > PUFF_RANGE) return;
        if (_ParticlePoofs is null || _ParticlePoofs.Length == 0) return;
        var poof = _ParticlePoofs[RandomSource.Shared.Range(0, _ParticlePoofs.Length)];
        if (poof == null) return;
        _puff = Instantiate(poof, Transform.Position, Quaternion.Identity);
        // Scheduled on the puff itself: the effect usually ends first, and its own delayed calls go with it.
        Destroy(_puff, PUFF_LIFE_FRAMES * Time.DeltaTime);
    }

    /// <summary>Destroys the puff this effect spawned.</summary>
    public void DelayDestroy()
    {
        if (_puff != null) Destroy(_puff);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        float end = _ManuallySetDurationOfThisCurve;
        if (_settleLeft >= 0f)
        {
            Settle(dt);
            return;
        }
        if (_progression < end)
        {
            float rate = _ProgressionSpeed - _delay;
            _elapsed += dt;
            // The start delay can leave no speed at all: the curve then never ends, so its nominal time ends it.
            if (!(rate > 0f))
            {
                if (!(_ProgressionSpeed > 0f) || _elapsed >= end / _ProgressionSpeed)
                {
                    Finish();
                    return;
                }
            }
            else
            {
                _progression += rate * dt;
            }
            Transform.Rotate(new Vector3(_RotateXSpeed, _RotateYSpeed, _RotateZSpeed) * dt);
            if (_ScaleCurve is not null) Transform.LocalScale = _startScale * _ScaleCurve.Evaluate(_progression);
            return;
        }
        if (_progression >= end + OVERSHOOT)
        {
            _settleLeft = SETTLE_TIME;
            Settle(dt);
            return;
        }
        Finish();
    }

    private void Settle(float dt)
    {
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, _startScale, Math.Clamp(4f * dt, 0f, 1f));
        _progression += dt;
        _settleLeft -= dt;
        if (_settleLeft <= 0f) Finish();
    }

    private void Finish()
    {
        Transform.LocalScale = _startScale;
        Destroy(this);
    }
}
