/*
 * Checks ray casts, sphere casts, overlap probes and closest points against boxes, spheres and
 * capsules, including their order, limits, layer masks and trigger rules. Each test opens a
 * headless host, places colliders and queries them through PhysicsApi, an alias for the static
 * Physics class. No test steps the host, so moves, reshaping, layer changes and removals must show
 * in the very next query. Distances and normals in the case tables are worked out from the
 * geometry, and MakeShape builds the collider that a ray case names.
 */
using System.Numerics;
using Pravok.Engine.Physics;
using static Pravok.Engine.Tests.Physics.PhysicsKit;
using PhysicsApi = Pravok.Engine.Physics.Physics;

namespace Pravok.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    [Fact]
    public void RayDoesNotReportAColliderContainingItsOrigin()
    {
        using var host = new HeadlessHost();
        // The chunk the player stands in, and the next one ahead: only the next one may be found.
        var here = Box("here", new Vector3(0, 0, 0), new Vector3(14.25f, 1, 14.25f), trigger: true);
        var ahead = Box("ahead", new Vector3(0, 0, 15), new Vector3(14.25f, 1, 14.25f), trigger: true);

        // The origin is inside the first box, which ends at z = 7.125. The ray reaches z = 8, and
        // the next box begins at 15 - 7.125 = 7.875, hence a distance of 1.375.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 6.5f), Vector3.UnitZ, out var hit, 1.5f, 1 << 0));
        Assert.Same(ahead, hit.Collider);
        Assert.Equal(1.375f, hit.Distance, 4);
        AssertNear(new Vector3(0, 0, 7.875f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);

        var all = PhysicsApi.RaycastAll(new Vector3(0, 0, 0), Vector3.UnitZ, 100f);
        Assert.Equal(new Collider[] { ahead }, all.Select(h => h.Collider));
        // Confirms that the first box still exists, so its absence from the hits is due to the
        // origin being inside it.
        Assert.True(here);
    }

    [Fact]
    public void HitsAreSortedByDistanceAndCutAtMaxDistance()
    {
        using var host = new HeadlessHost();
        // Created in a different order from their distances, so the sorted result cannot come from
        // creation order.
        var far = Box("far", new Vector3(0, 0, 9), Vector3.One);
        var near = Sphere("near", new Vector3(0, 0, 3), 0.5f);
        var mid = Box("mid", new Vector3(0, 0, 6), Vector3.One);

        var hits = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new Collider[] { near, mid, far }, hits.Select(h => h.Collider));
        // Each surface is half a unit before its centre: 3, 6 and 9 become 2.5, 5.5 and 8.5.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 4)));

        Assert.Equal(2, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 8.4f).Length);
        // A negative length, a zero direction, or NaN in the origin or radius yields an empty
        // result, not an exception.
        Assert.Empty(PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, -1f));
        Assert.Empty(PhysicsApi.RaycastAll(Vector3.Zero, Vector3.Zero, 100f));
        Assert.Empty(PhysicsApi.RaycastAll(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, 100f));
        Assert.Empty(PhysicsApi.SphereCastAll(Vector3.Zero, float.NaN, Vector3.UnitZ, 100f));
        // The limit is inclusive: a hit at exactly 8.5 counts, while 8.4 above leaves it out.
        Assert.Equal(3, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 8.5f).Length);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 2.4f));

        // Smaller than the three available hits. The two nearest must be kept, in order, and the
        // return value is the number written.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f));
        Assert.Same(near, buffer[0].Collider);
        Assert.Same(mid, buffer[1].Collider);
    }

    [Fact]
    public void SphereCastReportsStartOverlapsAtDistanceZeroBeforeLaterHits()
    {
        using var host = new HeadlessHost();
        var under = Box("under", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var below = Sphere("below", new Vector3(0, -3, 0), 0.5f);
        // Its near face is at x = 0.85, within the cast's radius of 1, so it overlaps the start
        // just as the box below does.
        var beside = Box("beside", new Vector3(0.95f, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));

        var origin = new Vector3(0, 0.5f, 0);
        var hits = PhysicsApi.SphereCastAll(origin, 1f, Vector3.UnitY, 10f);
        // Moving up, away from both: the start overlaps are still reported; "below" is never met.
        Assert.Equal(new Collider[] { under, beside }, hits.Select(h => h.Collider));
        Assert.All(hits, h =>
        {
            // A start overlap has no real point of contact, so it reports distance 0, the cast's
            // origin as its point and the reversed direction as its normal.
            Assert.Equal(0f, h.Distance);
            Assert.Equal(origin, h.Point);
            Assert.Equal(-Vector3.UnitY, h.Normal);
        });

        // Casting down would also reach the lower sphere after 2 units, but the overlap at
        // distance 0 comes first.
        Assert.True(PhysicsApi.SphereCast(origin, 1f, -Vector3.UnitY, out var first, 10f));
        Assert.Same(under, first.Collider);
        Assert.Equal(0f, first.Distance);
        Assert.True(below);
    }

    [Fact]
    public void SphereCastDownFindsItemsAroundAndBelow()
    {
        using var host = new HeadlessHost();
        // The pickup probe: 3 units above the feet, radius 1.5, six units down, items on layer 11.
        Floor(layer: 9);
        var item = Box("item", new Vector3(1f, 0.25f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f), layer: 11, trigger: true);
        Box("far item", new Vector3(4f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), layer: 11, trigger: true);

        // The mask keeps the floor on layer 9 out. The item's nearest top corner is about 0.79
        // sideways from the axis, so the sphere touches it with its centre about 1.27 above that
        // corner, after travelling roughly 1.23.
        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 3, 0), 1.5f, -Vector3.UnitY, out var hit, 6f, 1 << 11, QueryTriggerInteraction.Collide));
        Assert.Same(item, hit.Collider);
        Assert.True(hit.Distance > 0f && hit.Distance < 3f);
        Assert.Equal(0.5f, hit.Point.Y, 3);
        // The item spans x = 0.75 to 1.25, and the contact has to lie on it. The other item starts
        // at x = 3.75, out of reach of the radius.
        Assert.True(hit.Point.X >= 0.75f - 1e-3f && hit.Point.X <= 1.25f + 1e-3f);
        // The only item within reach is a trigger, so ignoring triggers leaves nothing to hit.
        Assert.False(PhysicsApi.SphereCast(new Vector3(0, 3, 0), 1.5f, -Vector3.UnitY, out _, 6f, 1 << 11, QueryTriggerInteraction.Ignore));
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, true)]
    [InlineData(QueryTriggerInteraction.Collide, false, true)]
    [InlineData(QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, false)]
    public void TriggerChoiceDecidesWhetherTriggersAreReported(QueryTriggerInteraction choice, bool globalHitsTriggers, bool expectTrigger)
    {
        using var host = new HeadlessHost();
        // Set after the host is created, because a new host restores this setting. Only UseGlobal
        // reads it; Collide and Ignore override it.
        PhysicsApi.QueriesHitTriggers = globalHitsTriggers;
        var trigger = Box("trigger", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var solid = Box("solid", new Vector3(0, 0, 6), Vector3.One);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, PhysicsApi.AllLayers, choice));
        Assert.Same(expectTrigger ? trigger : solid, hit.Collider);
        // The probe covers z = 2.5 to 6.5 and so touches both boxes, which means that only the
        // trigger choice can remove one.
        var overlaps = PhysicsApi.OverlapSphere(new Vector3(0, 0, 4.5f), 2f, PhysicsApi.AllLayers, choice);
        Assert.Equal(expectTrigger ? new Collider[] { trigger, solid } : new Collider[] { solid }, overlaps);
    }

    [Fact]
    public void LayerMaskSelectsLayersAndEngineResetRestoresSettings()
    {
        // This host is disposed before the second one starts, so the settings changed here would
        // show there if they were carried over.
        using (var host = new HeadlessHost())
        {
            var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 9);
            var chunk = Box("chunk", new Vector3(0, 2, 0), new Vector3(10, 1, 10), layer: 8);
            var origin = new Vector3(0, 10, 0);
            Assert.Same(chunk, Hit(origin, PhysicsApi.AllLayers));
            // Masks hold one bit per layer: 512 is layer 9, 256 is layer 8 and 0x10000 is layer
            // 16. The chunk lies above the ground and wins whenever both are allowed.
            Assert.Same(ground, Hit(origin, 512));
            Assert.Same(chunk, Hit(origin, 256 | 512));
            Assert.Null(Hit(origin, 1 << 11));
            // An empty mask selects no layer; it does not stand for all of them.
            Assert.Null(Hit(origin, 0));

            // The layer is read at query time: a cell changing layer is found on its new one at once.
            chunk.SceneObject.Layer = 16;
            Assert.Same(ground, Hit(origin, 256 | 512));
            Assert.Same(chunk, Hit(origin, 0x10000));
            // Both settings are moved away from their defaults on purpose, so that the next host
            // has something to restore.
            PhysicsApi.QueriesHitTriggers = false;
            PhysicsApi.Gravity = Vector3.Zero;
        }
        using (new HeadlessHost())
        {
            Assert.True(PhysicsApi.QueriesHitTriggers);
            Assert.Equal(new Vector3(0, -9.81f, 0), PhysicsApi.Gravity);
        }

        // Turns a miss into null, so one call can be compared either with a collider or with
        // nothing.
        static Collider? Hit(Vector3 origin, int mask) =>
            PhysicsApi.Raycast(origin, -Vector3.UnitY, out var hit, 100f, mask) ? hit.Collider : null;
    }

    /// <summary>
    /// Distances are from the origin to the surface. The turned box shows its edge at sqrt(2),
    /// giving 5 - 1.414 = 3.586. A sphere takes its largest scale, so radius 1 becomes 3 and 5 - 3
    /// = 2. The off-centre ray at y = 0.6 meets the unit sphere at x = 0.8. Scaling a capsule in y
    /// stretches its half height from 1 to 2, while scaling it in x doubles its radius from 0.5 to
    /// 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeHitCases => new()
    {
        // shape, ray origin, ray direction, expected distance, expected normal
        { "box", new Vector3(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "box rotated 45 about y", new Vector3(-5, 0, 0), Vector3.UnitX, 5f - MathF.Sqrt(2f), Vector3.Normalize(new Vector3(-1, 0, -1)) },
        { "box scaled 2,1,1", new Vector3(-5, 0, 0), Vector3.UnitX, 3f, -Vector3.UnitX },
        { "box scaled 2,1,1 under a parent turned 90", new Vector3(0, 0, -5), Vector3.UnitZ, 3f, -Vector3.UnitZ },
        { "sphere", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "sphere scaled 1,3,1 (largest axis)", new Vector3(0, 5, 0), -Vector3.UnitY, 2f, Vector3.UnitY },
        { "sphere off centre", new Vector3(2, 0.6f, 0), -Vector3.UnitX, 2f - 0.8f, Vector3.Normalize(new Vector3(0.8f, 0.6f, 0)) },
        { "capsule end on", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "capsule side on", new Vector3(-5, 0.4f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule lying along x (direction 0)", new Vector3(5, 0, 0), -Vector3.UnitX, 4f, Vector3.UnitX },
        { "capsule tilted 90 about z", new Vector3(5, 0, 0), -Vector3.UnitX, 4f, Vector3.UnitX },
        { "capsule scaled 2 in y", new Vector3(0, 5, 0), -Vector3.UnitY, 3f, Vector3.UnitY },
        { "capsule scaled 2 in x", new Vector3(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(ShapeHitCases))]
    public void RaysHitShapesWithRotationAndScale(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var host = new HeadlessHost();
        var target = MakeShape(shape);
        // The shape's name is passed as the failure message, so a miss tells which case it was.
        Assert.True(PhysicsApi.Raycast(origin, direction, out var hit, 100f), shape);
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(normal, hit.Normal);
        // The hit point must agree with the distance along the normalized ray, so the two results
        // cannot drift apart.
        AssertNear(origin + Vector3.Normalize(direction) * distance, hit.Point);
        Assert.Same(target.Transform, hit.Transform);
    }

    /// <summary>Each shape's surface, by name: unit box, radius 0.5 sphere, capsule of radius 0.5 and height 2.</summary>
    private static Collider MakeShape(string name)
    {
        // The case name also becomes the object's name. Capsules here keep their default radius
        // and height, on which the expected distances depend.
        var obj = new SceneObject(name);
        Collider c;
        switch (name)
        {
            case "box":
                c = obj.AddComponent<BoxCollider>();
                ((BoxCollider)c).Size = new Vector3(2, 2, 2);
                break;
            case "box rotated 45 about y":
                c = obj.AddComponent<BoxCollider>();
                ((BoxCollider)c).Size = new Vector3(2, 2, 2);
                obj.Transform.Rotation = VectorMath.Euler(0, 45, 0);
                break;
            case "box scaled 2,1,1":
                c = obj.AddComponent<BoxCollider>();
                obj.Transform.LocalScale = new Vector3(2, 1, 1);
                ((BoxCollider)c).Size = new Vector3(2, 2, 2);
                break;
            case "box scaled 2,1,1 under a parent turned 90":
            {
                var parent = new SceneObject("parent");
                parent.Transform.Rotation = VectorMath.Euler(0, 90, 0);
                // Passing false keeps the child's local pose, so it takes on the parent's turn.
                // Its doubled x axis then lies along world z, which is why the ray in this case
                // travels along z.
                obj.Transform.SetParent(parent.Transform, false);
                obj.Transform.LocalScale = new Vector3(2, 1, 1);
                c = obj.AddComponent<BoxCollider>();
                ((BoxCollider)c).Size = new Vector3(2, 2, 2);
                break;
            }
            case "sphere":
                c = obj.AddComponent<SphereCollider>();
                ((SphereCollider)c).Radius = 1f;
                break;
            case "sphere scaled 1,3,1 (largest axis)":
                c = obj.AddComponent<SphereCollider>();
                ((SphereCollider)c).Radius = 1f;
                obj.Transform.LocalScale = new Vector3(1, 3, 1);
                break;
            // The same sphere as in the plain case: it is the ray that runs off centre, not the
            // collider.
            case "sphere off centre":
                c = obj.AddComponent<SphereCollider>();
                ((SphereCollider)c).Radius = 1f;
                break;
            // Two cases share one upright capsule and differ only in the ray sent at it.
            case "capsule end on":
            case "capsule side on":
                c = obj.AddComponent<CapsuleCollider>();
                break;
            case "capsule lying along x (direction 0)":
                c = obj.AddComponent<CapsuleCollider>();
                ((CapsuleCollider)c).Direction = 0;
                break;
            case "capsule tilted 90 about z":
                c = obj.AddComponent<CapsuleCollider>();
                // Turning the upright capsule by 90 degrees lays it along x, so it must give the
                // same hit as the case that sets Direction to 0.
                obj.Transform.Rotation = VectorMath.Euler(0, 0, 90);
                break;
            case "capsule scaled 2 in y":
                c = obj.AddComponent<CapsuleCollider>();
                obj.Transform.LocalScale = new Vector3(1, 2, 1);
                break;
            case "capsule scaled 2 in x":
                c = obj.AddComponent<CapsuleCollider>();
                obj.Transform.LocalScale = new Vector3(2, 1, 1);
                break;
            default:
                // A name in the table without a matching case fails here, not later as an
                // unexplained miss.
                throw new ArgumentException(name);
        }
        return c;
    }

    [Fact]
    public void OverlapsFindShapesThatTouchTheProbe()
    {
        using var host = new HeadlessHost();
        var box = Box("box", new Vector3(0, 0, 0), new Vector3(2, 2, 2), rotation: VectorMath.Euler(0, 45, 0));
        var sphere = Sphere("sphere", new Vector3(5, 0, 0), 1f);
        var capsuleObj = new SceneObject("capsule");
        capsuleObj.Transform.Position = new Vector3(0, 0, 6);
        var capsule = capsuleObj.AddComponent<CapsuleCollider>();
        // Lying along x with height 4, the capsule reaches from x = -2 to 2, and its inner segment
        // from -1.5 to 1.5.
        capsule.Direction = 0;
        capsule.Height = 4f;

        // The turned box reaches sqrt(2) along x.
        Assert.Equal(new Collider[] { box }, PhysicsApi.OverlapSphere(new Vector3(1.9f, 0, 0), 0.5f));
        // The probe at 2 reaches back only to 1.5, short of the box's edge at 1.414, while the one
        // at 1.9 reaches 1.4 and touches it.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(2f, 0, 0), 0.5f));
        // Reaches from x = 1.4 to 4.6, just enough for the box's edge on one side and the sphere's
        // surface at 4 on the other.
        Assert.Equal(new Collider[] { box, sphere }, PhysicsApi.OverlapSphere(new Vector3(3f, 0, 0), 1.6f));
        // The nearest point of the inner segment is (1.5, 0, 6), about 0.98 away, which is within
        // the two radii of 0.5. For the next probe it is about 1.42.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(1.9f, 0, 6.9f), 0.5f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(2.6f, 0, 6.9f), 0.5f));
        // The box is given by half extents, so its underside is at 0.7 - 0.25 = 0.45, below the
        // capsule's top at 0.5. At 0.8 the underside is 0.55 and clears it.
        Assert.Equal(new Collider[] { capsule }, PhysicsApi.OverlapBox(new Vector3(0, 0.7f, 6), new Vector3(3, 0.25f, 0.25f), Quaternion.Identity));
        Assert.Empty(PhysicsApi.OverlapBox(new Vector3(0, 0.8f, 6), new Vector3(3, 0.25f, 0.25f), Quaternion.Identity));
        // A box turned 45 degrees reaches further along its diagonal.
        Assert.Equal(new Collider[] { sphere }, PhysicsApi.OverlapBox(new Vector3(3.35f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), VectorMath.Euler(0, 45, 0)));
        // Unturned, the box ends at 3.85 and misses the sphere, which begins at x = 4. Turned, it
        // reaches 3.35 + 0.707 = 4.057.
        Assert.Empty(PhysicsApi.OverlapBox(new Vector3(3.35f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity));

        var buffer = new Collider[1];
        // Two colliders overlap, but the result is the number that fitted into the buffer, not the
        // number found.
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(3f, 0, 0), 1.6f, buffer));
        Assert.Same(box, buffer[0]);
    }

    [Fact]
    public void ClosestPointAndBoundsFollowTheTransform()
    {
        using var host = new HeadlessHost();
        var box = Box("box", new Vector3(1, 0, 0), new Vector3(2, 2, 2), rotation: VectorMath.Euler(0, 45, 0));
        AssertNear(new Vector3(1 + MathF.Sqrt(2f), 0, 0), box.ClosestPoint(new Vector3(10, 0, 0)));
        // A point already inside the collider comes back unchanged, not pushed out to the surface.
        AssertNear(new Vector3(1.2f, 0.3f, 0), PhysicsApi.ClosestPoint(new Vector3(1.2f, 0.3f, 0), box));
        // Extents are half sizes in world axes, so the 45 degree turn widens x and z from 1 to
        // sqrt(2) and leaves y alone.
        AssertNear(new Vector3(MathF.Sqrt(2f), 1, MathF.Sqrt(2f)), box.Bounds.extents);
        box.Transform.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(0, 5, 0), box.Bounds.center);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        // The box is now centred at y = 5 with its top at 6, four units below the ray's origin.
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void InactiveObjectsAndDisabledCollidersTakeNoPart()
    {
        using var host = new HeadlessHost();
        var a = Box("a", new Vector3(0, 0, 3), Vector3.One);
        var b = Box("b", new Vector3(0, 0, 6), Vector3.One);
        var c = Box("c", new Vector3(0, 0, 9), Vector3.One);
        // Two ways of taking a collider out: deactivating its whole object, and disabling only the
        // component. Each must hide it from rays and from overlaps alike.
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        Assert.Equal(new Collider[] { c }, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f).Select(h => h.Collider));
        // The sphere reaches from z = 2.5 to 6.5 and would touch both boxes if they took part.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0, 0, 4.5f), 2f));
        // Reversing either change must bring the collider back, and a destroyed object must be
        // gone at once.
        a.SceneObject.SetActive(true);
        b.Enabled = true;
        EngineObject.DestroyImmediate(c.SceneObject);
        Assert.Equal(new Collider[] { a, b }, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f).Select(h => h.Collider));
    }

    [Fact]
    public void ManyCollidersMovedByCodeAreFoundWhereTheyAre()
    {
        using var host = new HeadlessHost();
        // A dig-site-like block of cells plus large ground: the grid must find the moved ones at their new places.
        var cells = new List<BoxCollider>();
        // Cells are added with z running fastest, so the cell at (x, z) has index x * 15 + z; the
        // one at (7, 7) is number 112.
        for (int x = 0; x < 15; x++)
            for (int z = 0; z < 15; z++)
                cells.Add(Box($"cell {x},{z}", new Vector3(x, 0.5f, z), Vector3.One, layer: 16));
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(1000, 1, 1000), layer: 9);
        Assert.Same(cells[7 * 15 + 7], Down(new Vector3(7, 5, 7)));
        // Far from the block but still above the ground, which extends 500 units each way. The old
        // place must then show the ground, and the new one the cell.
        cells[7 * 15 + 7].Transform.Position = new Vector3(300, 0.5f, 300);
        Assert.Same(ground, Down(new Vector3(7, 5, 7)));
        Assert.Same(cells[7 * 15 + 7], Down(new Vector3(300, 5, 300)));
        // Counts a 3 by 3 patch: side neighbours are 0.5 away and diagonal ones about 0.71, while
        // the next ring starts at 1.5, beyond the radius of 1.2. The mask leaves the ground out.
        Assert.Equal(9, PhysicsApi.OverlapSphere(new Vector3(3, 0.5f, 3), 1.2f, 0x10000).Length);

        static Collider? Down(Vector3 from) => PhysicsApi.Raycast(from, -Vector3.UnitY, out var hit, 20f) ? hit.Collider : null;
    }
    /// <summary>
    /// The distance is how far the sphere's centre travels. Against the edge it is 2 * sqrt(2) -
    /// 0.5, about 2.33. In the grazing case the centre passes 0.25 outside in both y and z, so
    /// contact comes when 0.125 + dx * dx = 0.25, which puts dx at about 0.354 and the distance at
    /// about 3.65.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> SphereCastCases => new()
    {
        // target, origin, direction, expected distance, expected normal (radius 0.5 throughout)
        { "box face", new Vector3(0, 5, 0), -Vector3.UnitY, 3.5f, Vector3.UnitY },
        { "box edge", new Vector3(3, 3, 0), new Vector3(-1, -1, 0), (2f - 0.5f / MathF.Sqrt(2f)) * MathF.Sqrt(2f), Vector3.Normalize(new Vector3(1, 1, 0)) },
        { "box corner", new Vector3(3, 3, 3), new Vector3(-1, -1, -1), (2f - 0.5f / MathF.Sqrt(3f)) * MathF.Sqrt(3f), Vector3.Normalize(new Vector3(1, 1, 1)) },
        { "box edge grazed", new Vector3(-5, 1.25f, 1.25f), Vector3.UnitX, 4f - MathF.Sqrt(0.125f), Vector3.Normalize(new Vector3(-MathF.Sqrt(0.125f), 0.25f, 0.25f)) },
        { "sphere", new Vector3(0, 0, -5), Vector3.UnitZ, 3.5f, -Vector3.UnitZ },
        { "capsule side", new Vector3(-5, 0.5f, 0), Vector3.UnitX, 3f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(SphereCastCases))]
    public void SphereCastsMeetFacesEdgesAndCorners(string target, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var host = new HeadlessHost();
        // Targets starting with "box" use the same box and differ only in the path of the cast.
        // Anything other than those and "sphere" becomes a capsule.
        Collider c = target.StartsWith("box", StringComparison.Ordinal) ? Box("box", Vector3.Zero, new Vector3(2, 2, 2))
            : target == "sphere" ? Sphere("sphere", Vector3.Zero, 1f)
            : new SceneObject("capsule").AddComponent<CapsuleCollider>();
        if (c is CapsuleCollider cap)
        {
            // With radius 1.5 and height 5 the straight part spans y = -1 to 1, so a cast at y =
            // 0.5 meets the side and not a rounded end.
            cap.Radius = 1.5f;
            cap.Height = 5f;
        }
        Assert.True(PhysicsApi.SphereCast(origin, 0.5f, direction, out var hit, 20f), target);
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(normal, hit.Normal);
        var centre = origin + Vector3.Normalize(direction) * distance;
        // The contact point lies one cast radius from the sphere's centre, against the surface
        // normal.
        AssertNear(centre - normal * 0.5f, hit.Point);
        // The closest point to the hit is the hit itself, which rules out a point hanging in front
        // of the surface.
        Assert.Equal(0f, Vector3.Distance(c.ClosestPoint(hit.Point), hit.Point), 3);
    }

    [Fact]
    public void CollidersFollowTheirParentsAndShapeEdits()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("chunk");
        var box = Box("ground", Vector3.Zero, new Vector3(2, 1, 2));
        box.Transform.SetParent(parent.Transform, false);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // Moves only the parent. The box's top rises from 0.5 to 1.5, and the distance drops by
        // one.
        parent.Transform.Position = new Vector3(0, 1, 0);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);
        // The scale applies about the parent's origin, where the box is centred, so its half
        // height grows to 1.5 and its top to 2.5.
        parent.Transform.LocalScale = new Vector3(1, 3, 1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
        // A third of the height under a scale of 3 is one unit again, which brings the top back to
        // 1.5.
        box.Size = new Vector3(2, 1f / 3f, 2);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.Null(hit.Rigidbody);
        // Moved under a body, the collider belongs to it.
        var crate = new SceneObject("crate");
        var rb = crate.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // Passing true keeps the world pose, so the same ray still finds the box and only its
        // owner changes.
        box.Transform.SetParent(crate.Transform, true);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Same(rb, hit.Rigidbody);
    }
}
