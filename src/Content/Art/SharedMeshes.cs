using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Art;

/// <summary>One mesh of each primitive shape of unit size, shared by every model; shapes come from scaling them.</summary>
public static class SharedMeshes
{
    public const int RockVariants = 4;

    // The same shapes for every run; rebuilt only when destroyed.
    [SurvivesReset] private static Mesh? s_box;
    [SurvivesReset] private static Mesh? s_sphere;
    [SurvivesReset] private static Mesh? s_cylinder;
    [SurvivesReset] private static Mesh? s_capsule;
    private static readonly Mesh?[] s_rocks = new Mesh?[RockVariants];

    /// <summary>A cube of side 1 around its centre.</summary>
    public static Mesh Box => Alive(ref s_box, static () => PrimitiveMeshes.Box());

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => Alive(ref s_sphere, static () => PrimitiveMeshes.Sphere());

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    public static Mesh Cylinder => Alive(ref s_cylinder, static () => PrimitiveMeshes.Cylinder(0.5f, 1f));

    /// <summary>A capsule of diameter 1 and height 2 along y.</summary>
    public static Mesh Capsule => Alive(ref s_capsule, static () => PrimitiveMeshes.Capsule());

    /// <summary>A lumpy rock of diameter about 1; <paramref name="variant"/> picks one of a few shapes.</summary>
    public static Mesh Rock(int variant)
    {
        int i = ((variant % RockVariants) + RockVariants) % RockVariants;
        return Alive(ref s_rocks[i], () => PrimitiveMeshes.Rock(seed: 11 + i));
    }

    private static Mesh Alive(ref Mesh? mesh, Func<Mesh> make)
    {
        if (!EngineObject.IsAlive(mesh)) mesh = make();
        return mesh!;
    }
}
