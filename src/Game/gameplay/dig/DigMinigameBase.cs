using Pravok.Engine;

namespace Dig;

/// <summary>
/// Base of the dig-site stages. The site offers a stage with <see cref="StartMinigame"/>, stops it with
/// <see cref="AbandonMinigame"/> when the player leaves, and hears of its end through <see cref="_onComplete"/>.
/// </summary>
public class DigMinigameBase : Component
{
    /// <summary>Called when the stage ends by itself; the site chains its next step here when it is created.</summary>
    internal Action? _onComplete;

    /// <summary>Offers the stage.</summary>
    public virtual void StartMinigame() { }

    /// <summary>Stops the stage wherever it is and tidies up after it.</summary>
    public virtual void AbandonMinigame() { }
}
