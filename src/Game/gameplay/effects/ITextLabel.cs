/// <summary>
/// A line of text the gameplay shows in the world or on a canvas: a chunk's price, a spawner's count. Content puts
/// the engine's label or text widget behind it.
/// </summary>
public interface ITextLabel
{
    void SetText(string text);
}
