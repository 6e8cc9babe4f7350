using System.Numerics;

namespace Pravok.Engine.UI.Immediate;

/// <summary>
/// The GUI event being handled. The engine runs a single GUI pass each frame, reported as
/// <see cref="EventType.Repaint"/>: controls draw and find their clicks and keys in that same pass. Outside the
/// pass <see cref="current"/> is null.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "The GUI's own vocabulary names it so.")]
public sealed class Event
{
    private static readonly Event s_repaint = new();

    private Event() { }

    public static Event? current => ImmediateGui.InPass ? s_repaint : null;

    public EventType type => EventType.Repaint;

    /// <summary>The pointer in GUI pixels: origin at the top left of the screen, y down.</summary>
    public Vector2 mousePosition => ImmediateGui.PointerPosition;
}
