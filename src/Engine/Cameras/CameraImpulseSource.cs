namespace Pravok.Engine.Cameras;

/// <summary>
/// Raises camera shakes: each <see cref="GenerateImpulse()"/> adds a decaying shake to the view of every
/// <see cref="CameraRig"/>, shakes adding up while they overlap. The noise is seeded from <c>_seed</c> and the count of
/// impulses this source has raised, so a run that raises the same impulses shakes the same way. Shakes run on unscaled
/// time unless <c>_unscaledTime</c> is cleared.
/// </summary>
public sealed class CameraImpulseSource : Component
{
    /// <summary>The force of <see cref="GenerateImpulse()"/>; amplitudes scale with the force.</summary>
    [Serialized] internal float _force = 1f;
    /// <summary>Largest offset, in world units along the view's axes, at force 1.</summary>
    [Serialized] internal float _amplitude = 0.2f;
    /// <summary>Largest turn, in degrees about each of the view's axes, at force 1.</summary>
    [Serialized] internal float _rotationAmplitude = 1f;
    /// <summary>Noise steps per second: higher shakes faster.</summary>
    [Serialized] internal float _frequency = 15f;
    /// <summary>Seconds until the shake has died away.</summary>
    [Serialized] internal float _duration = 0.5f;
    [Serialized] internal int _seed = 1;
    [Serialized] internal bool _unscaledTime = true;

    private uint _raised;

    /// <summary>One shake with the authored force.</summary>
    public void GenerateImpulse() => GenerateImpulse(_force);

    /// <summary>One shake, its amplitudes scaled by <paramref name="force"/>; nothing for a force or duration that is
    /// not above 0, or from a destroyed source.</summary>
    public void GenerateImpulse(float force)
    {
        if (IsDestroyed || !(force > 0f) || !float.IsFinite(force) || !(_duration > 0f)) return;
        CameraRigSystem.Current.AddImpulse(new CameraImpulse
        {
            Duration = _duration,
            Amplitude = _amplitude * force,
            RotationAmplitude = _rotationAmplitude * force,
            Frequency = _frequency,
            Seed = CameraImpulse.Hash((uint)_seed * 0x27D4EB2Fu + _raised++),
            Unscaled = _unscaledTime,
        });
    }
}
