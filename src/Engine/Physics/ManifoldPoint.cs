using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>One contact of a manifold: midway point, normal from the second shape to the first, penetration depth (negative while apart).</summary>
internal struct ManifoldPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Depth;
}
