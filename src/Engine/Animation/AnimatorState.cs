namespace Pravok.Engine.Animation;

/// <summary>
/// A state of an <see cref="AnimatorController"/>: a clip played at <see cref="Speed"/>, once (holding its last
/// pose) or looping, the transitions out of it checked in the order they were added, and behaviours told when the
/// state is entered, updated and left. A state without a clip counts as finished as soon as it is entered.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<StateMachineBehaviour> _behaviours = new();
    private float _speed = 1f;

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip? Clip { get; set; }

    /// <summary>Playback rate, 0 or more.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsNaN(value) ? _speed : Math.Max(value, 0f);
    }

    public bool Loop { get; set; }

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;

    /// <summary>A transition to <paramref name="destination"/>; with an exit time it waits for that normalised time.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination, float? exitTime = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        if (exitTime.HasValue)
        {
            t.HasExitTime = true;
            t.ExitTime = exitTime.Value;
        }
        _transitions.Add(t);
        return t;
    }

    /// <summary>Adds a behaviour; it is shared by every animator that uses this state's controller.</summary>
    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return behaviour;
    }

    public override string ToString() => Name;
}
