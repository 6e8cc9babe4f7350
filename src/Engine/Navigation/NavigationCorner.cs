using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>A point of a path on the surface. When <see cref="Link"/> is set, the leg from here to the next corner
/// is that off-mesh link, which the game crosses itself.</summary>
public readonly struct NavigationCorner
{
    public NavigationCorner(Vector3 position, int linkIndex, NavigationLink? link)
    {
        Position = position;
        LinkIndex = linkIndex;
        Link = link;
    }

    public Vector3 Position { get; }

    /// <summary>Index of the surface's baked link leaving this corner; -1 for a walked leg.</summary>
    public int LinkIndex { get; }

    public NavigationLink? Link { get; }

    public bool StartsLink => LinkIndex >= 0;
}
