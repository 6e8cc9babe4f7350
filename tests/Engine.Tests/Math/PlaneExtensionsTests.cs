using System.Numerics;

namespace Pravok.Engine.Tests.Math;

public class PlaneExtensionsTests
{
    // The ground y = 0 and a wall x = 5 (normal pointing back at the origin).
    private static readonly Plane Ground = new(Vector3.UnitY, 0f);
    private static readonly Plane Wall = new(-Vector3.UnitX, 5f);

    public static TheoryData<string, float, float, float, float, float, float, bool, float> Rays => new()
    {
        { "ground", 0, 10, 0, 0, -1, 0, true, 10f },
        { "ground", 3, 4, -2, 0, -1, -1, true, 4f * MathF.Sqrt(2f) },
        { "ground", 0, 0, 0, 1, -1, 0, true, 0f },   // starting on the plane
        { "ground", 0, -2, 0, 0, -1, 0, false, 0f }, // below and going further down
        { "ground", 0, 10, 0, 0, 1, 0, false, 0f },  // pointing away
        { "ground", 0, 10, 0, 1, 0, 0, false, 0f },  // parallel
        { "ground", 0, 10, 0, 1, 1e-9f, 0, false, 0f },
        { "wall", 0, 0, 0, 1, 0, 0, true, 5f },
        { "wall", 9, 0, 0, -1, 0, 0, true, 4f },     // from the back side
        { "wall", 0, 0, 0, -1, 0, 0, false, 0f },
        { "wall", 0, 0, 0, 0, 0, 0, false, 0f },     // no direction at all
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void ARayMeetsThePlaneOnlyAheadOfItsOrigin(string plane, float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        bool hit = (plane == "ground" ? Ground : Wall).Raycast(ray, out float d);
        Assert.Equal(hits, hit);
        Assert.Equal(distance, d, 4);
        if (hit) Assert.Equal(0f, Plane.DotCoordinate(plane == "ground" ? Ground : Wall, ray.GetPoint(d)), 4);
    }
}
