namespace Pravok.Engine.Animation;

/// <summary>Where an animator stands in its current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float time)
    {
        State = state;
        Time = time;
    }

    internal AnimatorState? State { get; }

    /// <summary>Seconds played in the state (its speed applied).</summary>
    public float Time { get; }

    public int ShortNameHash => State?.NameHash ?? 0;

    /// <summary>Seconds of the state's clip (0 without one).</summary>
    public float Length => State?.Clip?.Length ?? 0f;

    /// <summary>Passes of the clip played: 0 at the start, 1 at the end of the first; 1 at once for a state without a clip.</summary>
    public float NormalizedTime
    {
        get
        {
            if (State is null) return 0f;
            float length = Length;
            return length > 0f ? Time / length : 1f;
        }
    }

    public float Speed => State?.Speed ?? 0f;

    public bool Loop => State?.Loop ?? false;

    public bool IsName(string name) => State is not null && State.Name == name;

    public override string ToString() => State is null ? "(no state)" : $"{State.Name} at {NormalizedTime:0.###}";
}
