using System.Numerics;

namespace Pravok.Engine;

/// <summary>Copies of templates and live objects (see EngineObject.Instantiate).</summary>
internal static class Instantiation
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
        where T : EngineObject => throw new NotImplementedException();
}
