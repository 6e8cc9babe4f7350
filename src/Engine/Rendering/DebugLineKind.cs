namespace Pravok.Engine.Rendering;

/// <summary>Who asked for a debug segment: code drawing debug lines, or code drawing gizmos.</summary>
public enum DebugLineKind
{
    Debug,
    Gizmo,
}
