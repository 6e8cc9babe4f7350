using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>Gizmo lines: debug lines in the gizmo colour, set before drawing.</summary>
public static class Gizmos
{
    public static Color Color { get; set; } = Color.White;

    public static void DrawLine(Vector3 from, Vector3 to) => DebugLines.Add(from, to, Color, DebugLineKind.Gizmo);

    [StaticReset]
    internal static void ResetStatics() => Color = Color.White;
}
