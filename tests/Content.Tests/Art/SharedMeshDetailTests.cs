/*
 * Checks which cut of the shared sphere, cylinder and capsule meshes gets used: the one ForSize
 * picks from an object's world size, and the chain of coarser cuts linked through Coarser.
 * Comparisons are by reference, because the point is that objects share one mesh instance per
 * level rather than equal copies. A headless host and the registered content are set up for each
 * test, and the last test reads the meshes off a real item template.
 */
using System.Numerics;
using Pravok.Content.Art;
using Pravok.Content.Items;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Tests.Art;

public sealed class SharedMeshDetailTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SharedMeshDetailTests()
    {
        // The console flag is static, so Dispose has to turn it back on for the tests that follow.
        // The host is a field initialiser and therefore exists before the content is registered.
        Log.WriteToConsole = false;
        GameContent.RegisterAll();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.WriteToConsole = true;
    }

    [Theory]
    [InlineData("sphere", 0.08f, MeshDetail.Low)]
    [InlineData("sphere", 0.74f, MeshDetail.Medium)]
    [InlineData("sphere", 1.5f, MeshDetail.High)]
    [InlineData("cylinder", 0.13f, MeshDetail.Low)]
    // A capsule is twice as tall as it is wide.
    [InlineData("capsule", 0.2f, MeshDetail.Medium)]
    [InlineData("capsule", 0.8f, MeshDetail.High)]
    public void ASharedRoundMeshIsSwappedForTheLevelItsWorldSizeCallsFor(string shape, float scale, MeshDetail detail)
    {
        var (full, at) = shape switch
        {
            "sphere" => (SharedMeshes.Sphere, SharedMeshes.SphereAt(detail)),
            "cylinder" => (SharedMeshes.Cylinder, SharedMeshes.CylinderAt(detail)),
            _ => (SharedMeshes.Capsule, SharedMeshes.CapsuleAt(detail)),
        };
        Assert.Same(at, SharedMeshes.ForSize(full, new Vector3(scale)));
        // Flattened along one axis only, the largest extent decides.
        Assert.Same(at, SharedMeshes.ForSize(full, new Vector3(0.01f, scale, -scale)));
    }

    [Fact]
    public void OtherMeshesAreKeptAsTheyAre()
    {
        Assert.Same(SharedMeshes.Box, SharedMeshes.ForSize(SharedMeshes.Box, new Vector3(0.05f)));
        var low = SharedMeshes.SphereAt(MeshDetail.Low);
        // A mesh that is already cut low is not swapped upwards, even at five times its size.
        Assert.Same(low, SharedMeshes.ForSize(low, new Vector3(5f)));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    public void EachSharedRoundMeshStepsDownItsCutsToTheLowestOnScreen(string shape)
    {
        Func<MeshDetail, Mesh> at = shape switch
        {
            "sphere" => SharedMeshes.SphereAt,
            "cylinder" => SharedMeshes.CylinderAt,
            _ => SharedMeshes.CapsuleAt,
        };
        var mesh = at(MeshDetail.High);
        foreach (var detail in new[] { MeshDetail.High, MeshDetail.Medium, MeshDetail.Low })
        {
            // Subtracting from the enum relies on the levels being numbered from coarse to fine.
            // The walk goes High, Medium, Low and ends on Low - 1, the one cut with nothing
            // coarser.
            Assert.Same(at(detail - 1), mesh.Coarser);
            Assert.Equal(PrimitiveMeshes.CoarserBelowPixels(detail), mesh.CoarserBelowPixels);
            Assert.True(mesh.Coarser!.TriangleCount < mesh.TriangleCount);
            mesh = mesh.Coarser;
        }
        Assert.Null(mesh.Coarser);
        // The world size never picks the lowest cut itself.
        Assert.Same(at(MeshDetail.Low), SharedMeshes.ForSize(at(MeshDetail.High), new Vector3(0.01f)));
    }

    [Fact]
    public void AnItemsEyesAreCutLowAndItsBodyFiner()
    {
        var template = ItemCatalogue.Load(ItemCatalogue.Trilobite)!.worldSpace!.SceneObject;
        // The null-forgiving operators make a renamed or missing part fail here, before any mesh
        // is compared.
        MeshRenderer Part(string name) => template.Transform.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!;

        Assert.Same(SharedMeshes.SphereAt(MeshDetail.Low), Part("Eye L").Mesh);
        Assert.Same(SharedMeshes.SphereAt(MeshDetail.Medium), Part("Body").Mesh);
        Assert.Same(SharedMeshes.Box, Part("Segment 0").Mesh);
    }
}
