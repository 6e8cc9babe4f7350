using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// The touches an input module reads. This base reads the engine's <see cref="TouchSource"/>; a subclass placed
/// as a module's <see cref="PointerInputModule.InputOverride"/> can replace or block them.
/// </summary>
public class InputSource : Component
{
    // Bound by whoever feeds touches (a host, a test), who also puts it back.
    [SurvivesReset] private static ITouchSource s_touchSource = EngineTouchSource.Instance;

    /// <summary>Where the UI's touches come from: the engine's input unless replaced (tests, touch overrides).</summary>
    public static ITouchSource TouchSource
    {
        get => s_touchSource;
        set => s_touchSource = value ?? EngineTouchSource.Instance;
    }

    public virtual int TouchCount => s_touchSource.TouchCount;

    public virtual PointerTouch GetTouch(int index) => s_touchSource.GetTouch(index);

    public virtual bool TryGetHoverPosition(out Vector2 position) => s_touchSource.TryGetHoverPosition(out position);
}
