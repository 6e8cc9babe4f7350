/*
 * Checks layer names and masks, the layer ignore matrix, the cloning of component settings and the
 * moment the world attaches to the frame loop, then measures that steady stepping allocates no
 * managed memory. Tests that need a world create a HeadlessHost and dispose it, because the
 * physics calls are static and act on whichever host is current. Shapes and bodies come from the
 * PhysicsKit helpers. The two nested components serve the allocation test, where they issue
 * queries and receive callbacks during the steps.
 */
using System.Numerics;
using Pravok.Engine.Physics;
using static Pravok.Engine.Tests.Physics.PhysicsKit;
using PhysicsApi = Pravok.Engine.Physics.Physics;

namespace Pravok.Engine.Tests.Physics;

public class PhysicsSetupTests
{
    [Fact]
    public void LayersHaveNamesAndMasks()
    {
        // Layer names are static and outlive the test, so the finally block clears both with null
        // even when an assertion fails.
        PhysicsLayers.SetName(8, "LevelChunk");
        PhysicsLayers.SetName(11, "InventoryItem");
        try
        {
            Assert.Equal("Default", LayerMask.LayerToName(0));
            Assert.Equal(8, LayerMask.NameToLayer("LevelChunk"));
            // Lookup is case sensitive, and a name that is not found gives -1 rather than an
            // exception.
            Assert.Equal(-1, LayerMask.NameToLayer("levelchunk"));
            Assert.Equal(-1, LayerMask.NameToLayer(""));
            Assert.Equal("", LayerMask.LayerToName(32));
            // Layer n is bit n, so layers 8 and 11 give 1 << 8 = 256 and 1 << 11 = 2048. The
            // unknown name adds no bit.
            Assert.Equal(256 | 2048, LayerMask.GetMask("LevelChunk", "InventoryItem", "NoSuchLayer"));
            LayerMask mask = 2048;
            Assert.True(mask.Contains(11));
            Assert.False(mask.Contains(8));
            // Valid layers are 0 to 31. Reading the name of layer 32 gives an empty string, but
            // setting it throws.
            Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsLayers.SetName(32, "x"));
        }
        finally
        {
            PhysicsLayers.SetName(8, null);
            PhysicsLayers.SetName(11, null);
        }
    }

    [Fact]
    public void TheLayerMatrixIsSymmetricAndChecksItsLayers()
    {
        using var host = new HeadlessHost();
        // The pair is set as (3, 17), read as (17, 3), then cleared in the reversed order, so
        // either argument order must reach the same entry.
        PhysicsApi.IgnoreLayerCollision(3, 17);
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(17, 3));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(3, 3));
        PhysicsApi.IgnoreLayerCollision(17, 3, false);
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(3, 17));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsApi.IgnoreLayerCollision(-1, 0));
    }

    [Fact]
    public void InstantiateCopiesTheEditorStateOfPhysicsComponents()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("item");
        template.Layer = 11;
        var box = template.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f, 0.25f, 2f);
        box.Center = new Vector3(0, 0.1f, 0);
        var rb = template.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var cc = template.AddComponent<CharacterController>();
        cc.StepOffset = 0.4f;
        cc.SlopeLimit = 30f;
        cc.Radius = 0.3f;

        var copy = EngineObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        var cbox = copy.GetComponent<BoxCollider>()!;
        Assert.True(cbox.IsTrigger);
        Assert.Equal(box.Size, cbox.Size);
        Assert.Equal(box.Center, cbox.Center);
        var crb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, crb.Mass);
        Assert.True(crb.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, crb.Constraints);
        var ccc = copy.GetComponent<CharacterController>()!;
        Assert.Equal(0.4f, ccc.StepOffset);
        Assert.Equal(30f, ccc.SlopeLimit);
        Assert.Equal(0.3f, ccc.Radius);
        // The live copy is in the world, the template never was.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0.1f, 0), Vector3.UnitZ, out var hit, 10f));
        // The copy's box is centred at z = 5 and is 2 deep, so its near face at z = 4 lies within
        // the 10 unit ray. A template present in the world would sit around the ray's origin.
        Assert.Same(copy, hit.Collider!.SceneObject);
    }

    [Fact]
    public void TheWorldJoinsTheFrameLoopLazilyAndLeavesWithAReset()
    {
        using (var host = new HeadlessHost())
        {
            // The world is created on first need: by adding a collider here, and by a query that
            // hits nothing in the second block. The second host starting at null shows that
            // disposing the first one dropped its world.
            Assert.Null(host.Loop.Physics);
            Box("a", Vector3.Zero, Vector3.One);
            Assert.NotNull(host.Loop.Physics);
        }
        using (var host = new HeadlessHost())
        {
            Assert.Null(host.Loop.Physics);
            Assert.False(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
            Assert.NotNull(host.Loop.Physics);
        }
    }

    /// <summary>The player's work in a physics step: the forward ray, the pickup and highlight casts and the move.</summary>
    private sealed class PlayerLike : Component
    {
        /// <summary>
        /// Allocated once with the component, so that the sphere cast can write its hits here
        /// without a new array in each step.
        /// </summary>
        public readonly RaycastHit[] Hits = new RaycastHit[16];
        public float Time;
        protected internal override void OnPhysicsStep()
        {
            Time += Engine.Time.DeltaTime;
            var p = Transform.Position;
            // Masks 256 and 2048 select layers 8 and 11. Collide makes the queries report
            // triggers, which the test's chunks and items are.
            PhysicsApi.Raycast(p, Transform.Forward, out _, 1.5f, 256, QueryTriggerInteraction.Collide);
            PhysicsApi.SphereCast(p + new Vector3(0, 3, 0), 1.5f, -Vector3.UnitY, out _, 6f, 2048, QueryTriggerInteraction.Collide);
            PhysicsApi.SphereCastNonAlloc(p + new Vector3(0, 3, 0), 8f, -Vector3.UnitY, Hits, 6f, 2048, QueryTriggerInteraction.Collide);
            // The heading turns one radian per second at speed 4, so an unblocked player walks a
            // circle of radius 4 and stays near the items. The fixed downward speed presses it to
            // the floor.
            var dir = new Vector3(MathF.Sin(Time), 0, MathF.Cos(Time)) * 4f;
            dir.Y = -9.81f;
            GetComponent<CharacterController>()!.Move(dir * Engine.Time.DeltaTime);
        }
    }

    private sealed class Listener : Component
    {
        public int Count;
        protected internal override void OnTriggerStay(Collider other) => Count++;
        protected internal override void OnCollisionStay(Collision collision) => Count++;
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        using var host = new HeadlessHost(0.02f);
        Floor(layer: 9);
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
                Box("chunk", new Vector3(x * 15, 0, z * 15), new Vector3(14.25f, 1, 14.25f), layer: 8, trigger: true).SceneObject.AddComponent<Listener>();
        // Lays out five columns and four rows, 2 apart; i = 7 gives column 2 and row 1, so x = 0
        // and z = -2.
        for (int i = 0; i < 20; i++)
            Box("item", new Vector3(i % 5 * 2 - 4, 0.25f, i / 5 * 2 - 4), new Vector3(0.5f, 0.5f, 0.5f), layer: 11, trigger: true);
        var player = Character(new Vector3(0, 0.1f, 0));
        player.SceneObject.AddComponent<PlayerLike>();
        player.SceneObject.AddComponent<Listener>();
        var crate = Body(Box("crate", new Vector3(6, 2, 6), new Vector3(0.5f, 0.5f, 0.5f)));
        var wobble = Body(Sphere("ball", new Vector3(-6, 0.3f, 6), 0.3f));
        wobble.SleepThreshold = 0f;
        // These 200 steps let one-time allocations happen and the crate settle before measuring.
        // The counter covers the calling thread only.
        host.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the zero was not reached by idling: the player's listener did receive Stay
        // callbacks during the run.
        Assert.True(player.GetComponent<Listener>()!.Count > 0);
        Assert.True(crate.IsSleeping());
    }
}
