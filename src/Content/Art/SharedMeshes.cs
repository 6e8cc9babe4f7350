using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Art;

/// <summary>
/// One mesh of each primitive shape of unit size, shared by every model; shapes come from scaling them. The round
/// ones come in detail levels too, and <see cref="ForSize"/> swaps a full one for the level a part's size calls for.
/// </summary>
public static class SharedMeshes
{
    public const int RockVariants = 4;

    // The same shapes for every run; rebuilt only when destroyed.
    [SurvivesReset] private static Mesh? s_box;
    [SurvivesReset] private static Mesh? s_sphere;
    [SurvivesReset] private static Mesh? s_cylinder;
    [SurvivesReset] private static Mesh? s_capsule;
    private static readonly Mesh?[] s_spheres = new Mesh?[3];
    private static readonly Mesh?[] s_cylinders = new Mesh?[3];
    private static readonly Mesh?[] s_capsules = new Mesh?[3];
    private static readonly Mesh?[] s_rocks = new Mesh?[RockVariants];

    /// <summary>A cube of side 1 around its centre.</summary>
    public static Mesh Box => Alive(ref s_box, static () => PrimitiveMeshes.Box());

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => Cut(Alive(ref s_sphere, static () => PrimitiveMeshes.Sphere()), MeshDetail.High, SphereAt);

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    public static Mesh Cylinder => Cut(Alive(ref s_cylinder, static () => PrimitiveMeshes.Cylinder(0.5f, 1f)), MeshDetail.High, CylinderAt);

    /// <summary>A capsule of diameter 1 and height 2 along y.</summary>
    public static Mesh Capsule => Cut(Alive(ref s_capsule, static () => PrimitiveMeshes.Capsule()), MeshDetail.High, CapsuleAt);

    /// <summary>A sphere of diameter 1 at <paramref name="detail"/>.</summary>
    public static Mesh SphereAt(MeshDetail detail) => detail == MeshDetail.High
        ? Sphere
        : Cut(Alive(ref s_spheres[(int)detail], () => PrimitiveMeshes.Sphere(detail)), detail, SphereAt);

    /// <summary>A cylinder of diameter 1 and height 1 at <paramref name="detail"/>.</summary>
    public static Mesh CylinderAt(MeshDetail detail) => detail == MeshDetail.High
        ? Cylinder
        : Cut(Alive(ref s_cylinders[(int)detail], () => PrimitiveMeshes.Cylinder(detail, 0.5f, 1f)), detail, CylinderAt);

    /// <summary>A capsule of diameter 1 and height 2 at <paramref name="detail"/>.</summary>
    public static Mesh CapsuleAt(MeshDetail detail) => detail == MeshDetail.High
        ? Capsule
        : Cut(Alive(ref s_capsules[(int)detail], () => PrimitiveMeshes.Capsule(detail)), detail, CapsuleAt);

    /// <summary>Links a round mesh to its next coarser cut, which the renderer draws while the part is small on screen.</summary>
    private static Mesh Cut(Mesh mesh, MeshDetail detail, Func<MeshDetail, Mesh> at)
    {
        if (detail == MeshDetail.Lowest || mesh.Coarser != null) return mesh;
        mesh.Coarser = at(detail - 1);
        mesh.CoarserBelowPixels = PrimitiveMeshes.CoarserBelowPixels(detail);
        return mesh;
    }

    /// <summary>
    /// The mesh to draw <paramref name="mesh"/> with at <paramref name="worldScale"/>: a shared round mesh at the
    /// detail its largest extent in the world calls for (<see cref="PrimitiveMeshes.DetailForSize"/>); any other
    /// mesh as it is.
    /// </summary>
    public static Mesh ForSize(Mesh mesh, System.Numerics.Vector3 worldScale)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var size = mesh.Bounds.size * System.Numerics.Vector3.Abs(worldScale);
        var detail = PrimitiveMeshes.DetailForSize(MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        if (ReferenceEquals(mesh, s_sphere)) return SphereAt(detail);
        if (ReferenceEquals(mesh, s_cylinder)) return CylinderAt(detail);
        if (ReferenceEquals(mesh, s_capsule)) return CapsuleAt(detail);
        return mesh;
    }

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
