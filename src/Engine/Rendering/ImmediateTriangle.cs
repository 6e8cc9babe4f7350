using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>One queued flat-coloured triangle in world space.</summary>
public readonly record struct ImmediateTriangle(Vector3 A, Vector3 B, Vector3 C, Color Color);
