namespace Pravok.Engine;

/// <summary>Yielded from a routine: resume in the first frame the condition no longer holds.</summary>
public sealed class WaitWhile
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    internal bool IsHolding() => _condition();
}
