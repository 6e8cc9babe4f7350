namespace Pravok.Engine;

/// <summary>Yielded from a routine: resume in the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    internal bool IsSatisfied() => _condition();
}
