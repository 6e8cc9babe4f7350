using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>One touch as the UI reads it: finger id, position in screen pixels (origin bottom left, y up), phase.</summary>
public readonly record struct PointerTouch(int FingerId, Vector2 Position, PointerPhase Phase, int TapCount = 1);
