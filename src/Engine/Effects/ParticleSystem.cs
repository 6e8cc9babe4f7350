using System.Numerics;

namespace Pravok.Engine.Effects;

/// <summary>
/// An emitter of small camera-facing quads: sparks, puffs, dust, confetti. Particles are advanced once per frame
/// with the scaled frame time, after the routines and before the after-all-updates handlers, and drawn blended
/// after the solid world.
/// <para>Playing runs cycles of <see cref="Duration"/> seconds (repeated while <see cref="Loop"/> is set): each
/// cycle emits <see cref="RateOverTime"/> particles per second and every burst when its time comes, both thinned
/// by the quality level's <see cref="QualitySettings.ParticleDensity"/>. Each particle
/// gets a lifetime, speed, size and colour when it is born, starts on the <see cref="Shape"/>, falls with the
/// <see cref="GravityModifier"/> times the world's gravity, and fades and grows from the lifetime start values to
/// the end values. Draws come from a random source seeded at every start of play, so the same seed gives the same
/// particles every run; with <see cref="AutoRandomSeed"/> the seed is drawn from <see cref="RandomSource.Shared"/>.</para>
/// <para>A non-looping system stops emitting at the end of its cycle and stops playing once its last particle has
/// died. Once it has stopped with no particle left, its <see cref="StopAction"/> runs (once per play).</para>
/// <para>Enabling the component (or activating its object) plays it when <see cref="PlayOnAwake"/> is set;
/// disabling it stops it and clears its particles, without the stop action. The particle arrays hold
/// <see cref="MaxParticles"/> entries and are made when play first starts, so frames allocate nothing; emission
/// beyond the maximum is dropped.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The world's gravity, scaled by each system's <see cref="GravityModifier"/>.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private const float MinDuration = 0.05f;
    private const int MaxCyclesPerFrame = 64;

    [Serialized] internal float _duration = 5f;
    [Serialized] internal bool _looping = true;
    [Serialized] internal bool _playOnAwake = true;
    [Serialized] internal ParticleRange _startLifetime = new(5f);
    [Serialized] internal ParticleRange _startSpeed = new(5f);
    [Serialized] internal ParticleRange _startSize = new(1f);
    [Serialized] internal Color _startColor = Color.White;
    [Serialized] internal float _gravityModifier;
    [Serialized] internal float _rateOverTime = 10f;
    [Serialized] internal ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    [Serialized] internal ParticleShape _shape = ParticleShape.Cone;
    [Serialized] internal float _radius = 1f;
    [Serialized] internal float _angle = 25f;
    [Serialized] internal Vector3 _boxSize = Vector3.One;
    [Serialized] internal ParticleSimulationSpace _simulationSpace = ParticleSimulationSpace.Local;
    [Serialized] internal int _maxParticles = 1000;
    [Serialized] internal Color _colorOverLifetimeStart = Color.White;
    [Serialized] internal Color _colorOverLifetimeEnd = Color.White;
    [Serialized] internal float _sizeOverLifetimeStart = 1f;
    [Serialized] internal float _sizeOverLifetimeEnd = 1f;
    [Serialized] internal int _seed;
    [Serialized] internal bool _autoRandomSeed = true;
    [Serialized] internal ParticleStopAction _stopAction = ParticleStopAction.None;
    [Serialized] internal Texture2D? _texture;

    // Particles, one entry per live particle in [0, _count), in simulation space.
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _velocities = Array.Empty<Vector3>();
    private float[] _ages = Array.Empty<float>();
    private float[] _lifetimes = Array.Empty<float>();
    private float[] _sizes = Array.Empty<float>();
    private Color[] _colors = Array.Empty<Color>();
    private int _count;

    private RandomSource? _random;
    private bool _playing, _emitting, _paused;
    private bool _stopActionArmed;
    private float _time;
    private float _emitAccumulator;

    // ---- Settings ----

    /// <summary>Length of one cycle in seconds; at least 0.05.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? MathF.Max(value, MinDuration) : 5f;
    }

    public bool Loop
    {
        get => _looping;
        set => _looping = value;
    }

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Seconds each particle lives.</summary>
    public ParticleRange StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = value;
    }

    /// <summary>World units per second along the shape's direction at birth.</summary>
    public ParticleRange StartSpeed
    {
        get => _startSpeed;
        set => _startSpeed = value;
    }

    /// <summary>Edge length of each particle's quad in world units.</summary>
    public ParticleRange StartSize
    {
        get => _startSize;
        set => _startSize = value;
    }

    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    /// <summary>0 floats, 1 falls with the world's gravity.</summary>
    public float GravityModifier
    {
        get => _gravityModifier;
        set => _gravityModifier = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Particles per second while emitting; not below 0.</summary>
    public float RateOverTime
    {
        get => _rateOverTime;
        set => _rateOverTime = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    /// <summary>A copy of the bursts; setting copies too. A burst fires when its time is in [0, duration) of a cycle,
    /// or exactly at the end of a non-looping one.</summary>
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])_bursts.Clone();
        set => _bursts = value is null ? Array.Empty<ParticleBurst>() : (ParticleBurst[])value.Clone();
    }

    public ParticleShape Shape
    {
        get => _shape;
        set => _shape = value;
    }

    /// <summary>Radius of the sphere, or of the cone's base disc (0 emits from a point).</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? MathF.Max(value, 0f) : 1f;
    }

    /// <summary>Spread of the cone from its axis in degrees, 0 to 90.</summary>
    public float Angle
    {
        get => _angle;
        set => _angle = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : 25f;
    }

    public Vector3 BoxSize
    {
        get => _boxSize;
        set => _boxSize = value;
    }

    /// <summary>Changing it clears the live particles, whose positions belong to the old space.</summary>
    public ParticleSimulationSpace SimulationSpace
    {
        get => _simulationSpace;
        set
        {
            if (_simulationSpace == value) return;
            _simulationSpace = value;
            Clear();
        }
    }

    /// <summary>The most particles alive at once; not below 0. Lowering it drops the newest particles beyond it.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(value, 0);
            if (_positions.Length > 0 && _positions.Length != _maxParticles) Allocate();
        }
    }

    /// <summary>Multiplies each particle's colour at birth; it moves towards <see cref="ColorOverLifetimeEnd"/> as the particle ages.</summary>
    public Color ColorOverLifetimeStart
    {
        get => _colorOverLifetimeStart;
        set => _colorOverLifetimeStart = value;
    }

    /// <summary>Multiplies each particle's colour at the end of its life (alpha 0 to fade out).</summary>
    public Color ColorOverLifetimeEnd
    {
        get => _colorOverLifetimeEnd;
        set => _colorOverLifetimeEnd = value;
    }

    /// <summary>Multiplies each particle's size at birth.</summary>
    public float SizeOverLifetimeStart
    {
        get => _sizeOverLifetimeStart;
        set => _sizeOverLifetimeStart = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Multiplies each particle's size at the end of its life.</summary>
    public float SizeOverLifetimeEnd
    {
        get => _sizeOverLifetimeEnd;
        set => _sizeOverLifetimeEnd = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The seed each play starts from when <see cref="AutoRandomSeed"/> is off.</summary>
    public int Seed
    {
        get => _seed;
        set => _seed = value;
    }

    public bool AutoRandomSeed
    {
        get => _autoRandomSeed;
        set => _autoRandomSeed = value;
    }

    public ParticleStopAction StopAction
    {
        get => _stopAction;
        set => _stopAction = value;
    }

    /// <summary>The picture on each particle (tinted by its colour); null draws plain squares.</summary>
    public Texture2D? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    // ---- State ----

    /// <summary>Playing and not stopped: a non-looping system stays playing until its cycle is over and its particles are gone.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Emitting new particles: playing, within a cycle.</summary>
    public bool IsEmitting => _playing && _emitting;

    public bool IsPaused => _paused;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive() => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    // ---- Control ----

    /// <summary>Starts playing from the beginning of a cycle; resumes a paused system where it was. Playing on does nothing.</summary>
    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            if (_playing) return;
        }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitAccumulator = 0f;
        _stopActionArmed = true;
        Reseed();
        if (_positions.Length != _maxParticles) Allocate();
    }

    /// <summary>Stops emitting; the live particles play out, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (clear) Clear();
    }

    /// <summary>Freezes the system and its particles, still drawn, until <see cref="Play"/>. A system that is not alive does not pause.</summary>
    public void Pause()
    {
        if (IsAlive()) _paused = true;
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not; they live out as usual and the stop action follows them.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_random is null) Reseed();
        if (_positions.Length != _maxParticles) Allocate();
        _stopActionArmed = true;
        EmitNow(count);
    }

    // ---- Simulation ----

    /// <summary>Advances the particles, then the emission, by <paramref name="dt"/> seconds; the frame system calls it.</summary>
    internal void Simulate(float dt)
    {
        if (_paused || dt < 0f) return;
        if (_count > 0) MoveParticles(dt);
        if (_playing && _emitting) AdvanceCycle(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
        if (!_playing && _count == 0 && _stopActionArmed)
        {
            _stopActionArmed = false;
            RunStopAction();
        }
    }

    private void MoveParticles(float dt)
    {
        var gravity = Gravity * _gravityModifier;
        if (_simulationSpace == ParticleSimulationSpace.Local && _gravityModifier != 0f)
            gravity = Transform.WorldToLocalMatrix.MultiplyVector(gravity);
        var dv = gravity * dt;
        for (int i = 0; i < _count; i++)
        {
            float age = _ages[i] + dt;
            if (age >= _lifetimes[i])
            {
                RemoveAt(i);
                i--;
                continue;
            }
            _ages[i] = age;
            _velocities[i] += dv;
            _positions[i] += _velocities[i] * dt;
        }
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        _positions[i] = _positions[last];
        _velocities[i] = _velocities[last];
        _ages[i] = _ages[last];
        _lifetimes[i] = _lifetimes[last];
        _sizes[i] = _sizes[last];
        _colors[i] = _colors[last];
    }

    private void AdvanceCycle(float dt)
    {
        float from = _time, to = _time + dt;
        for (int cycle = 0; cycle < MaxCyclesPerFrame; cycle++)
        {
            if (to < _duration)
            {
                EmitBetween(from, to, includeEnd: false);
                _time = to;
                return;
            }
            if (!_looping)
            {
                EmitBetween(from, _duration, includeEnd: true);
                _time = _duration;
                _emitting = false;
                return;
            }
            EmitBetween(from, _duration, includeEnd: false);
            to -= _duration;
            from = 0f;
        }
        _time = 0f;
    }

    private void EmitBetween(float from, float to, bool includeEnd)
    {
        var bursts = _bursts;
        for (int b = 0; b < bursts.Length; b++)
        {
            float t = bursts[b].Time;
            if (t >= from && (t < to || (includeEnd && t <= to))) EmitNow(ScaledBurst(bursts[b].Count));
        }
        _emitAccumulator += _rateOverTime * QualitySettings.ParticleDensity * (to - from);
        if (_emitAccumulator >= 1f)
        {
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            EmitNow(n);
        }
    }

    // A thinned burst keeps at least one particle, so an effect never vanishes on a cheaper level.
    private static int ScaledBurst(int count) => (int)MathF.Ceiling(count * QualitySettings.ParticleDensity);

    private void EmitNow(int count)
    {
        var random = _random!;
        bool world = _simulationSpace == ParticleSimulationSpace.World;
        Matrix4 toWorld = world ? Transform.LocalToWorldMatrix : Matrix4.Identity;
        Quaternion turn = world ? Transform.Rotation : Quaternion.Identity;
        for (int k = 0; k < count; k++)
        {
            // Every particle takes the same number of draws, so a seed always gives the same particles.
            float lifetime = _startLifetime.At(random.Value);
            float speed = _startSpeed.At(random.Value);
            float size = _startSize.At(random.Value);
            SampleShape(random, out var position, out var direction);
            if (_count >= _positions.Length || lifetime <= 0f) continue;

            int i = _count++;
            _positions[i] = world ? toWorld.MultiplyPoint3x4(position) : position;
            _velocities[i] = (world ? Vector3.Transform(direction, turn) : direction) * speed;
            _ages[i] = 0f;
            _lifetimes[i] = lifetime;
            _sizes[i] = size;
            _colors[i] = _startColor;
        }
    }

    private void SampleShape(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        float u = random.Value, v = random.Value, w = random.Value;
        switch (_shape)
        {
            case ParticleShape.Sphere:
            {
                float z = 2f * u - 1f, around = 2f * MathF.PI * v;
                float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                direction = new Vector3(ring * MathF.Cos(around), ring * MathF.Sin(around), z);
                position = direction * (_radius * MathF.Cbrt(w));
                break;
            }
            case ParticleShape.Box:
                position = new Vector3((u - 0.5f) * _boxSize.X, (v - 0.5f) * _boxSize.Y, (w - 0.5f) * _boxSize.Z);
                direction = VectorMath.Forward;
                break;
            default:
            {
                // A point on the base disc; the farther out it starts, the more it leans out, up to the full angle.
                float fromAxis = MathF.Sqrt(u), around = 2f * MathF.PI * v;
                float cos = MathF.Cos(around), sin = MathF.Sin(around);
                position = new Vector3(cos * fromAxis * _radius, sin * fromAxis * _radius, 0f);
                float lean = fromAxis * _angle * VectorMath.Deg2Rad;
                direction = new Vector3(cos * MathF.Sin(lean), sin * MathF.Sin(lean), MathF.Cos(lean));
                break;
            }
        }
    }

    private void RunStopAction()
    {
        switch (_stopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(SceneObject);
                break;
        }
    }

    private void Reseed()
    {
        int seed = _autoRandomSeed ? RandomSource.Shared.Range(int.MinValue, int.MaxValue) : _seed;
        if (_random is null) _random = new RandomSource(seed);
        else _random.Seed(seed);
    }

    private void Allocate()
    {
        int n = _maxParticles;
        Array.Resize(ref _positions, n);
        Array.Resize(ref _velocities, n);
        Array.Resize(ref _ages, n);
        Array.Resize(ref _lifetimes, n);
        Array.Resize(ref _sizes, n);
        Array.Resize(ref _colors, n);
        if (_count > n) _count = n;
    }

    // ---- Reading the particles (drawing, tests) ----

    /// <summary>Simulation space to world: the object's transform for local simulation, identity for world simulation.</summary>
    internal Matrix4 SimulationToWorld =>
        _simulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4.Identity;

    /// <summary>Particle <paramref name="index"/> (below <see cref="ParticleCount"/>) as drawn: world position, quad size, colour.</summary>
    internal void GetParticle(int index, in Matrix4 simulationToWorld, out Vector3 position, out float size, out Color color)
    {
        float t = _ages[index] / _lifetimes[index];
        position = simulationToWorld.MultiplyPoint3x4(_positions[index]);
        size = _sizes[index] * (_sizeOverLifetimeStart + (_sizeOverLifetimeEnd - _sizeOverLifetimeStart) * t);
        color = _colors[index] * Color.LerpUnclamped(_colorOverLifetimeStart, _colorOverLifetimeEnd, t);
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running)
        {
            EffectsRegistry.Particles.Add(this);
            _ = ParticleSimulator.Current;
            if (_playOnAwake) Play();
        }
        else
        {
            EffectsRegistry.Particles.Remove(this);
            Stop(clear: true);
            _stopActionArmed = false;
        }
    }

    internal override void EngineRemoved() => EffectsRegistry.Particles.Remove(this);
}
