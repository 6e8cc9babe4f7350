using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>Where the UI's touches come from; the host installs one in <see cref="InputSource.TouchSource"/>.</summary>
public interface ITouchSource
{
    int TouchCount { get; }

    PointerTouch GetTouch(int index);

    /// <summary>A pointer hovering without a press (a mouse), for hover looks; none by default.</summary>
    bool TryGetHoverPosition(out Vector2 position)
    {
        position = default;
        return false;
    }
}
