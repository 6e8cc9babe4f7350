/*
 * Keeps two records per voice id: the clock's state, which answers playing and position queries,
 * and a VoiceSound holding the native sounds heard for it. Calls that change a voice go to the
 * clock first and then, where the speakers need it, to the native side. Advance reconciles the
 * two: it moves the clock on, then starts sounds whose delay is over, replays loops and stops what
 * the clock says has ended, so it must be called regularly. Native sounds are aliases rented from
 * a LoadedClip and go back to that same LoadedClip once they are stopped or have run out.
 */
using Pravok.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib.Audio;

/// <summary>
/// Sound through the sound card. Timing is kept by a <see cref="VirtualAudioDevice"/> inside, so positions, ends
/// and loops are exactly those of a headless run; the speakers follow it. Each clip is converted once into a
/// sound, and every voice and one-shot plays on an alias of it, so one clip can sound many times at once.
/// Sounds cannot start mid-clip: a position set on a voice is kept by the clock but the speakers play from the
/// start. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly VirtualAudioDevice _clock = new();
    /// <summary>
    /// Keyed by reference, so a clip finds its sound by identity, whatever equality its class
    /// defines.
    /// </summary>
    private readonly Dictionary<AudioClip, LoadedClip> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Copies replaced because their clip's Revision changed; they stay loaded until Dispose
    /// because voices may still hold their aliases.
    /// </summary>
    private readonly List<LoadedClip> _retired = new();
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly List<VoiceSound?> _voices = new();
    private bool _globalPause;
    private bool _disposed;

    /// <summary>
    /// Private so that Open is the only way in, and an instance exists only once the sound card is
    /// ready.
    /// </summary>
    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the sound card; without one (or without the native library) logs a warning and returns a
    /// <see cref="VirtualAudioDevice"/>, so the game runs silent.
    /// </summary>
    public static IAudioDevice Open()
    {
        // The first native call is what loads the library, so a missing or mismatched one throws
        // here. A card that fails to open does not throw; it falls through to the same silent
        // device below.
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Log.Warning("No sound card could be opened; the game runs without sound.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("The sound library could not be loaded (" + ex.Message + "); the game runs without sound.");
        }
        return new VirtualAudioDevice();
    }

    public string Name => "Raylib";

    public bool HasOutput => true;

    public double Time => _clock.Time;

    public int CreateVoice()
    {
        // The clock hands out the ids and the list is padded with nulls to match: id 2 on an empty
        // list adds three slots. A slot that already has a VoiceSound keeps it.
        int id = _clock.CreateVoice();
        while (_voices.Count <= id) _voices.Add(null);
        _voices[id] ??= new VoiceSound();
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        if (Get(voice) is { } v) Silence(v);
        _clock.ReleaseVoice(voice);
    }

    public void ReleaseAll()
    {
        foreach (var v in _voices)
            if (v is not null) Silence(v);
        _clock.ReleaseAll();
    }

    public void Play(int voice, AudioClip clip, int startFrame, bool looping, double delaySeconds)
    {
        // The clock starts even when the clip cannot be loaded, so positions and ends still run
        // for a silent clip.
        _clock.Play(voice, clip, startFrame, looping, delaySeconds);
        if (Get(voice) is not { } v) return;
        // Done before loading, so the previous sound is cut even if the new clip yields none, and
        // its alias is free to be rented again straight away.
        StopMain(v);
        var loaded = Load(clip);
        if (loaded is null) return;
        v.Main = loaded.Rent();
        v.MainClip = loaded;
        // A rented alias still carries the mix of its last use, so the voice's own mix is set
        // before it is heard.
        ApplyMix(v.Main.Value, v.Gain, v.Pitch, v.Pan);
        // A delayed or globally paused sound is left with Started false; Advance starts it when
        // the delay is over and the pause lifted.
        if (delaySeconds <= 0 && !_globalPause)
        {
            RL.PlaySound(v.Main.Value);
            v.Started = true;
        }
    }

    public void PlayOneShot(int voice, AudioClip clip, float volumeScale)
    {
        _clock.PlayOneShot(voice, clip, volumeScale);
        if (Get(voice) is not { } v) return;
        var loaded = Load(clip);
        if (loaded is null) return;
        var sound = loaded.Rent();
        ApplyMix(sound, v.Gain * volumeScale, v.Pitch, v.Pan);
        RL.PlaySound(sound);
        // Started and then paused at once, because nothing starts a one-shot later; lifting the
        // global pause resumes it.
        if (_globalPause) RL.PauseSound(sound);
        v.OneShots.Add(new OneShotSound(sound, loaded, volumeScale));
    }

    public void Stop(int voice)
    {
        _clock.Stop(voice);
        if (Get(voice) is { } v) Silence(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        _clock.SetPaused(voice, paused);
        if (Get(voice) is not { } v) return;
        v.Paused = paused;
        if (v.Main is not { } s || !v.Started) return;
        if (paused) RL.PauseSound(s);
        else if (!_globalPause) RL.ResumeSound(s);
    }

    public void SetLoop(int voice, bool looping) => _clock.SetLoop(voice, looping);

    public void SetMix(int voice, float gain, float pitch, float pan)
    {
        _clock.SetMix(voice, gain, pitch, pan);
        if (Get(voice) is not { } v) return;
        if (v.Gain == gain && v.Pitch == pitch && v.Pan == pan) return;
        v.Gain = gain;
        v.Pitch = pitch;
        v.Pan = pan;
        if (v.Main is { } s) ApplyMix(s, gain, pitch, pan);
        // Each one-shot keeps its own scale under the voice's gain: gain 0.5 with scale 0.4 plays
        // at 0.2.
        foreach (var shot in v.OneShots) ApplyMix(shot.Sound, gain * shot.VolumeScale, pitch, pan);
    }

    public bool IsPlaying(int voice) => _clock.IsPlaying(voice);

    public int GetPosition(int voice) => _clock.GetPosition(voice);

    public void SetPosition(int voice, int frame) => _clock.SetPosition(voice, frame);

    public void SetGlobalPause(bool paused)
    {
        _clock.SetGlobalPause(paused);
        if (_globalPause == paused) return;
        _globalPause = paused;
        foreach (var v in _voices)
        {
            if (v is null) continue;
            // A voice paused on its own is skipped both ways, so lifting the global pause does not
            // wake it.
            if (v.Main is { } s && v.Started && !v.Paused)
            {
                if (paused) RL.PauseSound(s);
                else RL.ResumeSound(s);
            }
            foreach (var shot in v.OneShots)
            {
                if (paused) RL.PauseSound(shot.Sound);
                else RL.ResumeSound(shot.Sound);
            }
        }
    }

    public void Advance(float seconds)
    {
        _clock.Advance(seconds);
        // Paused sounds report as not playing, so going on here would reap one-shots that are only
        // paused.
        if (_globalPause) return;
        for (int id = 0; id < _voices.Count; id++)
        {
            var v = _voices[id];
            if (v is null) continue;
            ReapOneShots(v);
            if (v.Main is not { } s) continue;
            var state = _clock.GetVoice(id);
            if (!state.Playing)
            {
                // The clock decides when a sound ends. The alias stays in Main, stopped, until the
                // next Play, Stop or release returns it.
                if (v.Started) RL.StopSound(s);
                v.Started = false;
                continue;
            }
            // A paused loop also reports as not playing; without this check it would be restarted
            // from the beginning.
            if (state.Paused || state.DelayRemaining > 0) continue;
            // Start once the delay is over; a looping sound that ran out starts its next pass.
            if (!v.Started || (state.Loop && !RL.IsSoundPlaying(s)))
            {
                RL.PlaySound(s);
                v.Started = true;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The order matters: voices let go of their aliases first, then the aliases and sounds are
        // unloaded, and the device closes last because unloading needs it open.
        ReleaseAll();
        foreach (var loaded in _clips.Values) loaded.Unload();
        foreach (var loaded in _retired) loaded.Unload();
        _clips.Clear();
        _retired.Clear();
        RL.CloseAudioDevice();
    }

    /// <summary>
    /// The unsigned comparison rejects negative ids as well: -1 becomes 4294967295, beyond any
    /// count. Callers treat null as a voice without native sound.
    /// </summary>
    private VoiceSound? Get(int voice) => (uint)voice < (uint)_voices.Count ? _voices[voice] : null;

    /// <summary>
    /// Returns the converted sound for the clip's current Revision, converting on first use or
    /// after a change. Null means nothing to play: an empty or dead clip, or one that failed
    /// before, which is not tried again, so its warning is logged once.
    /// </summary>
    private LoadedClip? Load(AudioClip clip)
    {
        if (clip.Samples == 0 || !clip || _failed.Contains(clip)) return null;
        if (_clips.TryGetValue(clip, out var loaded))
        {
            if (loaded.Revision == clip.Revision) return loaded;
            // Aliases may still sound on the old copy; it is freed with the device.
            _retired.Add(loaded);
        }
        Sound sound;
        // The samples need pinning only for this call, since the library converts them into a
        // buffer of its own.
        fixed (float* data = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples, // frames, whatever the channel count
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(sound))
        {
            _failed.Add(clip);
            Log.Warning($"The clip '{clip.Name}' could not be made into a sound; it plays silent.", clip);
            return null;
        }
        loaded = new LoadedClip(sound, clip.Revision);
        _clips[clip] = loaded;
        return loaded;
    }

    private static void ApplyMix(Sound sound, float gain, float pitch, float pan)
    {
        RL.SetSoundVolume(sound, Math.Max(gain, 0f));
        // Pitch scales the playback rate, so it is held just above zero.
        RL.SetSoundPitch(sound, Math.Max(pitch, 0.001f));
        // The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        RL.SetSoundPan(sound, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
    }

    private static void StopMain(VoiceSound v)
    {
        if (v.Main is { } s)
        {
            RL.StopSound(s);
            v.MainClip!.Return(s);
        }
        v.Main = null;
        v.MainClip = null;
        v.Started = false;
    }

    private static void Silence(VoiceSound v)
    {
        StopMain(v);
        v.Paused = false;
        foreach (var shot in v.OneShots)
        {
            RL.StopSound(shot.Sound);
            shot.Clip.Return(shot.Sound);
        }
        v.OneShots.Clear();
    }

    private static void ReapOneShots(VoiceSound v)
    {
        // Runs backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip one.
        for (int i = v.OneShots.Count - 1; i >= 0; i--)
        {
            var shot = v.OneShots[i];
            // A one-shot that is not playing has run out and its alias can be reused; while the
            // voice is paused, none are reaped.
            if (RL.IsSoundPlaying(shot.Sound) || v.Paused) continue;
            shot.Clip.Return(shot.Sound);
            v.OneShots.RemoveAt(i);
        }
    }

    /// <summary>
    /// Holds the LoadedClip itself, since the clip may since have been converted anew and the alias
    /// must return to the copy it came from.
    /// </summary>
    private readonly record struct OneShotSound(Sound Sound, LoadedClip Clip, float VolumeScale);

    private sealed class VoiceSound
    {
        public Sound? Main;
        public LoadedClip? MainClip;
        /// <summary>
        /// Started is true from the PlaySound on Main until it is stopped; Main set with Started
        /// false means waiting to start or ended by the clock.
        /// </summary>
        public bool Started, Paused;
        public float Gain = 1f, Pitch = 1f, Pan;
        public readonly List<OneShotSound> OneShots = new();
    }

    /// <summary>A clip's converted sound and the aliases of it not in use.</summary>
    private sealed class LoadedClip
    {
        private readonly Sound _sound;
        private readonly Stack<Sound> _free = new();
        private readonly List<Sound> _all = new();

        public LoadedClip(Sound sound, int revision)
        {
            _sound = sound;
            Revision = revision;
        }

        public int Revision { get; }

        /// <summary>
        /// Reuses a free alias before making one, so the pool grows only to the most in use at
        /// once: three overlapping shots make three aliases, and a fourth after one has ended makes
        /// none.
        /// </summary>
        public Sound Rent()
        {
            if (_free.Count > 0) return _free.Pop();
            var alias = RL.LoadSoundAlias(_sound);
            _all.Add(alias);
            return alias;
        }

        /// <summary>
        /// The alias must be silent and returned once per rent; pushed twice, it would be handed to
        /// two users who would then cut each other off.
        /// </summary>
        public void Return(Sound alias) => _free.Push(alias);

        public void Unload()
        {
            // Aliases share the sound's sample data, so they are unloaded before it. The list
            // covers rented aliases too, so none may be used afterwards.
            foreach (var alias in _all) RL.UnloadSoundAlias(alias);
            _all.Clear();
            _free.Clear();
            RL.UnloadSound(_sound);
        }
    }
}
