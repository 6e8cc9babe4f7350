using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>
/// An off-mesh link: two points (offsets in the object's space) that a path may join although no walkable ground
/// does, such as a gap or a ladder. Both ends are snapped onto the surface when it bakes (within
/// <see cref="NavigationSurface.LinkSnapRange"/>). An agent that reaches a link's start stops and reports it until
/// the game crosses it and calls <see cref="NavigationAgent.CompleteLink"/>.
/// </summary>
public sealed class NavigationLink : Component
{
    [Serialized] internal Vector3 _startPoint;
    [Serialized] internal Vector3 _endPoint = new(0f, 0f, 1f);
    [Serialized] internal bool _bidirectional = true;

    public Vector3 StartPoint
    {
        get => _startPoint;
        set => _startPoint = value;
    }

    public Vector3 EndPoint
    {
        get => _endPoint;
        set => _endPoint = value;
    }

    /// <summary>When false the link is used from start to end only.</summary>
    public bool Bidirectional
    {
        get => _bidirectional;
        set => _bidirectional = value;
    }

    public Vector3 WorldStart => Transform.TransformPoint(_startPoint);

    public Vector3 WorldEnd => Transform.TransformPoint(_endPoint);
}
