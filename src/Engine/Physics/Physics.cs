using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// World settings and queries. Every query takes a layer mask (bit n for layer n; all layers by default) and a
/// trigger choice (<see cref="QueriesHitTriggers"/> unless given). Rules shared by all of them:
/// <list type="bullet">
/// <item>A ray does not report a collider that contains its origin.</item>
/// <item>A sphere cast reports the colliders it overlaps at its start, at distance 0, with the sphere's centre as
/// the point and the reverse cast direction as the normal; the single-hit form returns the nearest such hit.</item>
/// <item>Hits are sorted by distance, ties by instance id; overlap results come in instance-id order.</item>
/// <item>A zero direction or a negative (or NaN) distance finds nothing. The non-allocating forms fill the given
/// array with the nearest hits it can hold and return how many they wrote.</item>
/// </list>
/// Queries see transforms as they are at the moment of the call. The layer collision matrix governs contacts,
/// the solver and character moves, not queries.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = AllLayers;

    private static readonly int[] s_ignoreMasks = new int[32];
    private static readonly List<Collider> s_overlapResults = new();

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Acceleration of every dynamic body that uses gravity.</summary>
    public static Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>What <see cref="QueryTriggerInteraction.UseGlobal"/> means: whether queries report triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Friction of every solid contact (the ratio of the sideways to the pressing impulse).</summary>
    public static float DefaultFriction { get; set; } = 0.6f;

    /// <summary>Share of the closing speed a contact gives back; 0 lets bodies land without bouncing.</summary>
    public static float DefaultBounciness { get; set; }

    /// <summary>Closing speeds below this never bounce.</summary>
    public static float BounceThreshold { get; set; } = 2f;

    [StaticReset]
    internal static void ResetStatics()
    {
        Gravity = DefaultGravity;
        QueriesHitTriggers = true;
        DefaultFriction = 0.6f;
        DefaultBounciness = 0f;
        BounceThreshold = 2f;
        Array.Clear(s_ignoreMasks);
    }

    // ---- Layer collision matrix ----

    /// <summary>Whether colliders on layers a and b pass through each other (no contacts, no blocking).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            s_ignoreMasks[layer1] |= 1 << layer2;
            s_ignoreMasks[layer2] |= 1 << layer1;
        }
        else
        {
            s_ignoreMasks[layer1] &= ~(1 << layer2);
            s_ignoreMasks[layer2] &= ~(1 << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (s_ignoreMasks[layer1] & (1 << layer2)) != 0;
    }

    internal static bool LayersCollide(int layer1, int layer2) => (s_ignoreMasks[layer1] & (1 << layer2)) == 0;

    private static void CheckLayer(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layer must be 0 to 31.");
    }

    private static bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    // ---- Rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var world = PhysicsWorld.Get();
        if (world.Raycast(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction)) == 0)
        {
            hitInfo = default;
            return false;
        }
        hitInfo = world.Hits[0];
        return true;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var world = PhysicsWorld.Get();
        world.Raycast(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction));
        return world.Hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = PhysicsWorld.Get();
        world.Raycast(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction));
        return CopyHits(world.Hits, results);
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- Sphere casts ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var world = PhysicsWorld.Get();
        if (world.SphereCast(origin, radius, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction)) == 0)
        {
            hitInfo = default;
            return false;
        }
        hitInfo = world.Hits[0];
        return true;
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var world = PhysicsWorld.Get();
        world.SphereCast(origin, radius, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction));
        return world.Hits.ToArray();
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = PhysicsWorld.Get();
        world.SphereCast(origin, radius, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction));
        return CopyHits(world.Hits, results);
    }

    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastNonAlloc(ray.origin, radius, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- Overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction);
        return s_overlapResults.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction);
        return CopyColliders(results);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction);
        bool any = s_overlapResults.Count > 0;
        s_overlapResults.Clear();
        return any;
    }

    /// <summary>Colliders overlapping a box given by centre, half extents and rotation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        OverlapBoxInto(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        return s_overlapResults.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        OverlapBoxInto(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        return CopyColliders(results);
    }

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return collider.ClosestPoint(point);
    }

    private static void OverlapSphereInto(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        var probe = WorldShape.Sphere(position, MathF.Max(0f, radius));
        PhysicsWorld.Get().Overlap(probe, layerMask, HitTriggers(q), s_overlapResults);
    }

    private static void OverlapBoxInto(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        var probe = WorldShape.Box(center, VectorMath.NormalizeSafe(orientation), Vector3.Abs(halfExtents));
        PhysicsWorld.Get().Overlap(probe, layerMask, HitTriggers(q), s_overlapResults);
    }

    private static int CopyHits(List<RaycastHit> hits, RaycastHit[] results)
    {
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    private static int CopyColliders(Collider[] results)
    {
        int n = Math.Min(s_overlapResults.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = s_overlapResults[i];
        s_overlapResults.Clear();
        return n;
    }
}
