using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>The result of sampling the walkable surface: the point found and how far it lies from the one asked about.</summary>
public readonly struct NavigationHit
{
    public NavigationHit(Vector3 position, float distance, NavigationSurface surface)
    {
        Position = position;
        Distance = distance;
        Surface = surface;
        Hit = true;
    }

    public Vector3 Position { get; }

    public float Distance { get; }

    public NavigationSurface? Surface { get; }

    public bool Hit { get; }
}
