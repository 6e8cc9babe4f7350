namespace Pravok.Engine.Animation;

/// <summary>One test a transition needs to pass: a parameter by name, a mode and a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}
