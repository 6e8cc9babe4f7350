namespace Pravok.Engine.Raylib.RawInput;

/// <summary>A mouse button went down or up. Buttons are numbered as the engine numbers them: 0 left, 1 right, 2 middle.</summary>
internal readonly record struct RawButtonEvent(int Button, bool Down);
