namespace Pravok.Engine.Animation;

/// <summary>
/// A change from one state to <see cref="Destination"/>, taken at once (no blending) when every condition holds
/// and, with <see cref="HasExitTime"/>, the state's normalised time has reached <see cref="ExitTime"/>. A
/// transition needs a condition or an exit time; one with neither never fires.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state (1 = the end of its clip's first pass).</summary>
    public float ExitTime { get; set; } = 1f;

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Shorthand for an <see cref="AnimatorConditionMode.If"/> (true) or <see cref="AnimatorConditionMode.IfNot"/> (false) condition.</summary>
    public AnimatorStateTransition When(string parameter, bool value = true) =>
        AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f, parameter);

    public override string ToString() => "-> " + Destination.Name;
}
