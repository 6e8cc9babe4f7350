using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>The touches the engine's input sampled this frame (the mouse stands in for touch 0), as the UI reads them.</summary>
public sealed class EngineTouchSource : ITouchSource
{
    public static readonly EngineTouchSource Instance = new();

    private EngineTouchSource() { }

    public int TouchCount => Input.TouchCount;

    public PointerTouch GetTouch(int index)
    {
        var t = Input.GetTouch(index);
        return new PointerTouch(t.FingerId, t.Position, (PointerPhase)(int)t.Phase, t.TapCount);
    }

    public bool TryGetHoverPosition(out Vector2 position)
    {
        position = Input.MousePosition;
        return Input.Source is not null;
    }
}
