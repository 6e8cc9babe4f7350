namespace Pravok.Engine;

/// <summary>The build list: named scenes in build order, each built by a function.</summary>
public static class SceneCatalogue
{
    internal static void Clear() { }
}
