using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// The touches an input module reads. This base reads the engine's <see cref="TouchSource"/>; a subclass placed
/// as a module's <see cref="PointerInputModule.InputOverride"/> can replace or block them.
/// </summary>
public class InputSource : Component
{
    private static ITouchSource s_touchSource = NoTouchSource.Instance;

    /// <summary>The host's touches; none until a host sets it.</summary>
    public static ITouchSource TouchSource
    {
        get => s_touchSource;
        set => s_touchSource = value ?? NoTouchSource.Instance;
    }

    public virtual int TouchCount => s_touchSource.TouchCount;

    public virtual PointerTouch GetTouch(int index) => s_touchSource.GetTouch(index);

    public virtual bool TryGetHoverPosition(out Vector2 position) => s_touchSource.TryGetHoverPosition(out position);
}
