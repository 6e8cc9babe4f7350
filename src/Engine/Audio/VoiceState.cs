namespace Pravok.Engine.Audio;

/// <summary>What the virtual device knows of one voice: what it plays, where, and the mix it was last given.</summary>
public readonly record struct VoiceState(
    AudioClip? Clip,
    bool Playing,
    bool Paused,
    bool Loop,
    double Position,
    double DelayRemaining,
    float Gain,
    float Pitch,
    float Pan,
    int OneShotCount,
    int PlayCount);
