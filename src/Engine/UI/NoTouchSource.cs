namespace Pravok.Engine.UI;

/// <summary>The source before a host installs one: no touches.</summary>
internal sealed class NoTouchSource : ITouchSource
{
    public static readonly NoTouchSource Instance = new();

    public int TouchCount => 0;

    public PointerTouch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, "There are no touches.");
}
