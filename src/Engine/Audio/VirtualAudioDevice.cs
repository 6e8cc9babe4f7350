/*
 * Stands in for a sound card by moving position numbers instead of samples. A voice number is an
 * index into one list of slots; released slots stay in the list and their numbers wait on a stack
 * for reuse, so a slot is on that stack exactly when it is not in use. Calls that name a voice go
 * through TryGet and do nothing, or return a default, for a number not in use. Play, Stop and the
 * setters only change a slot's state; Advance alone moves sounds on, counts delays down and ends
 * sounds that run out.
 */
namespace Pravok.Engine.Audio;

/// <summary>
/// The device used when there is no sound card, and in every test: it plays nothing but keeps time exactly as a
/// sound card would. Playback moves at clip frequency × pitch; a sound that is not looping stops at its clip's end
/// (its position returns to 0), a looping one wraps. Delays count down before a sound starts. Paused voices, and
/// all voices while the global pause holds, stand still. The mix last given to each voice is kept for inspection.
/// </summary>
public sealed class VirtualAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();
    private readonly Stack<int> _free = new();
    private bool _globalPause;

    public string Name => "Virtual";

    public bool HasOutput => false;

    public double Time { get; private set; }

    /// <summary>Voices in use.</summary>
    public int VoiceCount => _voices.Count - _free.Count;

    /// <summary>
    /// Reuses the last freed number before growing the list. Only InUse needs setting, because
    /// Reset has already put the slot's other fields back to their starting values.
    /// </summary>
    public int CreateVoice()
    {
        if (_free.Count > 0)
        {
            int id = _free.Pop();
            _voices[id].InUse = true;
            return id;
        }
        _voices.Add(new Voice { InUse = true });
        return _voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        // A number already released fails here, so it cannot be pushed twice and later handed to
        // two owners.
        if (!TryGet(voice, out var v)) return;
        v.Reset();
        _free.Push(voice);
    }

    public void ReleaseAll()
    {
        _free.Clear();
        // Pushed from the highest index down, so the next voices created get 0, 1, 2 and so on.
        // Time and the global pause are left as they are.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            _voices[i].Reset();
            _free.Push(i);
        }
    }

    public void Play(int voice, AudioClip clip, int startFrame, bool looping, double delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!TryGet(voice, out var v)) return;
        v.Clip = clip;
        v.Loop = looping;
        v.Playing = true;
        v.Paused = false;
        // A start equal to the clip's length is allowed: the next step that moves the sound ends
        // it, or wraps it to the start if looping.
        v.Position = Math.Clamp(startFrame, 0, clip.Samples);
        // A negative or NaN delay becomes 0.
        v.Delay = delaySeconds > 0 ? delaySeconds : 0;
        v.PlayCount++;
    }

    public void PlayOneShot(int voice, AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!TryGet(voice, out var v)) return;
        v.OneShots.Add(new OneShot(clip, 0, volumeScale));
    }

    public void Stop(int voice)
    {
        if (!TryGet(voice, out var v)) return;
        v.Playing = false;
        v.Paused = false;
        v.Position = 0;
        v.Delay = 0;
        v.OneShots.Clear();
    }

    public void SetPaused(int voice, bool paused)
    {
        if (TryGet(voice, out var v)) v.Paused = paused;
    }

    public void SetLoop(int voice, bool looping)
    {
        if (TryGet(voice, out var v)) v.Loop = looping;
    }

    public void SetMix(int voice, float gain, float pitch, float pan)
    {
        if (!TryGet(voice, out var v)) return;
        v.Gain = gain;
        v.Pitch = pitch;
        v.Pan = pan;
    }

    public bool IsPlaying(int voice) => TryGet(voice, out var v) && v.Playing && !v.Paused;

    /// <summary>
    /// Position keeps fractions of a frame so short steps add up without loss; only the reported
    /// value is cut to a whole frame.
    /// </summary>
    public int GetPosition(int voice) => TryGet(voice, out var v) ? (int)v.Position : 0;

    public void SetPosition(int voice, int frame)
    {
        if (!TryGet(voice, out var v)) return;
        // Without a clip the only valid position is 0.
        int max = v.Clip is null ? 0 : v.Clip.Samples;
        v.Position = Math.Clamp(frame, 0, max);
    }

    public void SetGlobalPause(bool paused) => _globalPause = paused;

    public bool GlobalPause => _globalPause;

    /// <summary>The voice as the device sees it; a default state for a voice not in use.</summary>
    public VoiceState GetVoice(int voice)
    {
        if (!TryGet(voice, out var v)) return default;
        return new VoiceState(v.Clip, v.Playing, v.Paused, v.Loop, v.Position, v.Delay, v.Gain, v.Pitch, v.Pan, v.OneShots.Count, v.PlayCount);
    }

    public void Advance(float seconds)
    {
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (!(seconds > 0f)) return;
        // The clock runs on under the global pause; only the voices stand still.
        Time += seconds;
        if (_globalPause) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.InUse) continue;
            // Comes before the checks on the main sound, so one-shots go on while it is stopped or
            // waiting out its delay.
            AdvanceOneShots(v, seconds);
            if (!v.Playing || v.Paused) continue;
            double run = seconds;
            if (v.Delay > 0)
            {
                v.Delay -= run;
                if (v.Delay > 0) continue;
                // The part of the step left after the delay is played at once: a 0.03 s delay in a
                // 0.05 s step leaves -0.02, so the sound moves on by 0.02 s.
                run = -v.Delay;
                v.Delay = 0;
            }
            AdvanceMain(v, run);
        }
    }

    private static void AdvanceMain(Voice v, double seconds)
    {
        var clip = v.Clip;
        // A destroyed clip ends the sound, and an empty one must not reach the remainder below,
        // which would give NaN for a length of 0.
        if (clip is null || !EngineObject.IsAlive(clip) || clip.Samples == 0)
        {
            v.Playing = false;
            v.Position = 0;
            return;
        }
        // At 48000 Hz and pitch 1.5, half a second moves 36000 frames. A negative pitch counts as
        // 0 and holds the position.
        v.Position += seconds * clip.Frequency * Math.Max(v.Pitch, 0f);
        if (v.Position < clip.Samples) return;
        if (v.Loop)
        {
            // The remainder covers several loops in one step: frame 2300 of a 1000-frame clip
            // becomes 300.
            v.Position %= clip.Samples;
            return;
        }
        v.Playing = false;
        v.Position = 0;
    }

    private static void AdvanceOneShots(Voice v, double seconds)
    {
        if (v.Paused) return;
        var list = v.OneShots;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var shot = list[i];
            if (!EngineObject.IsAlive(shot.Clip))
            {
                list.RemoveAt(i);
                continue;
            }
            double pos = shot.Position + seconds * shot.Clip.Frequency * Math.Max(v.Pitch, 0f);
            if (pos >= shot.Clip.Samples) list.RemoveAt(i);
            else list[i] = shot with { Position = pos };
        }
    }

    private bool TryGet(int voice, out Voice v)
    {
        // The cast turns a negative number into a huge one, so one comparison checks both ends of
        // the range.
        if ((uint)voice < (uint)_voices.Count && _voices[voice].InUse)
        {
            v = _voices[voice];
            return true;
        }
        v = null!;
        return false;
    }

    public void Dispose() => ReleaseAll();

    private readonly record struct OneShot(AudioClip Clip, double Position, float VolumeScale);

    private sealed class Voice
    {
        public bool InUse;
        public AudioClip? Clip;
        public bool Playing, Paused, Loop;
        public double Position, Delay;
        public float Gain = 1f, Pitch = 1f, Pan;
        /// <summary>
        /// Counts Play calls since the voice was handed out; one-shots do not add to it.
        /// </summary>
        public int PlayCount;
        public readonly List<OneShot> OneShots = new();

        /// <summary>
        /// Leaves pushing the number onto the free stack to the caller. A field added to Voice must
        /// be reset here too, or its value leaks into the slot's next use.
        /// </summary>
        public void Reset()
        {
            InUse = false;
            Clip = null;
            Playing = Paused = Loop = false;
            Position = Delay = 0;
            Gain = Pitch = 1f;
            Pan = 0f;
            PlayCount = 0;
            OneShots.Clear();
        }
    }
}
