using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>One queued line segment in world space.</summary>
public readonly record struct DebugSegment(Vector3 Start, Vector3 End, Color Color, DebugLineKind Kind);
