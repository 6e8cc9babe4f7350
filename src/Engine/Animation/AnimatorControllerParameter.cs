namespace Pravok.Engine.Animation;

/// <summary>A named parameter of an <see cref="AnimatorController"/> and the value each animator starts with.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, int index)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        Index = index;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimatorControllerParameterType Type { get; }

    /// <summary>Position in the controller's list.</summary>
    public int Index { get; }

    public float DefaultFloat { get; set; }

    public int DefaultInt { get; set; }

    public bool DefaultBool { get; set; }

    public override string ToString() => $"{Name} ({Type})";
}
