using Pravok.Engine.Rendering;

namespace KelvorEngine;

/// <summary>
/// Moves a camera from a start view to a target view over a duration along an easing curve. The owner drives it
/// by calling <see cref="Update(float)"/> with its own time step. Once the clock reaches the duration every update
/// applies the target exactly and calls the completion callback again; a duration of zero or less is reached at
/// the first update.
/// </summary>
public class CameraBlend
{
    private readonly Camera _blendCamera;
    private readonly float _duration;
    private readonly Easing.EaseType _easeType;
    private readonly Action? _onComplete;
    private readonly CameraState _startState;
    private readonly CameraState _targetState;
    private readonly CameraState _blendState;
    private float _clock;

    public CameraBlend(Camera blendCamera, CameraState start, CameraState target, float duration, Easing.EaseType easeType, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(blendCamera);
        _blendCamera = blendCamera;
        _startState = new CameraState(start);
        _targetState = new CameraState(target);
        _blendState = new CameraState(start);
        _duration = duration;
        _easeType = easeType;
        _onComplete = onComplete;
        _clock = 0f;
        _blendState.CopyTo(_blendCamera);
    }

    public void Update(float dt)
    {
        // A step that is not a number adds no time; the clock stays within 0..duration (a NaN duration counts as 0).
        if (!float.IsNaN(dt)) _clock = Math.Clamp(_clock + dt, 0f, _duration > 0f ? _duration : 0f);
        bool done = !(_clock < _duration);
        // Past the end the target is applied exactly rather than through the curve, which may stop a hair short.
        _blendState.Lerp(_startState, _targetState, done ? 1f : Easing.Ease(_easeType, _clock, _duration, 0f, 1f));
        _blendState.CopyTo(_blendCamera);
        if (done) _onComplete?.Invoke();
    }

    /// <summary>Re-reads the target from <paramref name="target"/> first, so the blend can follow a moving view.</summary>
    public void Update(Camera target, float dt)
    {
        _targetState.CopyFrom(target);
        Update(dt);
    }
}
