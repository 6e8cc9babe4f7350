namespace Pravok.Engine;

// stub
public sealed class SceneBundle { public static SceneBundle? LoadFromBytes(byte[] data) => null; }
