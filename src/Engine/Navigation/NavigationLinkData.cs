using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>The link an agent stands on: where it starts and ends on the surface (no base offset), and its component.</summary>
public readonly struct NavigationLinkData
{
    public NavigationLinkData(Vector3 startPosition, Vector3 endPosition, NavigationLink? link)
    {
        StartPosition = startPosition;
        EndPosition = endPosition;
        Link = link;
        IsValid = true;
    }

    public Vector3 StartPosition { get; }

    public Vector3 EndPosition { get; }

    public NavigationLink? Link { get; }

    /// <summary>False for the empty value reported while no link is being crossed.</summary>
    public bool IsValid { get; }
}
