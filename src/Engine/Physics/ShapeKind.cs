namespace Pravok.Engine.Physics;

/// <summary>The two solid forms the narrow phase knows; a sphere is a capsule whose segment has no length.</summary>
internal enum ShapeKind
{
    Capsule,
    Box,
}
